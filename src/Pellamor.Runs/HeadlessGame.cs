using Pellamor.Engine;
using Pellamor.Engine.SceneData;
using Pellamor.Game.Level;
using Pellamor.Game.Menus;
using Pellamor.Game.Platform;
using Pellamor.Game.Services;
using Pellamor.LocalServices;

namespace Pellamor.Runs;

/// <summary>
/// The game's content read once for runs with no window (the build list, the shipped bindings, the ad settings,
/// the links and the game service's identifiers), and a fresh world for each run: an empty store in memory, a player signed in whose reports go
/// nowhere, no analytics. A run reads what it needs from the world itself.
/// </summary>
public sealed class HeadlessGame
{
    private readonly AdsSettings adsSettings;
    private readonly RateUsLinks links;

    private HeadlessGame(BuildList buildList, AdsSettings adsSettings, RateUsLinks links, Bindings bindings)
    {
        BuildList = buildList;
        this.adsSettings = adsSettings;
        this.links = links;
        Bindings = bindings;
        Levels = LevelRange.FromBuildList(buildList.Count);
    }

    public BuildList BuildList { get; }

    /// <summary>The shipped bindings: they name the buttons and axes a replay's frames hold; the player's own never apply here.</summary>
    public Bindings Bindings { get; }

    public LevelRange Levels { get; }

    /// <summary>
    /// The game on the content folder at <paramref name="contentRoot"/>; or what is wrong with that folder. With
    /// <paramref name="idsLoaded"/> the game service's identifiers are only checked: the game has loaded the shared
    /// copy from the same file, and a checker opened on another thread must not write it under the game's feet.
    /// </summary>
    public static (HeadlessGame? Game, string? Error) Open(string contentRoot, bool idsLoaded = false)
    {
        var settings = Path.Combine(contentRoot, "settings");
        var (ads, adsError) = AdsSettings.Load(Path.Combine(settings, AdsSettings.FileName));
        if (ads is null) return (null, adsError);
        var (links, linksError) = RateUsLinks.Load(Path.Combine(settings, RateUsLinks.FileName));
        if (links is null) return (null, linksError);
        var assembly = typeof(GameManager).Assembly;
        try
        {
            var bindingsPath = Path.Combine(settings, Bindings.FileName);
            var bindings = Bindings.Load(bindingsPath, bindingsPath);
            var buildList = BuildList.Read(new ContentLoader(contentRoot, new ComponentRegistry(assembly), new ActionRegistry(assembly)));
            // A finish reports to its level's leaderboard, whose identifier the game reads once, at start.
            var idsPath = Path.Combine(settings, GPGSIds.FileName);
            var levelCount = LevelRange.FromBuildList(buildList.Count).Count;
            var idsError = idsLoaded ? GPGSIds.Read(idsPath, levelCount, out _) : GPGSIds.Load(idsPath, levelCount);
            return idsError is null ? (new HeadlessGame(buildList, ads, links, bindings), null) : (null, idsError);
        }
        catch (SceneDataException e)
        {
            return (null, e.Message);
        }
    }

    /// <summary>
    /// A world of this game on <paramref name="store"/>, nothing loaded yet; ads as <paramref name="fill"/> says, the
    /// settings a run plays with (the defaults unless given) and the texts it shows (none unless given).
    /// </summary>
    public World NewWorld(IProgressStore store, ILog log, AdFill fill = AdFill.Always, GameSettings? settings = null, Strings? strings = null)
    {
        var world = new World(new WorldOptions { Store = store, Log = log, Scenes = BuildList, Bindings = Bindings.Clone(), Services = new ServiceRegistry().Add(Levels), Strings = strings ?? new Strings() });
        world.Services
            .Add<IGameService>(new SilentGameService())
            .Add<IAdNetwork>(new LocalAdNetwork(world, log, new FillPattern(fill)))
            .Add<IAnalytics>(new SilentAnalytics())
            .Add(adsSettings)
            .Add(links)
            .Add(settings ?? new GameSettings());
        return world;
    }

    /// <summary>Signed in, so a run is scored as a player's; every report is dropped, a run reads the finish itself.</summary>
    private sealed class SilentGameService : IGameService
    {
        public void Activate() { }
        public void Authenticate(Action<bool> completed) => completed(true);
        public bool IsAuthenticated() => true;
        public void ReportScore(long score, string leaderboardId, Action<bool> completed) { }
        public void ReportProgress(string achievementId, double progress, Action<bool> completed) { }
        public void ShowLeaderboardUI(string leaderboardId) { }
        public void ShowAchievementsUI() { }
    }

    private sealed class SilentAnalytics : IAnalytics
    {
        public void SendAdEvent(AdAnalyticsEvent kind, bool rewarded, string placementId) { }
        public void SendEvent(string eventName, IReadOnlyList<TrackerParameter> parameters) { }
    }
}
