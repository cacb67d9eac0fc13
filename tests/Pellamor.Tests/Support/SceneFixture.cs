using System.Diagnostics.CodeAnalysis;
using Pellamor.Engine;
using Pellamor.Engine.SceneData;
using Pellamor.Game.Level;

namespace Pellamor.Tests.Support;

/// <summary>
/// Scene files written to a content folder of their own, read by the real loader with the game's components and
/// actions (and this assembly's), and loaded into a <see cref="TestWorld"/> by build index.
/// </summary>
public sealed class SceneFixture : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("pellamor-scenes").FullName;
    private readonly List<string> scenes = new();

    public SceneFixture()
    {
        Directory.CreateDirectory(Path.Combine(root, "scenes"));
        Directory.CreateDirectory(Path.Combine(root, "templates"));
        Directory.CreateDirectory(Path.Combine(root, "settings"));
        File.Copy(Path.Combine(ShippedContent.Root, "settings", Bindings.FileName), BindingsPath);
        var assemblies = new[] { typeof(GameManager).Assembly, typeof(SceneFixture).Assembly };
        Loader = new ContentLoader(root, new ComponentRegistry(assemblies), new ActionRegistry(assemblies));
    }

    public ContentLoader Loader { get; }

    /// <summary>The fixture's bindings, which declare the actions its scenes may name: the shipped ones, unless a test writes its own before the first read.</summary>
    public string BindingsPath => Path.Combine(root, "settings", Bindings.FileName);

    /// <summary>Adds a scene at the next build index; its objects are the JSON array given.</summary>
    public SceneFixture Scene(string objectsJson, string tilesJson = "[]")
    {
        var name = $"scene{scenes.Count}.json";
        File.WriteAllText(Path.Combine(root, "scenes", name), $"{{ \"name\": \"S{scenes.Count}\", \"objects\": {objectsJson}, \"tiles\": {tilesJson} }}");
        scenes.Add("scenes/" + name);
        return this;
    }

    public SceneFixture Template(string name, string json)
    {
        File.WriteAllText(Path.Combine(root, "templates", name + ".json"), json);
        return this;
    }

    /// <summary>Reads a scene file as the game would, so its faults throw.</summary>
    public SceneDescription Read(int buildIndex) => Loader.LoadScene(scenes[buildIndex]);

    /// <summary>A world with these scenes, the given one loaded; <paramref name="before"/> sees the world before the load.</summary>
    public TestWorld Start(int buildIndex = 0, Action<TestWorld>? before = null)
    {
        var test = new TestWorld(buildIndex, new Source(this), bindings: Bindings.Load(BindingsPath, "content/settings/bindings.json"));
        before?.Invoke(test);
        if (!test.World.SceneManager.LoadNow(buildIndex)) throw new InvalidOperationException(string.Join("\n", test.Log.Lines));
        return test;
    }

    public void Dispose() => Directory.Delete(root, true);

    private sealed class Source(SceneFixture fixture) : ISceneSource
    {
        public int Count => fixture.scenes.Count;

        public bool TryGet(int buildIndex, [NotNullWhen(true)] out SceneDescription? scene, [NotNullWhen(false)] out string? error)
        {
            scene = null;
            error = null;
            if (buildIndex < 0 || buildIndex >= Count)
            {
                error = $"no scene at build index {buildIndex}";
                return false;
            }
            scene = fixture.Read(buildIndex);
            return true;
        }
    }
}
