/*
 * Builds the level that the frame benchmarks step, and counts its objects so that a setup can
 * prove the level came out as planned. Build fills the given world one root at a time, setting up
 * each tree before handing it to Spawn, and returns handles to the parts a benchmark checks or
 * alters. The constants and the Player and Platform values are also read by the plain loop that
 * repeats the same moves, so a change here alters both workloads. No state is kept between calls.
 */
using System.Numerics;
using Pellamor.Engine;
using Pellamor.Game.Level;

namespace Pellamor.Bench.Frame;

/// <summary>
/// A level of 500 objects, 30 of them updating: the level manager, the clock (with its text), 27 moving platforms
/// and the player, a body that shuttles through a row of triggers. The other 470 are still: the canvas and its
/// text, 120 trigger hazards under one parent (as a tile layer places spikes), 346 scenery blocks under another,
/// and those two parents.
/// </summary>
public static class FrameScene
{
    /// <summary>
    /// Has to match what Build creates: 120 spikes, 346 blocks, 27 platforms and 7 single objects
    /// (manager, canvas, its text, clock, player and the two parents) make 500.
    /// </summary>
    public const int Objects = 500;
    public const int Updating = 30;
    public const int Platforms = 27;
    public const int Triggers = 120;
    public const int Scenery = 346;

    /// <summary>The body's box: it crosses every trigger and turns just past the last one.</summary>
    public static readonly Vector3 PlayerLow = new(-1f, 0f, 0f);
    /// <summary>
    /// The last trigger is centred at x = 119.5, so the body has left it before the turn at x =
    /// 121.
    /// </summary>
    public static readonly Vector3 PlayerHigh = new(Triggers + 1f, 0f, 0f);
    public static readonly Vector3 PlayerVelocity = new(6f, 0f, 0f);

    /// <summary>
    /// Platforms start two units apart, at heights that cycle through 5, 6 and 7. Index 4 starts at
    /// (8, 6), moves along x and has the box (6, 4) to (10, 8).
    /// </summary>
    public static Vector3 PlatformStart(int i) => new(2f * i, 5f + i % 3, 0f);
    public static Vector3 PlatformVelocity(int i) => i % 2 == 0 ? new(1.5f, 0f, 0f) : new(0f, 1f, 0f);
    public static Vector3 PlatformLow(int i) => PlatformStart(i) - new Vector3(2f, 2f, 0f);
    public static Vector3 PlatformHigh(int i) => PlatformStart(i) + new Vector3(2f, 2f, 0f);

    public sealed record Handles(GameManager Manager, timer Clock, Text ClockText, ContactCounter PlayerContacts);

    public static Handles Build(World world)
    {
        world.SceneManager.LoadEmpty(2, "Level01");

        var manager = world.CreateObject("GameManager").AddComponent<GameManager>();
        manager.levelNo = 1;

        var canvas = world.CreateObject("Canvas");
        var clockText = world.CreateObject("TimerText", canvas).AddComponent<Text>();
        // The benchmark setup takes a text still equal to this string as a clock that did not run,
        // so the two must stay the same.
        clockText.text = "00 : 00";
        world.Spawn(canvas);

        var clockObject = world.CreateObject("Clock");
        var clock = clockObject.AddComponent<timer>();
        // Manager and text are assigned before the clock is spawned, so it never enters the world
        // half wired.
        clock.gmAccess = manager;
        clock.timerText = clockText;
        world.Spawn(clockObject);
        world.Spawn(manager.gameObject);

        var player = world.CreateObject("Player");
        player.tag = "Player";
        player.transform.position = PlayerLow;
        player.AddComponent<Rigidbody2D>();
        var body = player.AddComponent<Collider2D>();
        body.size = new Vector2(0.8f, 1.6f);
        body.offset = new Vector2(0f, 0.8f);
        var playerShuttle = player.AddComponent<Shuttle>();
        playerShuttle.velocity = PlayerVelocity;
        playerShuttle.low = PlayerLow;
        playerShuttle.high = PlayerHigh;
        var contacts = player.AddComponent<ContactCounter>();
        world.Spawn(player);

        for (var i = 0; i < Platforms; i++)
        {
            var platform = world.CreateObject($"Platform{i}");
            platform.transform.position = PlatformStart(i);
            var shuttle = platform.AddComponent<Shuttle>();
            shuttle.velocity = PlatformVelocity(i);
            shuttle.low = PlatformLow(i);
            shuttle.high = PlatformHigh(i);
            world.Spawn(platform);
        }

        var hazards = world.CreateObject("Hazards");
        for (var i = 0; i < Triggers; i++)
        {
            var spike = world.CreateObject($"Spikes{i}", hazards);
            // Indexes 0, 10 and so on up to 110 give 12 CP triggers; the other 108 are Hazard.
            spike.tag = i % 10 == 0 ? "CP" : "Hazard";
            spike.transform.localPosition = new Vector3(i + 0.5f, 0f, 0f);
            var trigger = spike.AddComponent<Collider2D>();
            trigger.size = new Vector2(0.5f, 0.5f);
            trigger.offset = new Vector2(0f, 0.25f);
            trigger.isTrigger = true;
        }
        world.Spawn(hazards);

        var scenery = world.CreateObject("Scenery");
        for (var i = 0; i < Scenery; i++)
        {
            var block = world.CreateObject($"Block{i}", scenery);
            // Integer division picks the row, 120 blocks to each: i = 345 lands at x = 105, y =
            // -3.
            block.transform.localPosition = new Vector3(i % 120, -1f - i / 120, 0f);
        }
        world.Spawn(scenery);

        return new Handles(manager, clock, clockText, contacts);
    }

    /// <summary>Every object of the loaded scenes, children included.</summary>
    public static int CountObjects(World world)
    {
        var count = 0;
        foreach (var root in world.SceneManager.activeScene.RootObjects) count += CountTree(root);
        return count;
    }

    /// <summary>
    /// Counts the object itself, then its descendants, so a leaf gives 1 and the Hazards tree 121.
    /// </summary>
    private static int CountTree(GameObject obj)
    {
        var count = 1;
        foreach (var child in obj.transform.Children) count += CountTree(child.gameObject);
        return count;
    }
}
