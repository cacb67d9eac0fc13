using System.Collections;
using System.Diagnostics.CodeAnalysis;
using Pellamor.Engine;
using Pellamor.Engine.SceneData;

namespace Pellamor.Tests.Engine;

/// <summary>A progress store in a dictionary: worlds need one, these tests never read it back.</summary>
internal sealed class MemoryStore : IProgressStore
{
    private readonly Dictionary<string, object> values = new();

    public bool HasKey(string key) => values.ContainsKey(key);
    public int GetInt(string key, int defaultValue) => values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    public int GetInt(string key) => GetInt(key, 0);
    public void SetInt(string key, int value) => values[key] = value;
    public float GetFloat(string key, float defaultValue) => values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;
    public float GetFloat(string key) => GetFloat(key, 0f);
    public void SetFloat(string key, float value) => values[key] = value;
    public void DeleteKey(string key) => values.Remove(key);
    public void SetFloats(IReadOnlyList<KeyValuePair<string, float>> entries)
    {
        foreach (var (key, value) in entries) values[key] = value;
    }
    public void DeleteKeys(IReadOnlyList<string> keys)
    {
        foreach (var key in keys) values.Remove(key);
    }
    public LowestOutcome SetFloatIfLower(string key, float value, PendingReport? report = null)
    {
        var outcome = values.TryGetValue(key, out var v) && v is float f ? (f > value ? LowestOutcome.Improved : LowestOutcome.Kept) : LowestOutcome.First;
        if (outcome != LowestOutcome.Kept) values[key] = value;
        return outcome;
    }
    public IReadOnlyList<PendingReport> PendingReports() => [];
    public void ClearPendingReport(long id) { }
}

internal sealed class RecordingLog : ILog
{
    public List<string> Lines { get; } = new();

    public void Write(string line)
    {
        lock (Lines) Lines.Add(line);
    }
}

/// <summary>What the probes of one world saw, in the order they saw it.</summary>
public sealed class Journal
{
    public List<string> Entries { get; } = new();

    public void Add(string entry) => Entries.Add(entry);

    /// <summary>The entries so far, and a clean page for the next part of a test.</summary>
    public string[] Take()
    {
        var taken = Entries.ToArray();
        Entries.Clear();
        return taken;
    }
}

/// <summary>A world with a journal registered as a service, so components can write to it without statics.</summary>
internal sealed class EngineWorld
{
    public EngineWorld(ISceneSource? scenes = null, IUrlOpener? opener = null)
    {
        World = new World(new WorldOptions
        {
            Store = new MemoryStore(),
            Log = Log,
            Bindings = Pellamor.Tests.Support.ShippedContent.NewBindings(),
            Scenes = scenes ?? ISceneSource.None,
            UrlOpener = opener ?? new RefusingUrlOpener(),
            Services = new ServiceRegistry().Add(Journal),
            Strings = new Strings(Support.ShippedContent.Texts),
        });
    }

    public World World { get; }
    public Journal Journal { get; } = new();
    public RecordingLog Log { get; } = new();

    /// <summary>An unspawned object carrying one probe per label, in that order.</summary>
    public GameObject Probed(string name, GameObject? parent = null, params string[] labels)
    {
        var obj = World.CreateObject(name, parent);
        foreach (var label in labels.Length == 0 ? [name] : labels) obj.AddComponent<LifecycleProbe>().label = label;
        return obj;
    }

    public void Steps(int count)
    {
        for (var i = 0; i < count; i++) World.Step();
    }
}

/// <summary>
/// Writes every lifecycle call to the world's journal as "label.Call". <see cref="on"/> lets a test act at a
/// given moment (destroy itself in Awake, spawn something in Update) without a class per scenario.
/// </summary>
public class LifecycleProbe : Component
{
    public string label = "";
    public GameObject? link;
    public Action<LifecycleProbe, string>? on;

    private void Note(string call)
    {
        Services.Get<Journal>().Add($"{label}.{call}");
        on?.Invoke(this, call);
    }

    public override void Awake() => Note("Awake");
    public override void OnEnable() => Note("OnEnable");
    public override void Start() => Note("Start");
    public override void Update() => Note("Update");
    public override void OnDisable() => Note("OnDisable");
    public override void OnDestroy() => Note("OnDestroy");
    public override void OnApplicationPause(bool paused) => Note($"Pause({paused})");

    public Routine Run(IEnumerator body) => StartCoroutine(body);
    public void Halt(Routine routine) => StopCoroutine(routine);
    public void Write(string entry) => Services.Get<Journal>().Add(entry);
}

/// <summary>Scenes held in memory, so lifecycle tests do not depend on the file loader.</summary>
internal sealed class MemoryScenes(params SceneDescription[] scenes) : ISceneSource
{
    public int Count => scenes.Length;

    public bool TryGet(int buildIndex, [NotNullWhen(true)] out SceneDescription? scene, [NotNullWhen(false)] out string? error)
    {
        if (buildIndex >= 0 && buildIndex < scenes.Length)
        {
            scene = scenes[buildIndex];
            error = null;
            return true;
        }
        scene = null;
        error = $"no scene {buildIndex}";
        return false;
    }

    public static SceneDescription Scene(string name, params ObjectDescription[] roots) => new(name, name + ".json", roots);

    /// <summary>An object description carrying one probe per label (its own name when none are given).</summary>
    public static ObjectDescription Object(string name, string[]? labels = null, params ObjectDescription[] children)
    {
        var description = new ObjectDescription { Name = name };
        foreach (var label in labels ?? [name])
        {
            description.Components.Add(new ComponentDescription(typeof(LifecycleProbe))
            {
                Fields = { new FieldAssignment(typeof(LifecycleProbe).GetField(nameof(LifecycleProbe.label))!, new LiteralValue(label), null) },
            });
        }
        description.Children.AddRange(children);
        return description;
    }
}

/// <summary>A content folder of its own in the temp directory, removed when the test ends.</summary>
public sealed class ContentFolder : IDisposable
{
    public ContentFolder()
    {
        Root = Path.Combine(Path.GetTempPath(), "pellamor-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
    }

    public string Root { get; }

    public ContentFolder Write(string relative, string text)
    {
        var full = Path.Combine(Root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
        return this;
    }

    public ContentFolder WriteBytes(string relative, byte[] bytes)
    {
        var full = Path.Combine(Root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
        return this;
    }

    /// <summary>A build list of these scene files, in this order.</summary>
    public ContentFolder Build(params string[] scenes) =>
        Write(BuildList.FileName, "{ \"scenes\": [" + string.Join(", ", scenes.Select(s => $"\"{s}\"")) + "] }");

    public ContentLoader Loader() => new(Root, new ComponentRegistry(typeof(ContentFolder).Assembly));

    /// <summary>How the loader names a file of this folder in its messages.</summary>
    public string Shown(string relative) => Path.Combine(Path.GetFileName(Root), relative);

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless; a failing Dispose would hide the test's own result.
        }
    }
}
