using System.Diagnostics.CodeAnalysis;
using Pellamor.Engine.SceneData;

namespace Pellamor.Engine;

/// <summary>The scenes of the build list by build index.</summary>
public interface ISceneSource
{
    int Count { get; }

    /// <summary>The scene at this index, or false with a message that says what is wrong and where.</summary>
    bool TryGet(int buildIndex, [NotNullWhen(true)] out SceneDescription? scene, [NotNullWhen(false)] out string? error);

    static ISceneSource None { get; } = new NoScenes();

    private sealed class NoScenes : ISceneSource
    {
        public int Count => 0;

        public bool TryGet(int buildIndex, [NotNullWhen(true)] out SceneDescription? scene, [NotNullWhen(false)] out string? error)
        {
            scene = null;
            error = $"no scene at build index {buildIndex}: the build list is empty";
            return false;
        }
    }
}
