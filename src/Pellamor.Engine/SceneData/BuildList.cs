using System.Diagnostics.CodeAnalysis;

namespace Pellamor.Engine.SceneData;

/// <summary>
/// The build list (content/build.json): the scene file of every build index, in order. Scenes are read when
/// first asked for, or ahead of time by <see cref="PrepareInBackground"/>, and kept; a bad scene is refused with its
/// message and never half-loaded.
/// </summary>
public sealed class BuildList : ISceneSource
{
    public const string FileName = "build.json";

    private readonly ContentLoader loader;
    private readonly string[] files;
    private readonly int[] lines;
    private readonly SceneDescription?[] loaded;
    // The loader's caches are not shared between threads: one scene is read at a time, whoever asks.
    private readonly Lock reading = new();

    private BuildList(ContentLoader loader, string[] files, int[] lines)
    {
        this.loader = loader;
        this.files = files;
        this.lines = lines;
        loaded = new SceneDescription?[files.Length];
    }

    public int Count => files.Length;
    public IReadOnlyList<string> Files => files;

    /// <summary>Reads the build list; throws <see cref="SceneDataException"/> when it is missing or malformed.</summary>
    public static BuildList Read(ContentLoader loader)
    {
        var file = loader.DisplayName(FileName);
        var full = Path.Combine(loader.ContentRoot, FileName);
        if (!File.Exists(full)) throw new SceneDataException(file, 0, Directory.Exists(full) ? "a folder stands in the build list's place" : "the build list is missing");
        var root = ContentLoader.ReadFile(full, file);
        var scenes = root.Kind == JsonKind.Object ? root["scenes"] : null;
        // A root that is not an object leaves scenes null, so the test ends before Members is
        // read. An empty array passes and gives a count of 0.
        if (scenes is null || scenes.Kind != JsonKind.Array || root.Members.Any(m => m.Key is not ("scenes" or "$schema")))
        {
            throw new SceneDataException(file, root.Line, "expected an object with only \"scenes\": an array of scene files");
        }
        var names = new string[scenes.Items.Count];
        var lines = new int[names.Length];
        for (var i = 0; i < names.Length; i++)
        {
            var item = scenes.Items[i];
            if (item.Kind != JsonKind.String) throw new SceneDataException(file, item.Line, $"build index {i}: expected a scene file name, found {item.Describe()}");
            // The returned path is dropped here; the call runs for each entry while its line is at
            // hand, before any scene is loaded.
            loader.ContentPath(item.Text, file, item.Line);
            names[i] = item.Text;
            lines[i] = item.Line;
        }
        return new BuildList(loader, names, lines);
    }

    public bool TryGet(int buildIndex, [NotNullWhen(true)] out SceneDescription? scene, [NotNullWhen(false)] out string? error)
    {
        scene = null;
        if (buildIndex < 0 || buildIndex >= files.Length)
        {
            error = $"no scene at build index {buildIndex}: the build list has {files.Length}";
            return false;
        }
        try
        {
            scene = Volatile.Read(ref loaded[buildIndex]) ?? Read(buildIndex);
            error = null;
            return true;
        }
        catch (SceneDataException e)
        {
            error = e.Message;
            return false;
        }
    }

    /// <summary>
    /// Reads every scene not yet read on a thread of its own, in build order, so a scene's first visit only builds it.
    /// A scene that cannot be read is left for its load to refuse with its message, as if it had not been prepared.
    /// </summary>
    public Task PrepareInBackground(CancellationToken stop = default) => Task.Run(() =>
    {
        for (var i = 0; i < files.Length && !stop.IsCancellationRequested; i++) ReadAhead(i);
    }, stop);

    /// <summary>Reads the one scene at <paramref name="buildIndex"/> on a thread of its own, as <see cref="PrepareInBackground"/> reads them all.</summary>
    public Task Prepare(int buildIndex) => buildIndex >= 0 && buildIndex < files.Length ? Task.Run(() => ReadAhead(buildIndex)) : Task.CompletedTask;

    private void ReadAhead(int buildIndex)
    {
        if (Volatile.Read(ref loaded[buildIndex]) is not null) return;
        try
        {
            Read(buildIndex);
        }
        catch (Exception)
        {
            // Read again when it is loaded, whose refusal says what is wrong where the player sees it.
        }
    }

    private SceneDescription Read(int buildIndex)
    {
        lock (reading)
        {
            if (loaded[buildIndex] is { } done) return done;
            var scene = loader.LoadScene(files[buildIndex], loader.DisplayName(FileName), lines[buildIndex]);
            Volatile.Write(ref loaded[buildIndex], scene);
            return scene;
        }
    }
}
