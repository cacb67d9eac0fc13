using System.Diagnostics;
using System.Globalization;
using Pellamor.Engine;
using Pellamor.Engine.StateMachines;
using Pellamor.Game.Level;
using Pellamor.Game.Menus;
using Pellamor.Game.Platform;
using Pellamor.Game.Services;
using Pellamor.LocalServices;

namespace Pellamor;

/// <summary>One look at the running game: managed memory after a full collection, and what the loaded scenes hold.</summary>
internal sealed record SoakSample(long Step, long Bytes, int Objects, int KeptObjects, int AdHandlers, string Scene);

/// <summary>What a soak run did and saw, and the faults that fail it.</summary>
internal sealed class SoakReport
{
    public int Seed { get; init; }
    public long Steps { get; set; }
    public TimeSpan Wall { get; set; }
    public List<SoakSample> Samples { get; } = new();
    public int SceneLoads { get; set; }
    public int ForcedLoads { get; set; }
    public int Deaths { get; set; }
    public int ForcedDeaths { get; set; }
    public int LevelsFinished { get; set; }
    public int ForcedFinishes { get; set; }
    public int PauseMenus { get; set; }
    public int HostPauses { get; set; }
    public int AdsOffered { get; set; }
    public int VideosStarted { get; set; }
    public int VideosClosedEarly { get; set; }
    public int AdsRewarded { get; set; }
    public int AdsFailed { get; set; }
    public int PromptsAccepted { get; set; }
    public int PromptsDeclined { get; set; }
    public int ServiceScreens { get; set; }
    public int LogLines { get; set; }
    public List<string> Exceptions { get; } = new();
    public List<string> UnexpectedLogLines { get; } = new();
    public List<string> Faults { get; } = new();

    public bool Passed => Faults.Count == 0;
}

/// <summary>
/// Plays the game with no window for a stretch of game time on seeded random input, forcing the rarer paths
/// (scene loads, deaths, pauses, rewarded videos, the sign-in prompt) every so often, and watches for anything that
/// builds up: managed memory, objects in the loaded scenes, ad handlers left behind. A leak shows as growth from
/// the second quarter of the run to the last; the first is left out, as it holds the warm-up.
/// </summary>
internal static class Soak
{
    /// <summary>How much the last quarter's highest reading may exceed the second quarter's.</summary>
    public const double MemoryMargin = 0.20;
    public const double ObjectMargin = 0.10;

    private const int SamplesPerRun = 80;

    // Lines any healthy run writes: the services' notes, flaky ads, declined sign-ins, reports refused while
    // signed out, and the game's own counters.
    private static readonly string[] FaultWords = ["exception", "error", "fail", "could not", "cannot", "not written", "damaged", "moved aside", "unhandled", "refused", "not started", "not loaded", "no such", "missing"];

    public static SoakReport Run(string dataDir, int minutes, int seed, TextWriter output)
    {
        var report = new SoakReport { Seed = seed };
        var steps = (long)minutes * 60 * GameTime.StepsPerSecond;
        var clock = Stopwatch.StartNew();
        // The soak answers the sign-in prompt itself, so it asks as the window does.
        var options = new Options { DataDir = dataDir, Scene = 0, Ads = AdFill.Flaky, SignIn = SignInMode.Ask };
        if (ForeignFolder(DataDirectory.Resolve(dataDir)) is { } refused)
        {
            report.Faults.Add(refused);
            return report;
        }
        var (game, error, _) = GameBoot.Start(options, new Screen(), new RefusingUrlOpener(), line => Observe(report, line));
        if (game is null)
        {
            report.Faults.Add(error ?? "the game did not start");
            return report;
        }
        using (game)
        {
            // The build list keeps each scene it has read, at most one per build index: read them all first, so
            // the samples show the game's own memory and not that cache filling up as levels are first visited.
            for (var index = 0; index < game.BuildList.Count; index++) game.BuildList.TryGet(index, out _, out _);
            var player = new SoakPlayer(game.World, new Random(seed), report);
            var interval = Math.Max(1, steps / SamplesPerRun);
            var nextSample = interval;
            output.WriteLine($"soak: {minutes} min of game time ({steps} steps), seed {seed}, a sample every {interval} steps");
            output.WriteLine("     step  game time  managed KB  objects  kept  ad handlers  scene");
            for (long step = 0; step < steps; step++)
            {
                player.BeforeStep();
                try
                {
                    game.World.Step();
                }
                catch (Exception e)
                {
                    report.Exceptions.Add($"step {step}: {e}");
                    report.Steps = step;
                    break;
                }
                report.Steps = step + 1;
                player.AfterStep();
                // Overlays come and go; a sample waits until none is up, so every one counts the same things.
                if (step + 1 >= nextSample && !player.OverlayOpen)
                {
                    var sample = player.Sample(step + 1);
                    report.Samples.Add(sample);
                    output.WriteLine(Format(sample));
                    while (nextSample <= step + 1) nextSample += interval;
                }
            }
        }
        report.Wall = clock.Elapsed;
        Judge(report);
        return report;
    }

    /// <summary>The file that marks a data folder as one the soak made, so that it may play into it again.</summary>
    public const string MarkerName = "soak-folder";

    /// <summary>
    /// Why the soak will not play into this folder: it holds a store it did not make, a player's progress that
    /// random input would overwrite. Null when it may; then the folder is marked as the soak's own.
    /// </summary>
    internal static string? ForeignFolder(string dataDir)
    {
        var marker = Path.Combine(dataDir, MarkerName);
        if (File.Exists(marker)) return null;
        var stores = new[] { Engine.SqliteProgressStore.FileName, LocalServices.GamesDatabase.FileName }.Where(name => Path.Exists(Path.Combine(dataDir, name))).ToList();
        if (stores.Count > 0)
        {
            return $"the data folder {dataDir} already holds {string.Join(" and ", stores)}, which the soak did not make; it plays into a folder of its own: give it an empty one with --data-dir";
        }
        try
        {
            Directory.CreateDirectory(dataDir);
            File.WriteAllText(marker, "made by pellamor soak: its progress is random input's, not a player's\n");
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"cannot use the data folder {dataDir}: {e.Message}";
        }
    }

    internal static void Observe(SoakReport report, string line)
    {
        report.LogLines++;
        var lower = line.ToLowerInvariant();
        if (FaultWords.Any(lower.Contains) && !Expected(lower)) report.UnexpectedLogLines.Add(line);
    }

    /// <summary>The fault-sounding lines a healthy run writes: a flaky network's ads, a declined sign-in's refusals, and the rate-us links, which a run with no desktop cannot open.</summary>
    private static bool Expected(string line) =>
        line.StartsWith("ad network: interstitial not loaded (no ad to show)", StringComparison.Ordinal)
        || (line.StartsWith("could not open 'https://", StringComparison.Ordinal) && line.EndsWith("': no desktop to open links on", StringComparison.Ordinal))
        || (line.StartsWith("game service: ", StringComparison.Ordinal) && line.EndsWith("refused: not signed in", StringComparison.Ordinal));

    public static void Judge(SoakReport report)
    {
        foreach (var e in report.Exceptions) report.Faults.Add($"exception: {e}");
        foreach (var line in report.UnexpectedLogLines.Take(20)) report.Faults.Add($"log: {line}");
        var samples = report.Samples;
        if (samples.Count < 8)
        {
            report.Faults.Add($"only {samples.Count} samples; too few to see a plateau");
            return;
        }
        var second = samples.Skip(samples.Count / 4).Take(samples.Count / 2 - samples.Count / 4).ToList();
        var last = samples.Skip(samples.Count * 3 / 4).ToList();
        Grows("managed memory (bytes)", second.Max(s => s.Bytes), last.Max(s => s.Bytes), MemoryMargin, report);
        Grows("objects kept across loads", second.Max(s => s.KeptObjects), last.Max(s => s.KeptObjects), ObjectMargin, report);
        // A video closed early reports nothing, so the level manager's pair of handlers waits until its level goes:
        // one pair more is no build-up.
        Grows("ad handlers", second.Max(s => s.AdHandlers), last.Max(s => s.AdHandlers), ObjectMargin, report, slack: 2);
        // A level holds more objects than a menu, so the loaded objects are compared scene by scene.
        foreach (var scene in last.Select(s => s.Scene).Distinct())
        {
            var before = second.Where(s => s.Scene == scene).ToList();
            if (before.Count == 0) continue;
            Grows($"objects in {scene}", before.Max(s => s.Objects), last.Where(s => s.Scene == scene).Max(s => s.Objects), ObjectMargin, report);
        }
    }

    private static void Grows(string what, long plateau, long end, double margin, SoakReport report, int slack = 0)
    {
        if (end > plateau * (1 + margin) + slack) report.Faults.Add($"{what} grew from {plateau} (second quarter's highest) to {end} (last quarter's highest), more than {margin:P0}");
    }

    public static string Format(SoakSample s)
    {
        var seconds = s.Step / GameTime.StepsPerSecond;
        return string.Create(CultureInfo.InvariantCulture,
            $"{s.Step,9}  {seconds / 60,5}:{seconds % 60:00}  {s.Bytes / 1024,10}  {s.Objects,7}  {s.KeptObjects,4}  {s.AdHandlers,11}  {s.Scene}");
    }

    public static void Summarise(SoakReport report, TextWriter output)
    {
        var samples = report.Samples;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"steps: {report.Steps} in {report.Wall.TotalSeconds:F1} s of wall time, seed {report.Seed}"));
        if (samples.Count > 0)
        {
            var quarter = samples.Skip(samples.Count / 4).Take(Math.Max(1, samples.Count / 2 - samples.Count / 4));
            output.WriteLine($"managed memory: first {samples[0].Bytes / 1024} KB, second-quarter plateau {quarter.Max(s => s.Bytes) / 1024} KB, last {samples[^1].Bytes / 1024} KB, highest {samples.Max(s => s.Bytes) / 1024} KB");
            output.WriteLine($"objects: {samples.Min(s => s.Objects)} to {samples.Max(s => s.Objects)} in the loaded scenes, {samples.Min(s => s.KeptObjects)} to {samples.Max(s => s.KeptObjects)} kept across loads; ad handlers {samples.Min(s => s.AdHandlers)} to {samples.Max(s => s.AdHandlers)}");
        }
        output.WriteLine($"scene loads: {report.SceneLoads} ({report.ForcedLoads} forced); deaths: {report.Deaths} ({report.ForcedDeaths} forced falls); levels finished: {report.LevelsFinished} ({report.ForcedFinishes} taken to the exit)");
        output.WriteLine($"pauses: {report.PauseMenus} pause menus, {report.HostPauses} host pauses; sign-in prompts: {report.PromptsAccepted} accepted, {report.PromptsDeclined} declined; service screens: {report.ServiceScreens}");
        output.WriteLine($"rewarded ads: {report.AdsOffered} offers forced, {report.VideosStarted} videos ({report.VideosClosedEarly} closed early), {report.AdsRewarded} rewarded, {report.AdsFailed} not filled");
        output.WriteLine($"log: {report.LogLines} lines, {report.UnexpectedLogLines.Count} unexpected; exceptions: {report.Exceptions.Count}");
        if (report.Passed)
        {
            output.WriteLine("verdict: pass");
            return;
        }
        output.WriteLine("verdict: FAIL");
        foreach (var fault in report.Faults) output.WriteLine($"  {fault}");
    }

    /// <summary>The random player and the stage hand who forces the rare paths; one of each per run.</summary>
    private sealed class SoakPlayer
    {
        private readonly World world;
        private readonly Random random;
        private readonly SoakReport report;
        private readonly InputProvider input;
        private readonly LocalAdNetwork ads;
        private readonly LocalGameService service;

        private Scene? scene;
        private GameManager? manager;
        private PauseMenu? pauseMenu;
        private int respawnsSeen;
        private bool finishedSeen;

        // Held input: the run direction and the jump, each for a stretch of steps.
        private int runLeft;
        private int jumpLeft;

        // Countdowns to the forced paths, in steps.
        private int untilLoad;
        private int untilAd;
        private int untilFall;
        private int untilFinish;
        private int untilSignIn;
        private int untilHostPause;
        private int hostPausedFor;
        private int overlayWait;
        private int pauseMenuWait;
        private bool submitNext;
        private RewardedVideo? video;
        private int closeVideoAt = -1;

        public SoakPlayer(World world, Random random, SoakReport report)
        {
            this.world = world;
            this.random = random;
            this.report = report;
            input = world.Input.Provider;
            ads = (LocalAdNetwork)world.Services.Get<IAdNetwork>();
            service = (LocalGameService)world.Services.Get<IGameService>();
            ads.Rewarded.Add(_ => report.AdsRewarded++);
            ads.RewardedShowFailed.Add(_ => report.AdsFailed++);
            untilLoad = Seconds(15, 60);
            untilAd = Seconds(10, 40);
            untilFall = Seconds(20, 80);
            untilFinish = Seconds(30, 120);
            untilSignIn = Seconds(30, 120);
            untilHostPause = Seconds(60, 240);
            Look();
        }

        public bool OverlayOpen => service.Prompt is not null || service.Screen is not null || ads.Playing is not null;

        private int Seconds(int low, int high) => random.Next(low * GameTime.StepsPerSecond, high * GameTime.StepsPerSecond + 1);

        private bool Chance(int oneIn) => random.Next(oneIn) == 0;

        public void BeforeStep()
        {
            if (submitNext)
            {
                input.Tap("Submit");
                submitNext = false;
            }
            AnswerOverlays();
            Mash();
            Force();
        }

        /// <summary>The services' screens wait a moment, then get the player's answer, as the player would give it.</summary>
        private void AnswerOverlays()
        {
            if (ads.Playing is { } playing)
            {
                if (video != playing)
                {
                    video = playing;
                    report.VideosStarted++;
                    // Most are watched to the end; some are closed part-way, which earns nothing.
                    closeVideoAt = Chance(3) ? random.Next(1, playing.stepsLeft) : -1;
                }
                if (closeVideoAt >= 0 && playing.stepsLeft <= closeVideoAt)
                {
                    playing.Close();
                    report.VideosClosedEarly++;
                }
            }
            if (service.Prompt is { } prompt)
            {
                if (overlayWait == 0) overlayWait = random.Next(20, 240);
                if (--overlayWait == 0)
                {
                    if (Chance(3))
                    {
                        prompt.Accept();
                        report.PromptsAccepted++;
                    }
                    else
                    {
                        prompt.Decline();
                        report.PromptsDeclined++;
                    }
                }
            }
            else if (service.Screen is { } screen)
            {
                if (overlayWait == 0) overlayWait = random.Next(20, 240);
                if (--overlayWait == 0) screen.Close();
            }
            if (pauseMenu is { isOpen: true } menu)
            {
                if (pauseMenuWait == 0)
                {
                    pauseMenuWait = random.Next(10, 300);
                    report.PauseMenus++;
                }
                if (--pauseMenuWait == 0) menu.Resume();
            }
        }

        /// <summary>Runs mostly right, jumps often and for any length, and now and then hits the other buttons.</summary>
        private void Mash()
        {
            if (--runLeft <= 0)
            {
                runLeft = random.Next(20, 150);
                var roll = random.Next(100);
                var direction = roll < 60 ? 1 : roll < 75 ? -1 : 0;
                input.SetAxis("Horizontal", direction);
                input.SetButton("Right", direction > 0);
                input.SetButton("Left", direction < 0);
            }
            if (jumpLeft > 0 && --jumpLeft == 0) input.SetButton("Jump", false);
            else if (jumpLeft == 0 && Chance(25))
            {
                jumpLeft = random.Next(1, 26);
                input.SetButton("Jump", true);
            }
            // The services' screens take Submit and Cancel first; they get their answer from AnswerOverlays instead.
            if (OverlayOpen) return;
            if (Chance(150)) input.Tap("Submit");
            if (Chance(200)) input.Tap("Cancel");
            if (Chance(400)) input.Tap("Pause");
        }

        private void Force()
        {
            if (hostPausedFor > 0 && --hostPausedFor == 0) world.SetPaused(false);
            if (--untilHostPause <= 0)
            {
                untilHostPause = Seconds(60, 240);
                hostPausedFor = random.Next(30, 300);
                world.SetPaused(true);
                report.HostPauses++;
            }
            if (--untilLoad <= 0)
            {
                untilLoad = Seconds(15, 60);
                var count = world.SceneManager.sceneCountInBuildSettings;
                var roll = random.Next(10);
                // The main menu, the level select, or any level of the build list.
                world.SceneManager.LoadScene(roll < 2 || count <= LevelSelection.FirstLevelBuildIndex ? 0 : roll < 4 ? 1 : random.Next(LevelSelection.FirstLevelBuildIndex, count));
                report.ForcedLoads++;
            }
            if (--untilAd <= 0) untilAd = OfferAd() ? Seconds(10, 40) : Seconds(2, 5);
            // Deaths, finishes and ads need a level; out of one, each tries again a few seconds later.
            if (--untilFall <= 0)
            {
                untilFall = Seconds(20, 80);
                if (world.Find("Player") is { } body)
                {
                    // Far below every level: the fall limit kills it on the next step.
                    body.transform.position = new System.Numerics.Vector3(body.transform.position.X, -100, 0);
                    report.ForcedDeaths++;
                }
                else untilFall = Seconds(2, 5);
            }
            if (--untilFinish <= 0)
            {
                untilFinish = Seconds(30, 120);
                // Random running seldom gets to the end: a jump to the exit records the finish and opens the panel.
                if (world.Find("Player") is { } body && world.Find(PlayerControl.LastCheckpointTag) is { } exit)
                {
                    body.transform.position = exit.transform.position;
                    report.ForcedFinishes++;
                }
                else untilFinish = Seconds(2, 5);
            }
            if (--untilSignIn <= 0)
            {
                untilSignIn = Seconds(30, 120);
                // The main menu's buttons: each asks for a sign-in first when the player is signed out.
                if (world.Find("AdsManager")?.GetComponent<AdsManager>() is { } menu)
                {
                    if (Chance(2)) menu.ShowLeaderboard();
                    else menu.ShowAchievments();
                    if (service.Screen is not null) report.ServiceScreens++;
                }
            }
        }

        /// <summary>The watch-ad offer of a level, taken: its panel runs the level manager's ShowRewAd operation.</summary>
        private bool OfferAd()
        {
            if (manager is null || ads.Playing is not null) return false;
            report.AdsOffered++;
            if (manager.watchAdPanel is { } panel)
            {
                panel.SetActive(true);
                submitNext = true;
            }
            else
            {
                CallMethod.Find(typeof(GameManager), nameof(GameManager.ShowRewAd), false)!.Invoke(manager, null);
            }
            return true;
        }

        public void AfterStep()
        {
            if (world.SceneManager.activeScene != scene)
            {
                report.SceneLoads++;
                Look();
            }
            if (manager is null) return;
            if (manager.respawnCount > respawnsSeen)
            {
                report.Deaths += manager.respawnCount - respawnsSeen;
                respawnsSeen = manager.respawnCount;
            }
            if (manager.finishedLevel && !finishedSeen)
            {
                report.LevelsFinished++;
                finishedSeen = true;
            }
        }

        private void Look()
        {
            scene = world.SceneManager.activeScene;
            manager = world.Find("GameManager")?.GetComponent<GameManager>();
            pauseMenu = world.Find("PauseMenu")?.GetComponent<PauseMenu>();
            respawnsSeen = 0;
            finishedSeen = false;
            pauseMenuWait = 0;
        }

        public SoakSample Sample(long step)
        {
            var bytes = GC.GetTotalMemory(forceFullCollection: true);
            var kept = world.SceneManager.keepAliveScene.CountObjects();
            var handlers = ads.BannerLoaded.Count + ads.BannerLoadFailed.Count + ads.InterstitialClosed.Count + ads.Rewarded.Count + ads.RewardedShowFailed.Count;
            return new SoakSample(step, bytes, world.SceneManager.activeScene.CountObjects() + kept, kept, handlers, world.SceneManager.activeScene.name);
        }
    }
}
