using System.Reflection;
using Pellamor.Engine;
using Pellamor.Game.Level;
using Pellamor.Game.Menus;
using Pellamor.Game.Platform;
using Pellamor.Game.Services;

namespace Pellamor.Tests.Support;

/// <summary>A world with an in-memory store, a recording log, a scripted game service, ad network and analytics.</summary>
public sealed class TestWorld : IDisposable
{
    public const string AppKey = "3c7e2d8a6";

    private readonly SqliteProgressStore store = SqliteProgressStore.InMemory();

    /// <summary>A world of the shipped twenty levels, unless <paramref name="levels"/> says otherwise.</summary>
    public TestWorld(int buildIndex = 2, ISceneSource? scenes = null, LevelRange? levels = null, Bindings? bindings = null)
    {
        ShippedContent.LoadIdentifiers();
        Levels = levels ?? ShippedContent.Levels;
        World = new World(new WorldOptions
        {
            Store = store,
            Log = Log,
            Scenes = scenes ?? ISceneSource.None,
            UrlOpener = Opener,
            Bindings = bindings ?? ShippedContent.NewBindings(),
            Services = new ServiceRegistry()
                .Add(Levels)
                .Add<IGameService>(GameService)
                .Add<IAdNetwork>(Ads)
                .Add<IAnalytics>(Analytics)
                .Add(new AdsSettings(AppKey))
                .Add(Links)
                .Add(Settings),
            Strings = new Strings(ShippedContent.Texts),
        });
        World.SceneManager.LoadEmpty(buildIndex);
    }

    public World World { get; }
    public LevelRange Levels { get; }

    /// <summary>Every link the game handed to the desktop, in order.</summary>
    public RecordingUrlOpener Opener { get; } = new();

    /// <summary>The rate-us links as a test knows them: plain values, and one that needs encoding.</summary>
    public static RateUsLinks Links { get; } = new("https://store.example/details", "com.pellamor.game", "https://mail.example/mail/", "help+games@pellamor.example", "https://store.example/dev", "Pellamor & Co");

    /// <summary>The player's settings, written nowhere.</summary>
    public GameSettings Settings { get; } = new();
    public ListLog Log { get; } = new();
    public FakeGameService GameService { get; } = new();
    public FakeAdNetwork Ads { get; } = new();
    public FakeAnalytics Analytics { get; } = new();
    public IProgressStore Store => store;

    /// <summary>Spawns one object holding a fresh component, set up by <paramref name="setup"/> before it wakes.</summary>
    public T Spawn<T>(string name = "", Action<T>? setup = null) where T : Component, new()
    {
        var obj = World.CreateObject(name.Length > 0 ? name : typeof(T).Name);
        var component = obj.AddComponent<T>();
        setup?.Invoke(component);
        World.Spawn(obj);
        return component;
    }

    public void Step(int steps = 1)
    {
        for (var i = 0; i < steps; i++) World.Step();
    }

    /// <summary>Calls an operation the way scene data does: by name, whatever its visibility.</summary>
    public static void Invoke(object target, string operation, params object[] args)
    {
        var method = target.GetType().GetMethod(operation, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
            ?? throw new MissingMethodException(target.GetType().Name, operation);
        method.Invoke(target, args);
    }

    public void Dispose() => store.Dispose();
}

public sealed class RecordingUrlOpener : IUrlOpener
{
    public List<string> Opened { get; } = new();

    /// <summary>When set, the desktop takes each link and reports, from another thread, that it opened nothing.</summary>
    public string? FailWith { get; set; }

    public void Open(Uri address, Action<string> failed)
    {
        Opened.Add(address.AbsoluteUri);
        if (FailWith is { } reason) Task.Run(() => failed(reason)).Wait();
    }
}

public static class ShippedContent
{
    /// <summary>The content folder as the game ships it, copied beside the test assembly.</summary>
    public static string Root => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>The levels of the shipped build list.</summary>
    public static LevelRange Levels { get; } = new(20);

    private static readonly Lazy<Bindings> ShippedBindings = new(() => Bindings.Load(Path.Combine(Root, "settings", Bindings.FileName), "content/settings/bindings.json"));

    /// <summary>The actions the shipped bindings declare.</summary>
    public static InputActions Actions => ShippedBindings.Value.Actions;

    /// <summary>A copy of the shipped bindings of its own, for a test that rebinds.</summary>
    public static Bindings NewBindings() => ShippedBindings.Value.Clone();

    /// <summary>A player's bindings file as the game reads it: over the shipped ones.</summary>
    public static Bindings PlayersBindings(string json, string file = "bindings.json") =>
        Bindings.ParseOver(ShippedBindings.Value, Pellamor.Engine.SceneData.JsonTree.Parse(System.Text.Encoding.UTF8.GetBytes(json), file), file);

    /// <summary>The shipped tables of texts, read once: a world takes them with a language of its own.</summary>
    public static IReadOnlyList<StringTable> Texts => texts.Value;

    private static readonly Lazy<IReadOnlyList<StringTable>> texts = new(() => Strings.Load(Root));

    /// <summary>What the player reads of a message in English; a message not said reads as nothing.</summary>
    public static string InEnglish(Said? said) => said is null ? "" : new Strings(Texts).Format(said);


    public static void LoadIdentifiers()
    {
        var error = GPGSIds.Load(Path.Combine(Root, "settings", GPGSIds.FileName), Levels.Count);
        if (error is not null) throw new InvalidOperationException(error);
    }
}

/// <summary>Tests that touch the game's class-wide values (the clock's seconds, the play counters) run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class StaticStateCollection
{
    public const string Name = "class-wide game state";
}
