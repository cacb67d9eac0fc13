using Pellamor.Desktop;
using Pellamor.Engine;
using Pellamor.Game.Level;
using Pellamor.LocalServices;
using Pellamor.Runs;
using Pellamor.Tests.Support;

namespace Pellamor.Tests.Program;

/// <summary>
/// The world drawn from the kept draw lists makes, call for call, the frame drawn from a walk of the whole tree:
/// every frame of whole levels, with afterimages coming and going, planks crumbling and coming back, lifts carrying
/// the player (a change of parent), checkpoint flags running up and timed spikes switching.
/// </summary>
// Playing a level moves the class-wide level clock, which another test playing at once would move too.
[Collection(StaticStateCollection.Name)]
public class DrawListWindowOrderTests
{
    // Level 4's lifts, 6's crumbling planks, 11's timed spikes, 15's crushers; every level has afterimages and flags.
    // At 1280 the walk leaves out the mechanics asleep far away; at 3200 it takes every one.
    [Theory]
    [InlineData(4, 1280)]
    [InlineData(6, 1280)]
    [InlineData(11, 1280)]
    [InlineData(15, 3200)]
    public void Every_frame_of_a_level_drawn_from_the_kept_lists_is_the_frame_drawn_from_a_walk_of_the_tree(int level, int width)
    {
        var (game, error) = HeadlessGame.Open(ShippedContent.Root);
        Assert.True(game is not null, error);
        using var store = SqliteProgressStore.InMemory();
        var world = game.NewWorld(store, new ListLog());
        var replay = Replay.Load(Path.Combine(ShippedContent.Root, "replays", $"level{level:00}.replay"), ShippedContent.Actions);
        Assert.True(world.SceneManager.LoadNow(replay.Scene));
        var source = new ReplaySource(replay, world.Input.Provider);
        world.Input.Source = source;
        var manager = world.Find("GameManager")!.GetComponent<GameManager>()!;
        var art = ShippedArt.Layout();
        var keptCalls = new DrawLog();
        var walkedCalls = new DrawLog();
        var kept = new WorldRenderer(keptCalls, art) { walksTree = false };
        var walked = new WorldRenderer(walkedCalls, art) { walksTree = true };
        var frames = 0;
        var drawnMost = 0;
        while (!source.Finished && !manager.finishedLevel)
        {
            world.Step();
            keptCalls.Calls.Clear();
            walkedCalls.Calls.Clear();
            kept.Draw(world, width, 720);
            walked.Draw(world, width, 720);
            if (!DrawLog.Same(walkedCalls.Calls, keptCalls.Calls, pixels: 0))
            {
                var at = walkedCalls.Calls.Zip(keptCalls.Calls).TakeWhile(p => p.First.ToString() == p.Second.ToString()).Count();
                Assert.Fail($"level {level}, frame {frames}: {walkedCalls.Calls.Count} calls walked, {keptCalls.Calls.Count} kept; first difference at call {at}: "
                    + $"{walkedCalls.Calls.ElementAtOrDefault(at)} against {keptCalls.Calls.ElementAtOrDefault(at)}");
            }
            drawnMost = Math.Max(drawnMost, keptCalls.Calls.Count);
            frames++;
        }
        Assert.True(manager.finishedLevel, $"level {level}'s replay did not finish it");
        Assert.True(drawnMost > 50, $"level {level} drew at most {drawnMost} calls a frame");
    }
}
