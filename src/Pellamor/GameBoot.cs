using Pellamor.Engine;
using Pellamor.Engine.SceneData;
using Pellamor.Game.Level;
using Pellamor.Game.Menus;
using Pellamor.Game.Sound;
using Pellamor.Game.Platform;
using Pellamor.Game.Services;
using Pellamor.LocalServices;
using Pellamor.Game.Racing;
using Pellamor.OnlineServices;
using Pellamor.Runs;

namespace Pellamor;

/// <summary>The composition root: builds the world from the content folder, the data folder and the services.</summary>
internal sealed class GameBoot : IDisposable
{
    private readonly FileLog log;
    private readonly SqliteProgressStore store;
    private readonly DurableWriter writer;
    private readonly GamesDatabase games;
    private readonly DataFolderLock folderLock;

    private GameBoot(DataFolderLock folderLock, FileLog log, SqliteProgressStore store, DurableWriter writer, GamesDatabase games, World world, BuildList buildList)
    {
        this.folderLock = folderLock;
        this.log = log;
        this.store = store;
        this.writer = writer;
        this.games = games;
        World = world;
        BuildList = buildList;
    }

    public World World { get; }
    public BuildList BuildList { get; }

    /// <summary>Plays the kept best runs; the window gives it a stage to watch them on.</summary>
    public RunTheatre? Theatre { get; private init; }

    public const float StoreNoticeSeconds = 15f;

    /// <summary>Returns once every durable write posted so far is on the disk.</summary>
    internal void WaitForWrites() => writer.Drain();

    public static string ContentRoot => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>
    /// The game, ready at its first scene; or the message for a fault the player can mend, with its exit code.
    /// Given an observer, the log's lines go to it in place of the console.
    /// </summary>
    public static (GameBoot? Game, string? Error, int ExitCode) Start(Options options, Screen screen, IUrlOpener urlOpener, Action<string>? logObserver = null)
    {
        var dataDir = DataDirectory.Resolve(options.DataDir);
        if (DataDirectory.Problem(dataDir) is { } notAFolder) return (null, notAFolder, 1);
        if (!Directory.Exists(ContentRoot)) return (null, $"the content folder {ContentRoot} is missing; reinstall the game", 1);
        var (adsSettings, adsError) = AdsSettings.Load(Path.Combine(ContentRoot, "settings", AdsSettings.FileName));
        if (adsSettings is null) return (null, adsError, 1);
        var (links, linksError) = RateUsLinks.Load(Path.Combine(ContentRoot, "settings", RateUsLinks.FileName));
        if (links is null) return (null, linksError, 1);

        var (shipped, shippedError) = ShippedBindings();
        if (shipped is null) return (null, shippedError, 1);
        var (texts, textsError) = LoadTexts();
        if (texts is null) return (null, textsError, 1);
        // The scenes are checked against the bindings and the English texts just read, not a second reading of them.
        var (buildList, buildError) = ReadBuildList((shipped.Actions, texts[0]));
        if (buildList is null) return (null, buildError, 1);
        var levels = LevelRange.FromBuildList(buildList.Count);
        var idsError = GPGSIds.Load(Path.Combine(ContentRoot, "settings", GPGSIds.FileName), levels.Count);
        if (idsError is not null) return (null, idsError, 1);
        var firstScene = options.Scene ?? 0;
        if (firstScene >= buildList.Count)
        {
            var scenes = $"the build list has scenes 0 to {buildList.Count - 1}";
            // A replay's header, not a flag, chose the scene: the file is at fault.
            return options.Replay is { } replay
                ? (null, $"bad replay: {replay}: it starts in scene {firstScene}, but {scenes}", 1)
                : (null, $"--scene {firstScene}: {scenes}", 2);
        }
        // Read before anything is opened, so a fault in it is the message itself, not a log line to look for.
        if (!buildList.TryGet(firstScene, out _, out var sceneError)) return (null, sceneError, 1);

        // Every refusal comes before this: a run that is refused leaves no folder behind.
        try
        {
            Directory.CreateDirectory(dataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (null, $"cannot use the data folder {dataDir}: {e.Message}", 1);
        }
        var (folderLock, lockError, lockNote) = DataFolderLock.Take(dataDir);
        if (folderLock is null) return (null, lockError, 1);
        var log = new FileLog(dataDir, logObserver);
        if (lockNote is not null) log.Write(lockNote);
        var notices = new List<Said>();
        var bindings = PlayersBindings(dataDir, shipped, log, notices);
        var store = SqliteProgressStore.Open(dataDir, log);
        var writer = new DurableWriter();
        var services = new ServiceRegistry().Add(levels);
        var strings = new Strings(texts) { Log = log };
        strings.Choose(strings.FromLocale(Environment.GetEnvironmentVariable));
        foreach (var table in texts.Skip(1))
        {
            var missing = strings.MissingIn(table);
            if (missing.Count > 0) log.Warn($"texts: {table.File} lacks {string.Join(", ", missing)}; they show in English");
        }
        var world = new World(new WorldOptions
        {
            Store = new WriteBehindStore(store, writer),
            Log = log,
            Scenes = buildList,
            UrlOpener = urlOpener,
            Services = services,
            Screen = screen,
            Bindings = bindings,
            Strings = strings,
        });
        world.EventSystem.moveCue = SoundCues.MenuMove;
        world.EventSystem.clickCue = SoundCues.MenuSelect;
        world.EventSystem.backCue = SoundCues.MenuBack;
        world.EventSystem.openCue = SoundCues.PanelOpen;
        var (settings, settingsProblem, settingsUnusable) = GameSettings.Load(dataDir, shipped);
        if (settingsProblem is not null) log.Warn(settingsProblem);
        if (settingsUnusable) notices.Add(PlayerFile.Notice(Path.Combine(dataDir, GameSettings.FileName)));
        // A run that must play as recorded plays without assists.
        settings.assistsIgnored = options.Headless || options.Replay is not null || options.Record is not null;
        settings.ApplyTo(world);
        settings.SaveFullScreenSwitches(world);
        world.Services.Add(settings).Add(links);
        var recorder = new RunRecorder(world);
        var games = AddServices(world, options, dataDir, log, writer, adsSettings, settings, notices, recorder);
        var check = new RunCheckOpening(() =>
        {
            var (checker, error) = RunCheck.Open(ContentRoot, idsLoaded: true);
            if (error is not null) log.Warn($"the kept best runs cannot be played: {error}");
            return checker;
        });
        var theatre = AddBestRuns(world, dataDir, log, writer, settings, recorder, check);
        if (world.Services.Get<IGameService>() is OnlineGameService online)
        {
            var boards = new BoardGhosts(world, log, online.Client, dataDir, () => check.Value);
            world.Services.Add<IBoardGhosts>(boards);
            if (settings.ghostChoice == GhostChoice.FirstPlace) boards.PrefetchAll(levels);
        }
        KeptReports.Deliver(world.Store, world.Services.Get<IGameService>(), log);
        foreach (var notice in notices) world.Notices.Say(notice);
        // Progress not being saved matters for the whole launch: it stays up longer than the others.
        foreach (var notice in new[] { store.Notice, games.Notice }.OfType<Said>()) world.Notices.Say(notice, StoreNoticeSeconds);
        var game = new GameBoot(folderLock, log, store, writer, games, world, buildList) { Theatre = theatre };
        world.SceneManager.LoadNow(firstScene);
        return (game, null, 0);
    }

    /// <summary>
    /// The shipped build list, whose scenes are read only when first loaded: checked against the bindings' actions and
    /// the English texts given, else against the content folder's own, read when first needed.
    /// </summary>
    public static (BuildList? BuildList, string? Error) ReadBuildList((InputActions Inputs, StringTable English)? shipped = null)
    {
        var gameAssembly = typeof(GameManager).Assembly;
        var components = new ComponentRegistry(gameAssembly);
        var actions = new ActionRegistry(gameAssembly);
        var loader = shipped is { } read
            ? new ContentLoader(ContentRoot, components, actions) { Inputs = read.Inputs, English = read.English }
            : new ContentLoader(ContentRoot, components, actions);
        try
        {
            return (BuildList.Read(loader), null);
        }
        catch (SceneDataException e)
        {
            return (null, e.Message);
        }
    }

    /// <summary>The local ad network, game service and analytics; they post their events to this world.</summary>
    private static GamesDatabase AddServices(World world, Options options, string dataDir, ILog log, DurableWriter writer, AdsSettings adsSettings, GameSettings settings, List<Said> notices, RunRecorder recorder)
    {
        var games = GamesDatabase.Open(dataDir, log);
        var playerName = PlayerProfile.Load(dataDir, log, notices.Add);
        IGameService gameService = (options.Service ?? SettingsService(settings, log)) is { } address
            ? new OnlineGameService(world, log, games, ServiceCatalog.FromGPGSIds(), new OnlineClient(address), dataDir, playerName,
                declines: options.SignIn == SignInMode.Decline, recorder.Run, ContentRoot)
            : new LocalGameService(world, log, games, ServiceCatalog.FromGPGSIds(), playerName, options.SignIn, canPrompt: !options.Headless, writer);
        world.Services
            .Add(gameService)
            .Add<IAdNetwork>(new LocalAdNetwork(world, log, new FillPattern(options.Ads)))
            .Add<IAnalytics>(new LocalAnalytics(dataDir, log, writer: writer) { Enabled = () => settings.analytics })
            .Add(adsSettings);
        return games;
    }

    /// <summary>
    /// Every level's best run kept in the data folder, and the theatre that plays them. The build's identity and the
    /// checker's content are worked out only when a run is first kept or played, the checker on a thread of its own (the
    /// boards' ghosts share it).
    /// </summary>
    private static RunTheatre AddBestRuns(World world, string dataDir, ILog log, DurableWriter writer, GameSettings settings, RunRecorder recorder, RunCheckOpening check)
    {
        var build = new Lazy<string>(() => BuildIdentity.Of(ContentRoot));
        var runs = new BestRuns(dataDir, recorder.Run, () => build.Value, world.Input.Actions, log) { Writer = writer };
        var theatre = new RunTheatre(() => check.Value, runs, settings, stage: null, world.Strings) { CheckReady = () => check.Ready };
        world.Services.Add(runs).Add<IRunTheatre>(theatre);
        return theatre;
    }

    /// <summary>The online service settings.json names; one it cannot use is logged and the game plays locally.</summary>
    private static Uri? SettingsService(GameSettings settings, ILog log)
    {
        if (string.IsNullOrWhiteSpace(settings.onlineService)) return null;
        var (address, error) = ServiceAddress.Parse(settings.onlineService, $"{GameSettings.FileName}: onlineService");
        if (address is null) log.Warn($"{Printable.Escape(error ?? "")}; playing on the local game service");
        return address;
    }

    /// <summary>The player's own bindings from the data folder where there are some; else, or where they cannot be used (kept aside), the shipped ones.</summary>
    private static Bindings PlayersBindings(string dataDir, Bindings shipped, ILog log, List<Said> notices)
    {
        var path = Path.Combine(dataDir, Bindings.FileName);
        var (bytes, unreadable) = PlayerFile.Read(path);
        string problem;
        if (unreadable is not null) problem = unreadable;
        else if (bytes is null) return shipped;
        else
        {
            try
            {
                return Bindings.ParseOver(shipped, JsonTree.Parse(bytes, path), path);
            }
            catch (SceneDataException e)
            {
                problem = PlayerFile.SetAside(path, e.Message);
            }
        }
        log.Warn(problem);
        notices.Add(PlayerFile.Notice(path));
        return shipped.Clone();
    }

    /// <summary>The shipped tables of texts, English first, checked against the keys the code shows.</summary>
    public static (IReadOnlyList<StringTable>? Tables, string? Error) LoadTexts()
    {
        try
        {
            return (Strings.Load(ContentRoot, Strings.KeysOf(typeof(World).Assembly, typeof(GameManager).Assembly, typeof(LocalGameService).Assembly)), null);
        }
        catch (SceneDataException e)
        {
            return (null, e.Message);
        }
    }

    /// <summary>The shipped bindings, which declare the game's actions: what replays, scenes and the player's bindings may name.</summary>
    public static (Bindings? Bindings, string? Error) ShippedBindings()
    {
        var path = Path.Combine(ContentRoot, "settings", Bindings.FileName);
        try
        {
            return (Bindings.Load(path, path), null);
        }
        catch (SceneDataException e)
        {
            return (null, e.Message);
        }
    }

    public void Dispose()
    {
        (World.Services.Get<IGameService>() as IDisposable)?.Dispose();
        // Every save made in play is on the disk before the stores close.
        writer.Dispose();
        games.Dispose();
        store.Dispose();
        log.Dispose();
        folderLock.Dispose();
    }
}
