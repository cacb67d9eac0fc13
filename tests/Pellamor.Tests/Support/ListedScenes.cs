using System.Diagnostics.CodeAnalysis;
using Pellamor.Engine;
using Pellamor.Engine.SceneData;

namespace Pellamor.Tests.Support;

/// <summary>A build list written in the test: scene n is the n-th description, loaded as a scene file would be.</summary>
public sealed class ListedScenes(params SceneDescription[] scenes) : ISceneSource
{
    public int Count => scenes.Length;

    public bool TryGet(int buildIndex, [NotNullWhen(true)] out SceneDescription? scene, [NotNullWhen(false)] out string? error)
    {
        scene = buildIndex >= 0 && buildIndex < scenes.Length ? scenes[buildIndex] : null;
        error = scene is null ? $"no scene {buildIndex}" : null;
        return scene is not null;
    }

    public static SceneDescription Scene(string name, params ObjectDescription[] objects) => new(name, name + ".json", objects);

    /// <summary>An object holding one component of each type given, with no fields set.</summary>
    public static ObjectDescription Object(string name, params Type[] components)
    {
        var description = new ObjectDescription { Name = name };
        foreach (var type in components) description.Components.Add(new ComponentDescription(type));
        return description;
    }
}
