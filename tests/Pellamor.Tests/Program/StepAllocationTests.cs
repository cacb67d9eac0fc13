using System.Runtime.CompilerServices;
using Pellamor.Engine;
using Pellamor.Game.Level;
using Pellamor.Game.Menus;
using Pellamor.LocalServices;
using Pellamor.Tests.Support;

namespace Pellamor.Tests.Program;

/// <summary>
/// A level as played through the program's composition root, on a fresh data folder each time, its second pass warm:
/// a step allocates nothing but the level's first, the clock's text when its second changes, and the little the
/// finish and the level-complete panel's opening must make.
/// </summary>
[Collection(StaticStateCollection.Name)]
public class StepAllocationTests
{
    /// <summary>The steps allowed to allocate, each for a reason of its own.</summary>
    private enum Allowed
    {
        // Every object of the level starts: the scene's load.
        FirstStep,
        // The clock's text, made again when the second it shows changes.
        ClockText,
        // The run just finished is kept with its facts (its splits, its segments) for the panel and the file; its
        // frames are read where they were recorded, and the best time is decided against the store read ahead.
        Finish,
        // The step the level-complete panel opens in: the texts of this run's times. Its objects, their lists, its
        // words and the event system's room for its buttons are made with the level.
        PanelOpening,
    }

    // The kept run's facts, the clock's last text, and on the last level its achievement's report: reading the best
    // time's file would be 1 KB more.
    private const long FinishBytes = 1792;

    // The texts of this run's times and splits, each made in one piece; the title, the par and the best before are
    // made with the level. Made at the opening, the level's texts alone would be 170 B or more past it.
    private const long PanelTextBytes = 2100;

    private sealed record Step(int Frame, long Bytes, Allowed? Why);

    private static List<Step> Played(int level)
    {
        var dataDir = Directory.CreateTempSubdirectory("pellamor-alloc").FullName;
        try
        {
            var replay = Replay.Load(Path.Combine(ShippedContent.Root, "replays", $"level{level:00}.replay"), GameBoot.ShippedBindings().Bindings!.Actions);
            var (started, error, _) = GameBoot.Start(new Options { DataDir = dataDir, Scene = replay.Scene, Headless = true, SignIn = SignInMode.Decline }, new Screen(), new RefusingUrlOpener());
            using var game = started ?? throw new InvalidOperationException(error);
            var source = new ReplaySource(replay, game.World.Input.Provider);
            game.World.Input.Source = source;
            var steps = new List<Step>(replay.Frames.Count);
            timer? clock = null;
            GameManager? manager = null;
            LevelComplete? panel = null;
            var opened = -1;
            while (!source.Finished)
            {
                // As at 60 steps a second, the saves of the steps before have landed.
                game.WaitForWrites();
                var shown = clock?.timerText?.text;
                var recorded = manager?.recordedTime ?? 0;
                var before = GC.GetAllocatedBytesForCurrentThread();
                game.World.Step();
                var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                // The finish is recorded in the step after the last checkpoint's touch, with the clock's last text.
                Allowed? why = steps.Count == 0 ? Allowed.FirstStep
                    : recorded == 0 && manager is { recordedTime: not 0 } ? Allowed.Finish
                    : !ReferenceEquals(shown, clock?.timerText?.text) ? Allowed.ClockText
                    : null;
                steps.Add(new Step(steps.Count + 1, bytes, why));
                clock ??= game.World.Find("Clock")?.GetComponent<timer>();
                manager ??= game.World.Find("GameManager")?.GetComponent<GameManager>();
                panel ??= game.World.Find("LevelComplete")?.GetComponent<LevelComplete>();
                if (opened < 0 && panel is { isOpen: true }) opened = steps.Count - 1;
            }
            Assert.True(manager is { finishedLevel: true }, $"level {level}'s replay did not finish the level");
            Assert.True(opened > 0, $"level {level}'s panel did not open");
            if (steps[opened].Why is null) steps[opened] = steps[opened] with { Why = Allowed.PanelOpening };
            return steps;
        }
        finally
        {
            Directory.Delete(dataDir, true);
        }
    }

    [Theory]
    [InlineData(11)]
    [InlineData(20)]
    public void A_level_played_warm_allocates_only_in_the_clocks_text_and_the_named_steps(int level)
    {
        Played(level);
        var steps = Played(level);
        var unexplained = steps.Where(s => s.Bytes > 0 && s.Why is null).ToList();
        Assert.True(unexplained.Count == 0,
            $"level {level}: {unexplained.Count} steps allocate unexplained: {string.Join(", ", unexplained.Select(s => $"frame {s.Frame} {s.Bytes} B"))}");
        // The clock's text allocates about once a second, never more.
        Assert.InRange(steps.Count(s => s.Why == Allowed.ClockText), 1, steps.Count / 50);
        // A copy of the run's frames would be more than eight times what the finish keeps.
        var finish = Assert.Single(steps, s => s.Why == Allowed.Finish);
        var frames = (long)finish.Frame * Unsafe.SizeOf<InputFrame>();
        Assert.True(finish.Bytes < Math.Min(frames / 8, FinishBytes), $"level {level}: the finish allocates {finish.Bytes} B, as if it read the store's file or copied the run's {frames} B of frames");
        var panel = steps.Where(s => s.Why == Allowed.PanelOpening).Sum(s => s.Bytes);
        Assert.True(panel < PanelTextBytes, $"level {level}: the panel's opening allocates {panel} B, more than this run's texts");
    }
}
