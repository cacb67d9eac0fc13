namespace Pellamor.Engine;

/// <summary>
/// A component that makes, with its scene's load, what it would otherwise make in the step that first shows it:
/// the pool of a trail that starts hidden, say. Told once the scene is built and awake, hidden objects too.
/// </summary>
public interface IReadyWithScene
{
    void ReadyWithScene();
}
