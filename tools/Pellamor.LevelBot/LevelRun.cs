using System.Numerics;
using Pellamor.Engine;
using Pellamor.Engine.StateMachines;
using Pellamor.Game.Controls;
using Pellamor.Game.Level;
using Pellamor.Runs;

namespace Pellamor.LevelBot;

/// <summary>One level loaded in a world of its own, with what a try watches: the player's state, its checkpoint, the finish.</summary>
public sealed class LevelRun : IDisposable
{
    private readonly SqliteProgressStore store;
    private readonly StateMachine machine;
    private readonly GameManager manager;

    private readonly Platformer movement;

    private LevelRun(SqliteProgressStore store, World world, StateMachine machine, GameManager manager)
    {
        this.store = store;
        World = world;
        this.machine = machine;
        this.manager = manager;
        movement = machine.states.SelectMany(s => s.update).OfType<Platformer>().FirstOrDefault()
            ?? throw new InvalidOperationException("the player's state machine has no Platformer");
    }

    public World World { get; }

    public bool Dead => machine.currentState == "Dead";

    public Vector2 Position => new(machine.transform.position.X, machine.transform.position.Y);

    /// <summary>The player's box, what a hazard must touch to kill it.</summary>
    public (Vector2 Min, Vector2 Max) Box => machine.gameObject.GetComponent<Collider2D>() is { } box
        ? (box.center - box.size / 2, box.center + box.size / 2)
        : (Position, Position);

    public bool Grounded => movement.grounded;

    public Vector2 Velocity => movement.velocity;

    /// <summary>The input axis the player runs by.</summary>
    public string RunAxis => movement.axis;

    /// <summary>Standing still on the level's own ground, not on anything that moves: a wait here can be as long as it likes.</summary>
    public bool Still => movement.grounded && movement.standingOn is null && movement.velocity == Vector2.Zero;

    /// <summary>On the level's own ground, not on anything that moves: where a lost try can step back to.</summary>
    public bool OnGround => movement.grounded && movement.standingOn is null;

    public bool Finished => manager is { finishedLevel: true, recordedTime: > 0 };

    public float Time => manager.recordedTime;

    public int Respawns => manager.respawnCount;

    /// <summary>Where a death puts the player back: the x of the last checkpoint touched, or null for the start.</summary>
    public float? Checkpoint => machine.GetBool("checkpointTouched") ? machine.GetFloat("respawnX") : null;

    /// <summary>Kills the player as a hazard would: a try put back at its checkpoint on purpose.</summary>
    public void Kill() => machine.Send("Died");

    public static LevelRun Start(HeadlessGame game, int levelNo)
    {
        var store = SqliteProgressStore.InMemory();
        var log = new LastLine();
        // No ad fills: a death's video would stop the run for its length, which a player can skip.
        var world = game.NewWorld(store, log, LocalServices.AdFill.Never);
        if (!world.SceneManager.LoadNow(levelNo + 1))
        {
            store.Dispose();
            throw new InvalidOperationException($"level {levelNo} cannot be loaded: {log.Last}");
        }
        var machine = world.Find("Player")?.GetComponent<StateMachine>() ?? throw new InvalidOperationException($"level {levelNo} has no Player with its state machine");
        var manager = world.Find("GameManager")?.GetComponent<GameManager>() ?? throw new InvalidOperationException($"level {levelNo} has no GameManager");
        return new LevelRun(store, world, machine, manager);
    }

    public void Dispose() => store.Dispose();

    private sealed class LastLine : ILog
    {
        public string Last { get; private set; } = "";
        public void Write(string line) => Last = line;
    }
}
