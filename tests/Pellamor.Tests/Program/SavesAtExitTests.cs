/*
 * Plays the level-one replay without a window on a temporary data folder, disposes the game at a
 * chosen step, then reads the folder back. Start boots the game and puts the replay in as its
 * input; each test steps until a key appears in the store or the replay runs out. The checks come
 * after the game's using block, through a newly opened store and the files themselves, so they see
 * what reached the disk and not what the game held in memory.
 */
using Pellamor.Engine;
using Pellamor.Game.Services;
using Pellamor.LocalServices;
using Pellamor.Tests.Support;

namespace Pellamor.Tests.Program;

/// <summary>The game leaves the step the moment a checkpoint is touched; its save and analytics line are on the disk when it exits.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class SavesAtExitTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("pellamor-exit").FullName;

    /// <summary>
    /// The two counters are static and would carry over into later tests in the same process.
    /// </summary>
    public void Dispose()
    {
        AdsManager.playPressed = 0;
        AdsManager.globalPlayPressed = 0;
        Directory.Delete(dir, true);
    }

    /// <summary>
    /// Loads the file anew at each read, so Start reads it twice: for the scene, then for the
    /// input.
    /// </summary>
    private static Replay LevelOne => Replay.Load(Path.Combine(ShippedContent.Root, "replays", "level01.replay"), ShippedContent.Actions);

    /// <summary>
    /// The caller owns the game and must dispose it; that is the exit these tests are about.
    /// </summary>
    private GameBoot Start()
    {
        var (game, error, _) = GameBoot.Start(new Options { DataDir = dir, Scene = LevelOne.Scene, Headless = true, SignIn = SignInMode.Decline }, new Screen(), new RefusingUrlOpener());
        Assert.True(game is not null, error);
        game.World.Input.Source = new ReplaySource(LevelOne, game.World.Input.Provider);
        return game;
    }

    [Fact]
    public void A_game_closed_on_the_step_that_saves_a_checkpoint_has_the_position_and_its_event_on_the_disk()
    {
        float? saved;
        using (var game = Start())
        {
            var source = (ReplaySource)game.World.Input.Source;
            // Stops on the very step that stores the position, leaving no later step in which the
            // save could land.
            do game.World.Step();
            while (!source.Finished && !game.World.Store.HasKey("PlayerPos.x1"));
            saved = game.World.Store.HasKey("PlayerPos.x1") ? game.World.Store.GetFloat("PlayerPos.x1") : null;
        }

        Assert.NotNull(saved);
        using var store = SqliteProgressStore.Open(dir, new ListLog());
        // NaN stands for a missing key, which therefore cannot pass for a real position such as 0.
        Assert.Equal(saved, store.GetFloat("PlayerPos.x1", float.NaN));
        Assert.True(store.HasKey("PlayerPos.t1"));
        var events = File.ReadAllLines(Path.Combine(dir, LocalAnalytics.FileName));
        Assert.Contains(events, line => line.Contains("\"checkpoint_reached\"", StringComparison.Ordinal));
    }

    [Fact]
    public void A_game_closed_on_the_step_after_its_finish_has_the_best_time_and_the_kept_run_on_the_disk()
    {
        float time;
        using (var game = Start())
        {
            var source = (ReplaySource)game.World.Input.Source;
            while (!source.Finished && !game.World.Store.HasKey("LvlTrec1")) game.World.Step();
            time = game.World.Store.GetFloat("LvlTrec1", float.NaN);
            // One step past the one that stored the time, then the game closes.
            game.World.Step();
        }

        using var store = SqliteProgressStore.Open(dir, new ListLog());
        Assert.Equal(time, store.GetFloat("LvlTrec1", float.NaN));
        var kept = Replay.Load(Path.Combine(dir, Pellamor.Game.Racing.BestRuns.FolderName, Pellamor.Game.Racing.BestRuns.FileName(1)), ShippedContent.Actions);
        // The kept run and the store must agree on the time exactly, with no tolerance.
        Assert.Equal(time, kept.Facts!.Time);
    }
}
