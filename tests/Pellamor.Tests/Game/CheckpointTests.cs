/*
 * Walks a bare player through checkpoints and reads back what was stored, the respawn height in
 * the player's state machine and the state of the level's panel. CheckpointLevel builds the world;
 * a test then places checkpoints with Place and moves the player onto them with MovePlayer, whose
 * step fires the contacts. Saved positions live in the progress store under keys that end in the
 * level number. The last test uses a database on disk instead, to show that a position outlives
 * the store that wrote it.
 */
using System.Numerics;
using Pellamor.Engine;
using Pellamor.Engine.StateMachines;
using Pellamor.Game.Level;
using Pellamor.Tests.Support;

namespace Pellamor.Tests.Game;

/// <summary>A level with a player body, the non-saving "CheckPoint", and whatever checkpoints a test places.</summary>
public sealed class CheckpointLevel : IDisposable
{
    /// <summary>
    /// The scene index is one above the level number, so level 7 runs in scene 8.
    /// </summary>
    public CheckpointLevel(int levelNo, bool withNonSavingCheckpoint = true)
    {
        Test = new TestWorld(levelNo + 1);
        Manager = Test.Spawn<GameManager>("GameManager", m => m.levelNo = levelNo);
        var player = Test.World.CreateObject("Player");
        player.tag = "Player";
        player.AddComponent<Rigidbody2D>();
        player.AddComponent<Collider2D>().size = new Vector2(0.8f, 1.6f);
        Machine = player.AddComponent<StateMachine>();
        Player = player.AddComponent<PlayerControl>();
        // The manager and state machine are wired in before Spawn, so they are already set when
        // the player wakes.
        Player.gmAccess = Manager;
        Player.spFSM = Machine;
        // The start at x = -50 is clear of the checkpoints, which stand at x = 10 and beyond, so
        // the first step touches none of them.
        player.transform.position = new Vector3(-50, 0, 0);
        Test.World.Spawn(player);
        // Its presence matters beyond its own contact: without an active object of this name the
        // other checkpoints save nothing.
        if (withNonSavingCheckpoint) Place("CheckPoint", "CP", new Vector3(100, 0, 0));
        Test.Step();
    }

    public TestWorld Test { get; }
    public GameManager Manager { get; }
    public PlayerControl Player { get; }
    public StateMachine Machine { get; }
    public IProgressStore Store => Test.Store;

    /// <summary>
    /// The tag decides the role: "CP" for a checkpoint, "LastCheckpoint" for the end of the level.
    /// The trigger is 1 wide and 3 high around the position, so one at (10, 2) covers x from 9.5 to
    /// 10.5 and y from 0.5 to 3.5.
    /// </summary>
    public GameObject Place(string name, string tag, Vector3 position)
    {
        var obj = Test.World.CreateObject(name);
        obj.tag = tag;
        obj.transform.position = position;
        var trigger = obj.AddComponent<Collider2D>();
        trigger.isTrigger = true;
        trigger.size = new Vector2(1, 3);
        return Test.World.Spawn(obj);
    }

    /// <summary>Puts the player at a spot and runs one step, so contacts that begin there fire.</summary>
    public void MovePlayer(float x, float y)
    {
        // The player jumps straight to the spot, so checkpoints lying between the old and new
        // positions are not touched.
        Player.transform.position = new Vector3(x, y, 0);
        Test.Step();
    }

    public void LeaveAll() => MovePlayer(-50, 0);

    public void Dispose() => Test.Dispose();
}

public class CheckpointTests
{
    [Fact]
    public void The_checkpoint_named_CheckPoint_sets_the_respawn_height_but_saves_nothing()
    {
        using var level = new CheckpointLevel(7);
        level.MovePlayer(100.3f, 0.4f);

        // The height is the checkpoint's own y plus 1, here 0 + 1, and does not depend on the
        // player's y of 0.4.
        Assert.Equal(1f, level.Machine.GetFloat("adjHeight"));
        Assert.False(level.Store.HasKey("PlayerPos.x7"));
        Assert.False(level.Store.HasKey("PlayerPos.y7"));
    }

    [Fact]
    public void A_saving_checkpoint_stores_the_players_own_position_and_a_later_one_overwrites_it()
    {
        using var level = new CheckpointLevel(7);
        level.Place("CP1", "CP", new Vector3(10, 2, 0));
        level.Place("CP2", "CP", new Vector3(20, 5, 0));

        level.MovePlayer(10.4f, 2.7f);
        // The player stands off the checkpoint's centre at (10, 2) on purpose, so that the stored
        // 10.4 and 2.7 can only be the player's position. The respawn height still follows the
        // checkpoint: 2 + 1 = 3.
        Assert.Equal(10.4f, level.Store.GetFloat("PlayerPos.x7"));
        Assert.Equal(2.7f, level.Store.GetFloat("PlayerPos.y7"));
        Assert.Equal(3f, level.Machine.GetFloat("adjHeight"));

        level.MovePlayer(19.6f, 5.9f);
        Assert.Equal(19.6f, level.Store.GetFloat("PlayerPos.x7"));
        Assert.Equal(5.9f, level.Store.GetFloat("PlayerPos.y7"));
        Assert.Equal(6f, level.Machine.GetFloat("adjHeight"));
    }

    [Fact]
    public void Level_1_logs_x_then_y_with_each_save()
    {
        using var level = new CheckpointLevel(1);
        level.Place("CP1", "CP", new Vector3(10, 2, 0));
        level.MovePlayer(10.25f, 2.5f);

        // The whole log is compared, so the save must write these two lines and nothing else may
        // be logged.
        Assert.Equal(["10.25", "2.5"], level.Test.Log.Lines);
    }

    [Fact]
    public void Without_an_active_CheckPoint_object_no_checkpoint_saves()
    {
        using var level = new CheckpointLevel(3, withNonSavingCheckpoint: false);
        level.Place("CP1", "CP", new Vector3(10, 2, 0));
        level.MovePlayer(10f, 2f);

        // The contact did happen, as the height of 2 + 1 shows; only the saving is missing.
        Assert.Equal(3f, level.Machine.GetFloat("adjHeight"));
        Assert.False(level.Store.HasKey("PlayerPos.x3"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(21)]
    public void A_level_number_outside_1_to_20_saves_and_deletes_nothing(int levelNo)
    {
        using var level = new CheckpointLevel(levelNo);
        // A value planted under x catches both errors: a save would turn 4 into 10, and a finish
        // that forgets the position would delete the key. The y key is left out, so a save would
        // also show by creating it.
        level.Store.SetFloat($"PlayerPos.x{levelNo}", 4f);
        level.Place("CP1", "CP", new Vector3(10, 2, 0));
        level.Place("End", "LastCheckpoint", new Vector3(30, 2, 0));
        level.MovePlayer(10f, 2f);
        level.MovePlayer(30f, 2f);

        // The finish itself does not depend on the level number; only the store is left alone.
        Assert.True(level.Manager.finishedLevel);
        Assert.Equal(4f, level.Store.GetFloat($"PlayerPos.x{levelNo}"));
        Assert.False(level.Store.HasKey($"PlayerPos.y{levelNo}"));
    }

    [Fact]
    public void The_last_checkpoint_finishes_the_level_forgets_the_position_and_the_panel_hides()
    {
        using var level = new CheckpointLevel(4);
        var panel = level.Test.World.Spawn(level.Test.World.CreateObject("WatchAdPanel"));
        level.Manager.watchAdPanel = panel;
        level.Place("CP1", "CP", new Vector3(10, 2, 0));
        level.Place("End", "LastCheckpoint", new Vector3(30, 2, 0));

        level.MovePlayer(10f, 2f);
        // With a position saved by the first checkpoint the panel stays shown. The same call after
        // the finish hides it, because the keys are gone by then.
        TestWorld.Invoke(level.Manager, "SpawnOnCheckpoint");
        Assert.True(panel.activeSelf);

        level.MovePlayer(30f, 2f);
        Assert.True(level.Manager.finishedLevel);
        Assert.False(level.Store.HasKey("PlayerPos.x4"));
        Assert.False(level.Store.HasKey("PlayerPos.y4"));
        TestWorld.Invoke(level.Manager, "SpawnOnCheckpoint");
        Assert.False(panel.activeSelf);
    }

    [Fact]
    public void Returning_to_the_saved_position_keeps_it_and_can_be_repeated()
    {
        using var level = new CheckpointLevel(9);
        level.Store.SetFloat("PlayerPos.x9", 12.5f);
        level.Store.SetFloat("PlayerPos.y9", 3.25f);

        for (var i = 0; i < 2; i++)
        {
            // Moving away first makes each return a real move, and the second round would fail if
            // the first had used up the saved position.
            level.MovePlayer(40f, 8f);
            level.Player.SwitchToSavedCheckPoint(9);
            Assert.Equal(new Vector3(12.5f, 3.25f, 0), level.Player.transform.position);
        }
        Assert.True(level.Store.HasKey("PlayerPos.x9"));
    }

    [Theory]
    [InlineData(9, 0f, 0f)] // nothing saved: the origin
    [InlineData(0, 40f, 8f)] // not a level: nothing happens
    [InlineData(21, 40f, 8f)]
    public void Returning_without_a_saved_position(int levelNo, float x, float y)
    {
        using var level = new CheckpointLevel(9);
        // The player waits at (40, 8), so a row that expects those numbers means the call left the
        // player alone, while (0, 0) means missing keys were read as zero.
        level.MovePlayer(40f, 8f);
        level.Player.SwitchToSavedCheckPoint(levelNo);
        Assert.Equal(new Vector3(x, y, 0), level.Player.transform.position);
    }

    [Fact]
    public void A_saved_position_survives_a_new_visit_of_the_level_and_shows_the_panel()
    {
        var dir = Directory.CreateTempSubdirectory("pellamor-cp").FullName;
        try
        {
            // The first store is closed before the second opens on the same folder, so the
            // position has to come from disk and not from memory.
            using (var store = SqliteProgressStore.Open(dir, new ListLog())) store.SetFloats([new("PlayerPos.x5", 8f), new("PlayerPos.y5", 2f)]);
            using var reopened = SqliteProgressStore.Open(dir, new ListLog());
            var world = new World(new WorldOptions { Bindings = ShippedContent.NewBindings(), Store = reopened, Log = new ListLog(), Services = new ServiceRegistry().Add(ShippedContent.Levels) });
            world.SceneManager.LoadEmpty(6);
            var panel = world.Spawn(world.CreateObject("WatchAdPanel"));
            // Hidden beforehand, so that only SpawnOnCheckpoint can be what shows it.
            panel.SetActive(false);
            var managerObject = world.CreateObject("GameManager");
            var manager = managerObject.AddComponent<GameManager>();
            manager.levelNo = 5;
            manager.watchAdPanel = panel;
            world.Spawn(managerObject);

            TestWorld.Invoke(manager, "SpawnOnCheckpoint");
            Assert.True(panel.activeSelf);
        }
        finally
        {
            // The reopened store is scoped to the try block and so is disposed before this runs;
            // the folder is not deleted under an open database.
            Directory.Delete(dir, true);
        }
    }
}
