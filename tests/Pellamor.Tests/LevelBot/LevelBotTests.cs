using Pellamor.Engine;
using Pellamor.LevelBot;
using Pellamor.Runs;
using Pellamor.Tests.Support;

namespace Pellamor.Tests.LevelBot;

/// <summary>The difficulty bot: its sloppy hand, what it reports of the shipped levels, and the page it writes.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class LevelBotTests
{
    private static readonly InputActions Actions = ShippedContent.Actions;
    private static int Jump => Actions.ButtonIndex("Jump");
    private static int Run => Actions.AxisIndex("Horizontal");

    /// <summary>80 frames: running right from frame 5 to 60; Jump held from 10 to 20, and tapped within one step at 40.</summary>
    private static List<InputFrame> Solution()
    {
        var frames = new List<InputFrame>();
        Span<short> axes = stackalloc short[Actions.Axes.Count];
        for (var f = 0; f < 80; f++)
        {
            axes.Clear();
            axes[Run] = (short)(f is >= 5 and < 60 ? 100 : 0);
            var held = f is >= 10 and < 20 ? 1u << Jump : 0;
            var pressed = f is 10 or 40 ? 1u << Jump : 0;
            var released = f is 20 or 40 ? 1u << Jump : 0;
            frames.Add(new InputFrame(held, pressed, released, InputFrame.PackAxes(axes)));
        }
        return frames;
    }

    private static List<InputFrame> Attempt(int jitter, int from, int seed)
    {
        var input = new JitteredInput(Solution(), Actions, jitter);
        input.Restart(from, new Random(seed));
        var frames = new List<InputFrame>();
        while (!input.Finished) frames.Add(input.Next());
        return frames;
    }

    private static List<int> Edges(List<InputFrame> frames, Func<InputFrame, bool> edge) =>
        frames.Select((f, i) => (f, i)).Where(x => edge(x.f)).Select(x => x.i).ToList();

    [Fact]
    public void With_no_error_the_attempt_is_the_solution_frame_for_frame()
    {
        Assert.Equal(Solution(), Attempt(0, 0, 1));
        Assert.Equal(Solution().Skip(30), Attempt(0, 30, 1));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(6)]
    public void Every_press_release_and_change_of_the_run_moves_by_at_most_the_jitter(int jitter)
    {
        var moved = new HashSet<int>();
        for (var seed = 0; seed < 40; seed++)
        {
            var frames = Attempt(jitter, 0, seed);
            var presses = Edges(frames, f => f.WasPressed(Jump));
            var releases = Edges(frames, f => f.WasReleased(Jump));
            var runs = Edges(frames, f => f.AxisHundredths(Run) == 100);

            Assert.Equal(2, presses.Count);
            Assert.Equal(2, releases.Count);
            Assert.InRange(presses[0], 10 - jitter, 10 + jitter);
            Assert.InRange(releases[0], 20 - jitter, 20 + jitter);
            Assert.InRange(presses[1], 40 - jitter, 40 + jitter);
            // A tap within one step is held for a step at least.
            Assert.InRange(releases[1], presses[1] + 1, 41 + jitter);
            Assert.InRange(runs[0], 5 - jitter, 5 + jitter);
            Assert.InRange(runs[^1], 59 - jitter, 59 + jitter);
            Assert.Equal(runs.Count, runs[^1] - runs[0] + 1);
            moved.Add(presses[0]);
        }
        // The draws differ from attempt to attempt, across the whole range.
        Assert.Equal(2 * jitter + 1, moved.Count);
    }

    [Fact]
    public void An_attempt_taken_up_mid_hold_presses_again_and_never_before_it_starts()
    {
        for (var seed = 0; seed < 20; seed++)
        {
            var frames = Attempt(3, 15, seed);
            var presses = Edges(frames, f => f.WasPressed(Jump));
            Assert.InRange(presses[0], 0, 3);
            Assert.InRange(Edges(frames, f => f.WasReleased(Jump))[0], 5 - 3, 5 + 3);
            Assert.InRange(Edges(frames, f => f.AxisHundredths(Run) == 100)[0], 0, 3);
        }
    }

    private static IReadOnlyList<LevelTally> Play(int jitter, int tries, int[]? levels)
    {
        var (game, error) = HeadlessGame.Open(ShippedContent.Root);
        Assert.True(game is not null, error);
        var options = new BotOptions { Levels = levels, Tries = tries, Jitter = jitter, Seed = 1, Workers = 1 };
        return new Bot(game, ShippedContent.Root, options).Run(TextWriter.Null);
    }

    // The committed solutions finish their levels as recorded, so a hand with no error finishes every try of every
    // level in the solution's time: the whole bot's run, at two tries a level.
    [Fact]
    public void A_perfect_hand_finishes_every_try_of_every_level_in_the_solutions_time()
    {
        var levels = Play(jitter: 0, tries: 2, levels: null);
        Assert.Equal(Enumerable.Range(1, ShippedContent.Levels.Count), levels.Select(l => l.LevelNo));
        foreach (var level in levels)
        {
            Assert.Equal((2, 2), (level.Tries, level.Finished));
            Assert.Equal(level.SolutionTime, level.MedianTime);
        }
        Assert.Equal([0, 0], levels.Take(2).Select(l => l.Deaths));
    }

    [Fact]
    public void A_clumsy_hand_dies_and_finishes_fewer_tries_and_the_same_seed_plays_the_same()
    {
        var clumsy = Play(jitter: 12, tries: 4, levels: [1, 2]);
        foreach (var level in clumsy)
        {
            Assert.True(level.FinishedShare < 1, $"level {level.LevelNo}: every try finished with edges 12 frames off");
            Assert.True(level.DeathsPerTry >= 1, $"level {level.LevelNo}: {level.DeathsPerTry} deaths a try");
        }
        var again = Play(jitter: 12, tries: 4, levels: [1, 2]);
        Assert.Equal(clumsy.Select(l => (l.Finished, l.Deaths, l.RetakesPerTry)), again.Select(l => (l.Finished, l.Deaths, l.RetakesPerTry)));
    }

    // Put back at a checkpoint, a hand with no error waits until the moving parts it meets next are as the
    // solution met them, and times them again wherever the solution stood waiting: it dies no more, unless the bot
    // says no such moment came within its wait. A player put back stands where the solution ran, so it takes the
    // solution up a pixel or two off its path, and a lift whose cycle is not a whole number of steps comes back to
    // the solution's moment only within half a step; after these checkpoints that is enough to die once more (after
    // level 4's second, at a jump off the ground the solution makes with no pixel to spare; after level 6's first
    // two, running off the lift at tile 73 onto the very edge of the ground, a pixel short). After level 19's fourth
    // the solution stands within a crusher's reach, which is no wait to stretch: timed from the stand before it, the
    // try meets the crusher there as the solution did.
    private static readonly HashSet<(int Level, int Frame)> OffByAPixel = [(4, 451), (6, 11), (6, 151)];

    [Fact]
    public void A_perfect_hand_killed_after_each_checkpoint_finishes_with_no_further_death_unless_it_says_it_was_out_of_step()
    {
        var (game, error) = HeadlessGame.Open(ShippedContent.Root);
        Assert.True(game is not null, error);
        var faults = new List<string>();
        foreach (var level in Enumerable.Range(1, ShippedContent.Levels.Count))
        {
            var solution = Pellamor.LevelBot.Solution.Play(game, ShippedContent.Root, level);
            var tries = new Tries(game, solution, jitter: 0, seed: 1);
            foreach (var touched in solution.CheckpointFrames.Where(f => f + KilledAfter < solution.Frames && !OffByAPixel.Contains((level, f))))
            {
                var result = tries.Play(0, dieAt: touched + KilledAfter);
                if (result.OutOfStep == 0 && result is not { Finished: true, Deaths: 1 })
                {
                    faults.Add($"level {level}, the checkpoint touched at frame {touched}: {result}");
                }
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    private const int KilledAfter = 30;

    // These tries of level 19 miss the kick off its last wall and fall back onto the spring at its foot, which throws
    // them up at the wall again and again once the solution's input is all played: counted lost, each steers back
    // onto the ground it last stood on, is taken up there, climbs and finishes.
    [Theory]
    [InlineData(6)]
    [InlineData(46)]
    public void A_try_left_bouncing_on_a_spring_with_its_input_all_played_steps_back_and_climbs_again(int tryNo)
    {
        var (game, error) = HeadlessGame.Open(ShippedContent.Root);
        Assert.True(game is not null, error);
        var tries = new Tries(game, Pellamor.LevelBot.Solution.Play(game, ShippedContent.Root, 19), jitter: 2, seed: 1);
        var result = tries.Play(tryNo);
        Assert.True(result is { Finished: true, Retakes: > 0 }, $"level 19, try {tryNo}: {result}");
    }

    // Each level as (finished, finished without a death), in hundredths of its 100 tries.
    [Theory]
    [InlineData(new[] { 100, 100, 100, 95 }, new[] { 75, 60, 52, 30 }, new string[0])]
    [InlineData(new[] { 100, 100, 100 }, new[] { 70, 35, 50 }, new[] { "Level 2 (35.0 % finish without a death) is much harder than level 3 (50.0 %)." })]
    [InlineData(new[] { 100, 100, 100 }, new[] { 40, 30, 40 }, new string[0])]
    [InlineData(new[] { 100, 90, 2 }, new[] { 60, 30, 0 }, new[] { "Level 3 is finished by only 2.0 % of tries." })]
    [InlineData(new[] { 4, 100 }, new[] { 4, 30 }, new[] { "Level 1 is finished by only 4.0 % of tries.", "Level 1 (4.0 % finish without a death) is much harder than level 2 (30.0 %)." })]
    public void The_page_names_a_level_much_harder_than_the_next_by_its_clean_finishes_and_one_almost_never_finished(int[] finished, int[] clean, string[] faults)
    {
        var tallies = finished.Select((done, i) =>
        {
            var tally = new LevelTally(i + 1, 20);
            for (var t = 0; t < 100; t++) tally.Add(new TryResult(t < done, t < clean[i] ? 0 : 1, 0, 0, t < done ? 25 : null));
            return tally;
        }).ToList();

        Assert.Equal(faults, LevelsPage.Faults(tallies));
    }

    [Fact]
    public void The_curve_is_a_picture_of_the_levels_bars()
    {
        var tallies = new[] { 1.0, 0.5 }.Select((share, i) =>
        {
            var tally = new LevelTally(i + 1, 20);
            for (var t = 0; t < 10; t++) tally.Add(new TryResult(t < share * 10, t, 0, 0, 20));
            return tally;
        }).ToList();
        var path = Path.Combine(Path.GetTempPath(), $"pellamor-curve-{Guid.NewGuid():N}.png");
        try
        {
            CurvePlot.Write(tallies, path, Path.Combine(ShippedContent.Root, "fonts", "DejaVuSans.ttf"), "two levels");
            var png = PngPixels.Read(path);
            Assert.Equal((1100, 520), (png.Width, png.Height));
            // The first level's bar reaches twice as high as the second's: its colour counted up each bar, clear of the deaths' line.
            int BarHeight(int x, int colour) => Enumerable.Range(0, png.Height).Count(y => png[x, y] == colour);
            Assert.InRange(BarHeight(80 + 235 - 20, 0x56B4E9), 356, 361);
            Assert.InRange(BarHeight(80 + 705 - 20, 0x56B4E9), 176, 181);
            // Beside each, the tries that never died: only the first try of each level (deaths 0, 1, 2 ...), a tenth.
            Assert.InRange(BarHeight(80 + 235 + 20, 0x0072B2), 34, 38);
            Assert.InRange(BarHeight(80 + 705 + 20, 0x0072B2), 34, 38);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Theory]
    [InlineData("--tries 0", "--tries: '0' is not a whole number from 1 to 1000000")]
    [InlineData("--levels 5-2", "--levels: '5-2' is not a list of levels such as 3 or 1-5,9")]
    [InlineData("--jitter -1", "--jitter: '-1' is not a whole number of frames from 0 to 60")]
    [InlineData("--workers", "--workers needs a value")]
    [InlineData("--fast 1", "unknown option '--fast'")]
    public void A_bad_option_is_said_as_it_is(string line, string message)
    {
        var (options, error) = BotOptions.Parse(line.Split(' '));
        Assert.Null(options);
        Assert.Equal(message, error);
    }

    [Fact]
    public void A_workers_line_reads_back_as_the_try_it_tells()
    {
        var tries = new[] { new TryResult(true, 3, 1, 2, 41.25f), new TryResult(false, 30, 2, 0, null) };
        Assert.Equal(tries, tries.Select((t, i) => Bot.ParseLine(Bot.Line(i, t))!.Value));
    }
}
