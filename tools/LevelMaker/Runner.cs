/*
 * Simulates a route of moves in a level and reports whether it reached the exit, where it stopped
 * and the input it used. Play builds a fresh world around stub services, makes BotHands its input
 * source and steps it; BotHands turns the current move's hands into input frames and goes on to
 * the next move when one ends. After a step Play checks death, failure and completion, in that
 * order.
 */
using Pellamor.Engine;
using Pellamor.Engine.SceneData;
using Pellamor.Game.Level;
using Pellamor.Game.Platform;

namespace Pellamor.LevelMaker;

/// <summary>What one run of a route gave: how far it got, why it stopped, its input frames and the finishing time.</summary>
internal sealed record RunResult(bool Finished, int FailedMove, string Why, IReadOnlyList<InputFrame> Frames, float? Time, IReadOnlyList<string> Trace)
{
    /// <summary>The frame each move of the route began on, with the move: where to look in a replay.</summary>
    public IReadOnlyList<string> Starts { get; init; } = [];
}

/// <summary>
/// Plays a route in a world of its own (one runner per thread: the build list it reads is not shared), built from the content folder like the game's: the bot reads the player
/// at the end of each step and its hands become the next step's input, exactly what a replay will feed.
/// </summary>
internal sealed class Runner(string contentRoot)
{
    /// <summary>
    /// Read once per runner and reused by its plays, so trying many variants does not reread the
    /// build list.
    /// </summary>
    private readonly BuildList build = Load(contentRoot);

    /// <summary>
    /// Runners may be built on several threads while the ids are loaded through one static call;
    /// the lock lets a single runner load them.
    /// </summary>
    private static readonly object IdsOnce = new();
    private static bool idsLoaded;

    private static BuildList Load(string root)
    {
        var assembly = typeof(GameManager).Assembly;
        var list = BuildList.Read(new ContentLoader(root, new ComponentRegistry(assembly), new ActionRegistry(assembly)));
        lock (IdsOnce)
        {
            if (!idsLoaded)
            {
                var error = GPGSIds.Load(Path.Combine(root, "settings", GPGSIds.FileName), LevelRange.FromBuildList(list.Count).Count);
                if (error is not null) throw new InvalidOperationException(error);
                // Set only after a load without error, so after a failed load the next runner
                // tries again.
                idsLoaded = true;
            }
        }
        return list;
    }

    /// <summary>
    /// A run gets its own world and in-memory store, so saved progress does not pass between
    /// attempts. Using up maxFrames, 14,400 by default, is returned as a failure, not thrown.
    /// </summary>
    public RunResult Play(int level, IReadOnlyList<Move> moves, int maxFrames = 60 * 240)
    {
        using var store = SqliteProgressStore.InMemory();
        var world = new World(new WorldOptions
        {
            Store = store,
            Log = new Quiet(),
            Scenes = build,
            Services = new ServiceRegistry()
                .Add(LevelRange.FromBuildList(build.Count))
                .Add<IGameService>(new Offline())
                .Add<IAdNetwork>(new NoAds())
                .Add<IAnalytics>(new NoAnalytics()),
        });
        // Scene numbers run one ahead of level numbers: level 1 loads scene 2.
        if (!world.SceneManager.LoadNow(level + 1)) throw new InvalidOperationException($"level {level} does not load");
        var bot = new Bot(world, world.Find("Player")!);
        var hands = new BotHands(bot, moves);
        world.Input.Source = hands;
        var frames = new List<InputFrame>();
        world.Input.Sampled += frames.Add;
        var exit = world.Find("Exit")!.GetComponent<Pellamor.Engine.StateMachines.StateMachine>()!;
        var manager = world.Find("GameManager")!.GetComponent<GameManager>()!;
        // The clock's seconds are class-wide, shared by runs side by side: the finish is timed here by steps.
        long? finishedAt = null;
        var trace = new Queue<string>();
        for (var i = 0; i < maxFrames; i++)
        {
            world.Step();
            // Only the first step that shows the flag counts, so walking on to the exit adds
            // nothing to the time.
            if (finishedAt is null && manager.finishedLevel) finishedAt = world.Time.frameCount;
            trace.Enqueue($"{world.Time.frameCount}: {hands.Describing} at {bot.P} speed {bot.Movement.velocity} grounded {bot.Grounded} wall {bot.Movement.wallSide} jump {world.Input.Current.IsDown(0)} axis {world.Input.Current.Horizontal} on {bot.Movement.standingOn?.gameObject.name ?? "-"}");
            if (trace.Count > 60) trace.Dequeue();
            // Death is tested first, so a step in which the bot dies and its move also fails is
            // reported as a death.
            if (bot.Dead) return new RunResult(false, hands.Current, $"died at {bot.P} during {hands.Describing}", frames, null, trace.ToList());
            if (hands.Failure is { } why) return new RunResult(false, hands.Current, why, frames, null, trace.ToList());
            // Current now equals moves.Count, so FailedMove is one past the last move; Solver
            // skips that index and tries variants of the last two moves.
            if (hands.Done)
            {
                var reached = exit.currentState == "Leaving";
                // Null stays null through the multiplication, so reaching the exit without
                // finishedLevel having shown does not count as finished.
                var time = finishedAt * GameTime.FixedStep;
                return new RunResult(reached && time is not null, hands.Current, reached ? "finished" : "the route ended before the exit", frames, time, trace.ToList()) { Starts = hands.Starts };
            }
        }
        return new RunResult(false, hands.Current, $"out of time at {bot.P} during {hands.Describing}", frames, null, trace.ToList());
    }

    /// <summary>The bot's moves as an input source: one frame of hands per step.</summary>
    private sealed class BotHands(Bot bot, IReadOnlyList<Move> moves) : IInputSource
    {
        private static readonly int JumpButton = VirtualInput.ButtonIndex("Jump");
        private int frame;
        private bool jumpWasDown;

        public int Current { get; private set; } = -1;
        public List<string> Starts { get; } = new();
        public bool Done => Current >= moves.Count;
        public string? Failure { get; private set; }
        public string Describing => Current >= 0 && Current < moves.Count ? $"move {Current}: {moves[Current].Describe()}" : "the end";

        /// <summary>
        /// Call it once per step, because it advances the move's frame counter and the remembered
        /// jump state. An empty route is done on the first call.
        /// </summary>
        public InputFrame Next()
        {
            if (Current < 0) Start(0);
            Hands? hands = null;
            // Null hands mean the move is over. If its Check finds nothing wrong, the next move is
            // begun and asked within the same call, so no idle frame slips in between two moves.
            while (!Done && Failure is null)
            {
                hands = moves[Current].Next(bot, frame);
                if (hands is not null) break;
                if (moves[Current].Check(bot) is { } why)
                {
                    Failure = $"move {Current} ({moves[Current].Describe()}): {why}";
                    break;
                }
                Start(Current + 1);
            }
            // The counter starts at 0 and is compared before it goes up, so a Limit of 90 allows
            // frames 0 to 90 and fails on 91.
            if (!Done && Failure is null && frame > moves[Current].Limit) Failure = $"move {Current} ({moves[Current].Describe()}) took too long, at {bot.P}";
            frame++;
            return Frame(hands ?? new Hands(0, false));
        }

        private void Start(int index)
        {
            Current = index;
            frame = 0;
            if (index < moves.Count)
            {
                moves[index].Begin(bot);
                Starts.Add($"{bot.Frame + 1}: {moves[index].Describe()} from {bot.P}");
            }
        }

        /// <summary>
        /// Finds presses and releases by comparing with the previous frame, across moves too, so a
        /// jump held into the next move is not pressed again. Jump off, on, on, off gives pressed
        /// only on the second frame and released only on the fourth.
        /// </summary>
        private InputFrame Frame(Hands hands)
        {
            var bit = (ushort)(1 << JumpButton);
            var down = hands.Jump ? bit : (ushort)0;
            var pressed = hands.Jump && !jumpWasDown ? bit : (ushort)0;
            var released = !hands.Jump && jumpWasDown ? bit : (ushort)0;
            jumpWasDown = hands.Jump;
            return new InputFrame(down, pressed, released, VirtualInput.Quantise(hands.Axis), 0);
        }
    }

    private sealed class Quiet : ILog
    {
        public void Write(string line) { }
    }

    /// <summary>
    /// Answers callbacks at once with false, so game code waiting for a sign-in or a report has its
    /// reply before the call returns.
    /// </summary>
    private sealed class Offline : IGameService
    {
        public void Activate() { }
        public void Authenticate(Action<bool> completed) => completed(false);
        public bool IsAuthenticated() => false;
        public void ReportScore(long score, string leaderboardId, Action<bool> completed) => completed(false);
        public void ReportProgress(string achievementId, double progress, Action<bool> completed) => completed(false);
        public void ShowLeaderboardUI(string leaderboardId) { }
        public void ShowAchievementsUI() { }
    }

    private sealed class NoAds : IAdNetwork
    {
        public AdEvent BannerLoaded { get; } = new();
        public AdEvent<AdError> BannerLoadFailed { get; } = new();
        public AdEvent InterstitialClosed { get; } = new();
        public AdEvent<AdPlacement> Rewarded { get; } = new();
        public AdEvent<AdError> RewardedShowFailed { get; } = new();
        public void ValidateIntegration() { }
        public void Init(string appKey) { }
        public void LoadBanner(string size, BannerPosition position) { }
        public void DisplayBanner() { }
        public void HideBanner() { }
        public void LoadInterstitial() { }
        public void ShowRewardedVideo() { }
        public void OnApplicationPause(bool paused) { }
        public bool RewardedVideoShowing => false;
    }

    private sealed class NoAnalytics : IAnalytics
    {
        public void SendAdEvent(AdAnalyticsEvent kind, bool rewarded, string placementId) { }
        public void SendEvent(string eventName, IReadOnlyList<TrackerParameter> parameters) { }
    }
}
