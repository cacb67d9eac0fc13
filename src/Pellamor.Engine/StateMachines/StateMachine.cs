namespace Pellamor.Engine.StateMachines;

/// <summary>
/// A state machine defined in scene data. Its named variables are what other components may read and write;
/// the states, transitions and actions run on top of them.
/// </summary>
public sealed class StateMachine : Component
{
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);

    public void SetFloat(string variable, float value) => floats[variable] = value;

    public float GetFloat(string variable) => floats.TryGetValue(variable, out var value) ? value : 0f;
}
