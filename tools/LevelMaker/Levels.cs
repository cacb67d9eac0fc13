/*
 * Lays out levels 4 to 20 as chains of calls on a Course. Build picks the method for a level
 * number; that method makes a new Course, adds pieces from left to right and returns what Finish
 * gives back. The order of calls is the map itself: a piece begins at the column and ground height
 * where the one before it left the cursor, so a change early in a chain moves what follows. Course
 * throws when the ground would sink below 1, and it starts at 3, so a deep descent needs earlier
 * climbs to pay for it. Nothing is kept between calls.
 */
namespace Pellamor.LevelMaker;

/// <summary>
/// Levels 4 to 20, each a course of pieces. A new idea every few levels, first met where a slip costs little (a
/// trench to climb out of, a floor under the drop), then over lava and pits, then mixed with the ideas before it.
/// Pages of five: meadow (1-5), caves (6-10), factory (11-15), sky (16-20).
/// </summary>
internal static class Levels
{
    /// <summary>
    /// These bounds cover the same numbers as the cases in Build. Change them together with the
    /// cases, or a loop from First to Last would miss a level or run into the exception.
    /// </summary>
    public const int First = 4;
    public const int Last = 20;

    /// <summary>
    /// The number passed to the Course constructor in each method must match its case, because the
    /// look comes from it: (10 - 1) / 5 is 1, the caves, while (11 - 1) / 5 is 2, the factory. Any
    /// number outside 4 to 20 throws, levels 1 to 3 included.
    /// </summary>
    public static Course Build(int level) => level switch
    {
        4 => Level04(),
        5 => Level05(),
        6 => Level06(),
        7 => Level07(),
        8 => Level08(),
        9 => Level09(),
        10 => Level10(),
        11 => Level11(),
        12 => Level12(),
        13 => Level13(),
        14 => Level14(),
        15 => Level15(),
        16 => Level16(),
        17 => Level17(),
        18 => Level18(),
        19 => Level19(),
        20 => Level20(),
        _ => throw new ArgumentOutOfRangeException(nameof(level), $"no level {level}"),
    };

    /// <summary>Lifts: the first over a trench one can climb out of, then over lava, then two in a row.</summary>
    private static Course Level04()
    {
        // The constructor has already laid columns 1 to 6, so this Flat(6) covers columns 7 to 12
        // and the gap begins at column 13.
        var c = new Course(4);
        c.Flat(6).Gap(2).Flat(2).Spikes(2).Flat(3);
        c.Ferry(8, below: Below.Trench, pause: 1.0f);
        // With its default run of 5, a checkpoint called at column 40 lays columns 40 to 44 and
        // puts its mark at 42.5, leaving flat ground on both sides of it before the next piece.
        c.Checkpoint();
        // The step up of 1 and the gap's rise of -1 cancel out, so the next lift starts at the
        // height the checkpoint had.
        c.Step(1).Gap(3, rise: -1).Flat(2);
        c.Ferry(10, speed: 3.5f);
        c.Checkpoint();
        c.Spikes(1).Stones(2, below: Below.Lava).Flat(3);
        c.Ferries(16, speed: 3.5f);
        c.Flat(3).Spikes(3).Step(1).Gap(2, rise: -1);
        // Finish has to come last. It adds the route into the exit and lays 3 + 4 + 10 columns of
        // ground and one of wall, 18 in all; a piece added after it would stand behind that wall.
        return c.Finish();
    }

    /// <summary>Lifts that rise: an elevator to a ledge, a lift waiting high over lava to be jumped onto.</summary>
    private static Course Level05()
    {
        var c = new Course(5);
        c.Flat(5).Spikes(1).Block(1).Flat(2);
        // This climb pays for the Step(-3, 3) after the high lift: from 3 up to 6, then back to 3.
        // Without it that step would ask for height 0 and Course would throw.
        c.Elevator(3, pause: 1.0f);
        c.Flat(2).Gap(3).Spikes(2);
        c.Checkpoint();
        c.HighFerry(10, height: 2);
        c.Step(-3, 3).Spikes(1);
        c.Checkpoint();
        c.Elevator(4).Stones(3, gap: 2, below: Below.Lava);
        c.Step(-2, 3).Spikes(2).Ferry(9, speed: 4, pause: 0.7f);
        return c.Finish();
    }

    /// <summary>Platforms that give way: first over a trench, then over lava, then rising steps of them.</summary>
    private static Course Level06()
    {
        var c = new Course(6);
        c.Flat(5).Gap(2).Flat(2);
        // Only this first row of crumbling platforms has the trench below it; the later rows in
        // the level pass Below.Lava. Swapping their order would put the first try at a new idea
        // over the costly drop.
        c.Crumbles(3, below: Below.Trench);
        c.Checkpoint();
        c.Spikes(2).Lava(3).Block(2).Ferry(9, speed: 3.5f);
        c.Crumbles(4, below: Below.Lava);
        c.Checkpoint();
        c.Step(1).Crumbles(3, gap: 2, rise: 1, below: Below.Lava);
        c.Spikes(3).Gap(3, rise: -1).Elevator(3).Stones(3, below: Below.Lava);
        c.Checkpoint();
        // Step(-3) takes back the Elevator(3) from before the checkpoint, so the two have to
        // change together.
        c.Step(-3).Crumbles(5, gap: 2, below: Below.Lava).Lava(2).Spikes(1);
        c.Crumbles(3, gap: 3, below: Below.Lava);
        return c.Finish();
    }

    /// <summary>Falling and moving together: crumbling steps up to a lift, a lift down to crumbles.</summary>
    private static Course Level07()
    {
        var c = new Course(7);
        c.Flat(5).Crumbles(2, below: Below.Lava).Ferry(9);
        c.Checkpoint();
        c.Stones(3, below: Below.Lava).Elevator(3).Crumbles(3, gap: 2, below: Below.Lava);
        c.Checkpoint();
        c.Step(-3, 3).Spikes(2).HighFerry(11, height: 2).Crumbles(2, gap: 3, below: Below.Lava);
        c.Checkpoint();
        // Even from a ground of 3 the drop of 2 ends at 1, the lowest height Course accepts. The
        // rising crumbles add room above that, so a deeper drop would depend on their rise.
        c.Ferries(15, speed: 4).Crumbles(3, gap: 2, rise: 1, below: Below.Lava).Gap(3, rise: -2);
        c.Checkpoint();
        c.Lava(3).Block(2).Crumbles(4, gap: 3, below: Below.Lava);
        return c.Finish();
    }

    /// <summary>Springs: up a cliff no jump can climb, then clear across lava, then both with crumbles.</summary>
    private static Course Level08()
    {
        var c = new Course(8);
        // The first cliff goes from 3 to 7 and the step returns to 3. The second goes to 8 and its
        // gap gives back only 2, so the level carries on from 6.
        c.Flat(5).SpringCliff(4).Flat(2).Step(-4, 4);
        c.SpringCliff(5).Gap(2, rise: -2);
        c.Checkpoint();
        c.SpringOver(5).Spikes(2).SpringOver(6);
        c.Checkpoint();
        c.Crumbles(3, below: Below.Lava).SpringCliff(4).Step(-2).Lava(3).Step(-2);
        c.Ferry(10, speed: 3.5f).Elevator(3);
        c.Checkpoint();
        c.SpringOver(6).Ferry(10, speed: 4).SpringCliff(5).Crumbles(3, gap: 2, below: Below.Lava);
        c.Checkpoint();
        // Adding up the climbs and steps since the 6 at the first checkpoint gives 6 + 4 - 2 - 2 +
        // 3 + 5 = 14 on arrival here; the two steps of -3 then leave 8.
        c.Step(-3, 3).Spikes(3).SpringOver(6).HighFerry(11, height: 2).Step(-3).Stones(3, gap: 2, below: Below.Lava);
        return c.Finish();
    }

    /// <summary>Deeper down: springs onto lifts, crumbles after elevators, longer stretches over lava.</summary>
    private static Course Level09()
    {
        var c = new Course(9);
        c.Flat(5).Lava(3).Spikes(2).SpringCliff(4).Crumbles(3, gap: 2, below: Below.Lava);
        c.Checkpoint();
        c.Elevator(3).HighFerry(11, height: 2).Step(-3).SpringOver(6);
        c.Checkpoint();
        // The double lift gets harder through its arguments: speed 3.5 in level 4, 4 in level 7,
        // and 4.5 with a pause of 0.7 here. Level 10 keeps that speed and cuts the pause to 0.6.
        c.Ferries(16, speed: 4.5f, pause: 0.7f).Crumbles(4, gap: 3, below: Below.Lava);
        c.Checkpoint();
        // The stones rise by 1 at a time, three of them, and the gap's -3 brings the ground back
        // down. The cliff of 5 is then undone by Step(-5, 4).
        c.Stones(3, rise: 1, below: Below.Lava).Gap(3, rise: -3).SpringCliff(5).Step(-5, 4);
        c.Checkpoint();
        c.Crumbles(3, gap: 2, rise: 1, below: Below.Lava).Gap(3, rise: -3).Spikes(3).Ferry(10, speed: 4.5f);
        c.Checkpoint();
        c.SpringOver(6).Lava(3).Block(2);
        return c.Finish();
    }

    /// <summary>The caves' end: all of it, longer, with fewer rests between.</summary>
    private static Course Level10()
    {
        var c = new Course(10);
        c.Flat(5).Spikes(2).Crumbles(3, gap: 3, below: Below.Lava).Elevator(4);
        c.Checkpoint();
        c.Step(-2).SpringOver(6).HighFerry(12, height: 2).Crumbles(3, gap: 2, rise: 1, below: Below.Lava);
        c.Checkpoint();
        c.Gap(3, rise: -3).Ferries(16, speed: 4.5f, pause: 0.6f).SpringCliff(5);
        c.Checkpoint();
        // Step(-5, 4) undoes the SpringCliff(5) on the other side of the checkpoint. Removing just
        // one of them shifts the ground for the rest of the level by 5, or makes Course throw.
        c.Crumbles(4, gap: 3, below: Below.Lava).Lava(3).Spikes(2).Step(-5, 4);
        c.Checkpoint();
        c.Elevator(3).Stones(3, gap: 3, below: Below.Lava).Step(-3).Ferry(11, speed: 5);
        c.Checkpoint();
        c.SpringOver(6).Crumbles(3, gap: 3, below: Below.Lava).Spikes(3).Gap(3);
        return c.Finish();
    }

    /// <summary>Spikes that come and go: a slow row on a floor first, then faster rows, a wave to run behind.</summary>
    private static Course Level11()
    {
        var c = new Course(11);
        // A row is down for its period less its up time, so 2.4 - 1.2 leaves 1.2 to cross. That
        // time shrinks to 0.8 later in the level.
        c.Flat(5).Blinkers(3, period: 2.4f, up: 1.2f, wave: 0);
        c.Spikes(2).Blinkers(5, period: 2.4f, up: 1.2f, wave: 0.12f);
        c.Checkpoint();
        c.Gap(3).Blinkers(6, period: 2f, up: 1.1f, wave: 0.08f).Lava(3);
        c.Ferry(9, speed: 3.5f).Crumbles(3, gap: 2, below: Below.Lava);
        c.Checkpoint();
        c.Ferry(10, speed: 4).Blinkers(8, period: 2f, up: 1.2f, wave: 0.1f, phase: 0.5f);
        c.SpringCliff(4).Blinkers(4, period: 1.6f, up: 0.8f, wave: 0).Step(-4);
        c.Checkpoint();
        c.Stones(3, below: Below.Lava).Blinkers(6, period: 1.8f, up: 1.0f, wave: 0.1f).HighFerry(11, height: 2);
        c.Checkpoint();
        // The row of ten has a longer period but stays up longer too: 2.2 - 1.4 is 0.8, the same
        // as 1.6 - 0.8 for the row on the cliff. No row in these levels leaves less than 0.8.
        c.Elevator(3).Blinkers(10, period: 2.2f, up: 1.4f, wave: 0.1f).Step(-3).Spikes(3);
        c.Ferries(15, speed: 4).Blinkers(5, period: 2f, up: 1f, wave: 0.1f);
        return c.Finish();
    }

    /// <summary>Timed spikes with lifts and crumbles: no waiting long anywhere.</summary>
    private static Course Level12()
    {
        var c = new Course(12);
        c.Flat(5).Blinkers(5, period: 2f, up: 1f, wave: 0.1f).Ferry(10, speed: 4);
        c.Checkpoint();
        c.Blinkers(4, period: 1.8f, up: 0.9f).Crumbles(3, gap: 2, below: Below.Lava).Blinkers(6, period: 2f, up: 1.1f, wave: 0.08f);
        c.Checkpoint();
        c.HighFerry(11, height: 2).Blinkers(7, period: 2.2f, up: 1.3f, wave: 0.1f, phase: 0.4f);
        c.Checkpoint();
        c.Elevator(3).Spikes(2).Blinkers(5, period: 1.6f, up: 0.8f, wave: 0.1f).Step(-3).Lava(3);
        c.Checkpoint();
        // A long period alone does not make a row easy. This one leaves 2.4 - 1.5 = 0.9 down, no
        // more than the 1.8 - 0.9 of the row of four earlier, and it is nine long.
        c.Ferries(15, speed: 4.5f).Blinkers(9, period: 2.4f, up: 1.5f, wave: 0.1f).Crumbles(3, gap: 3, below: Below.Lava);
        c.Checkpoint();
        c.SpringCliff(4).Blinkers(6, period: 2f, up: 1.2f, wave: 0.09f).Step(-4, 4).Gap(3);
        c.Elevator(3).Ferry(10, speed: 4).Step(-3).Spikes(2);
        return c.Finish();
    }

    /// <summary>Belts: one that helps, one that holds back, then belts that carry a jump across wide gaps.</summary>
    private static Course Level13()
    {
        var c = new Course(13);
        // The sign of the second argument sets which way the belt runs: 4 helps the player along
        // and -4 holds back.
        c.Flat(5).Conveyor(8, 4, run: 3).Conveyor(8, -4, run: 3);
        c.BeltGap(6, 5, 5);
        c.Checkpoint();
        // The belts that hold back are paired with a 3 as third argument, while the helping ones
        // have 5 or 6. Turning a belt round without changing that number would ask for a far
        // longer jump.
        c.BeltGap(6, -3, 3).Blinkers(5, period: 2f, up: 1f, wave: 0.1f);
        c.BeltGap(8, 5, 6).Ferry(10, speed: 4);
        c.Checkpoint();
        // Lava(5) is wider than the 2 or 3 used where no belt leads up to it, so it relies on the
        // speed from the Conveyor(6, 5) just before. Keep the pair together; the same goes for the
        // Gap(5) further on.
        c.Conveyor(6, 5).Lava(5).Crumbles(3, gap: 2, below: Below.Lava).Elevator(3);
        c.Checkpoint();
        c.BeltGap(5, -3, 3, rise: 1).BeltGap(8, 6, 6, rise: -1).Spikes(3).HighFerry(11, height: 2);
        c.Checkpoint();
        c.Conveyor(6, 5).Gap(5).Blinkers(6, period: 2f, up: 1.1f, wave: 0.08f).BeltGap(8, 5, 6);
        c.SpringCliff(4).Conveyor(10, -4).Step(-4).Ferries(15, speed: 4);
        c.Checkpoint();
        c.Elevator(3).BeltGap(7, 6, 6, rise: -1).Step(-2).Spikes(2).Blinkers(7, period: 2f, up: 1f, wave: 0.1f);
        return c.Finish();
    }

    /// <summary>Belts with timed spikes and springs: speed that has to be used, and timed.</summary>
    private static Course Level14()
    {
        var c = new Course(14);
        c.Flat(5).BeltGap(6, 5, 5).Blinkers(6, period: 2f, up: 1f, wave: 0.1f);
        c.Checkpoint();
        // The cliff adds 4 and the belt gap's rise takes 2, so the ground goes from 3 to 5 for the
        // next part of the level.
        c.Conveyor(6, 5).SpringOver(6).SpringCliff(4).BeltGap(6, -3, 3, rise: -2);
        c.Ferry(10, speed: 4).Crumbles(3, gap: 2, below: Below.Lava);
        c.Checkpoint();
        c.Blinkers(8, period: 2.2f, up: 1.3f, wave: 0.1f).Crumbles(3, gap: 2, below: Below.Lava).BeltGap(8, 6, 6);
        c.Checkpoint();
        c.HighFerry(11, height: 2).Conveyor(6, -3).Spikes(2).Ferries(15, speed: 4.5f);
        c.Checkpoint();
        // The belt gap's rise of 1 and the elevator's 3 make the 4 that the next Step(-4) takes
        // back, leaving the ground at 5.
        c.BeltGap(8, 6, 5, rise: 1).Blinkers(6, period: 1.8f, up: 0.9f, wave: 0.1f).Elevator(3);
        c.Step(-4).SpringOver(5).Blinkers(8, period: 2f, up: 1.1f, wave: 0.1f);
        c.Checkpoint();
        // Step(-3) goes from 5 down to 2, so only one more level of descent could follow before
        // Course throws.
        c.Conveyor(6, 5).Lava(5).Crumbles(3, gap: 3, below: Below.Lava).Step(-3).Spikes(3);
        c.Checkpoint();
        c.BeltGap(6, 5, 5).Blinkers(5, period: 2f, up: 1f, wave: 0.1f).HighFerry(11, height: 2);
        return c.Finish();
    }

    /// <summary>Crushers: one over a floor with room to wait, then in rows, then between everything else.</summary>
    private static Course Level15()
    {
        var c = new Course(15);
        // A phase of 1.3 is half the period of 2.6, so the second crusher runs opposite to the
        // first.
        c.Flat(5).Crusher(period: 2.6f).Crusher(period: 2.6f, phase: 1.3f);
        c.Checkpoint();
        c.Gap(3).Crusher(period: 2.2f, before: 2).Crusher(period: 2.2f, phase: 0.6f, before: 1).Blinkers(6, period: 2f, up: 1f, wave: 0.1f);
        c.Checkpoint();
        c.BeltGap(6, 5, 5).Crusher(period: 2f).Ferry(10, speed: 4.5f).Crumbles(3, gap: 2, below: Below.Lava);
        c.Checkpoint();
        // Phases of 0.8 and 1.6 are one and two thirds of the shared 2.4, which spreads the three
        // crushers evenly. Change the period and the phases have to be worked out again.
        c.Crusher(period: 2.4f, before: 2).Crusher(period: 2.4f, phase: 0.8f, before: 1).Crusher(period: 2.4f, phase: 1.6f, before: 1);
        c.SpringCliff(4).Step(-4).Lava(3);
        c.Checkpoint();
        c.Blinkers(7, period: 2.2f, up: 1.2f, wave: 0.08f).Crusher(period: 2f, before: 2).BeltGap(8, 6, 6);
        c.Checkpoint();
        c.Elevator(3).HighFerry(11, height: 2).Crusher(period: 2.2f).Spikes(3);
        c.Checkpoint();
        c.Crusher(period: 1.8f, before: 2).Crumbles(3, gap: 3, below: Below.Lava).Gap(3);
        c.Ferries(15, speed: 4.5f).Crusher(period: 2.2f).Crusher(period: 2.2f, phase: 0.7f, before: 1).Lava(3);
        return c.Finish();
    }

    /// <summary>Grip walls: a low shaft over a floor to learn the kick, then taller ones, then over the drop.</summary>
    private static Course Level16()
    {
        var c = new Course(16);
        // The shaft climbs 4 and the step takes it back, returning the ground to 3. The 6, 8 and 5
        // that follow are undone in the same way, so these shafts grow without raising the level.
        c.Flat(5).Shaft(4).Gap(2).Step(-4, 4);
        c.Shaft(6).Spikes(2).Gap(3, rise: -6);
        // Levels 16 to 20 pass Below.Void where the caves and factory pass Below.Lava.
        c.Ferry(10, speed: 3.5f, below: Below.Void);
        c.Checkpoint();
        c.Shaft(8).Crumbles(3, gap: 2, below: Below.Void).Step(-8, 4);
        c.Blinkers(6, period: 2f, up: 1f, wave: 0.1f).Shaft(5).Gap(3, rise: -5);
        c.Checkpoint();
        c.SpringCliff(4).Shaft(6).Ferry(10, speed: 4, below: Below.Void);
        c.Checkpoint();
        c.Step(-6, 4).Blinkers(5, period: 2f, up: 1f, wave: 0.1f).Shaft(9).Gap(3);
        c.HighFerry(11, height: 2, below: Below.Void).Crumbles(3, gap: 3, below: Below.Void);
        c.Checkpoint();
        c.Stones(3, gap: 2).Step(-9, 4).Shaft(6).Spikes(3).Ferries(15, speed: 4, below: Below.Void);
        c.Checkpoint();
        // The cliff's 4 and the last Shaft(6) are still in the ground, 13 in all, so this climb
        // reaches 13 + 7 + 3 = 23. Course keeps ten rows above the highest cell, which makes the
        // grid at least 32 rows tall.
        c.Shaft(7).Elevator(3).Step(-10).Spikes(2);
        return c.Finish();
    }

    /// <summary>Climbs and throws: shafts between springs and high lifts.</summary>
    private static Course Level17()
    {
        var c = new Course(17);
        c.Flat(5).Shaft(6).SpringOver(6, below: Below.Void).Step(-6, 4);
        c.Ferry(10, speed: 4, below: Below.Void).Crumbles(3, gap: 3, below: Below.Void);
        c.Checkpoint();
        c.SpringCliff(5).HighFerry(11, height: 2, below: Below.Void).Shaft(7);
        c.Checkpoint();
        // The 12 down is the SpringCliff(5) and Shaft(7) from before the checkpoint together, so a
        // change to either belongs here as well.
        c.Crumbles(4, gap: 3, below: Below.Void).Step(-12, 4).Shaft(8).Spikes(2).Gap(3);
        c.Blinkers(6, period: 2f, up: 1.1f, wave: 0.1f).SpringCliff(4);
        c.Checkpoint();
        c.Ferries(16, speed: 4.5f, below: Below.Void).SpringCliff(5).Shaft(5);
        c.Checkpoint();
        c.Blinkers(6, period: 2f, up: 1.1f, wave: 0.08f).Step(-10, 4).Elevator(4).Shaft(6);
        c.HighFerry(11, height: 2, below: Below.Void).Step(-10);
        c.Checkpoint();
        c.Crumbles(3, gap: 3, below: Below.Void).SpringOver(6, below: Below.Void).Spikes(3).Shaft(6);
        c.Checkpoint();
        // Thirteen down takes back this shaft's 7 and the 6 of the shaft before the checkpoint.
        c.Shaft(7).Gap(3).Step(-13).Ferry(10, speed: 4.5f, below: Below.Void);
        return c.Finish();
    }

    /// <summary>Climbs over crumbling ground and belts: nowhere to stand for long.</summary>
    private static Course Level18()
    {
        var c = new Course(18);
        c.Flat(5).Crumbles(3, gap: 2, below: Below.Void).Shaft(6).BeltGap(6, 5, 5);
        c.Checkpoint();
        c.Step(-6, 4).Crusher(period: 2.2f).Shaft(8).Crumbles(4, gap: 3, below: Below.Void);
        c.Ferry(10, speed: 4, below: Below.Void);
        c.Checkpoint();
        c.Step(-8, 4).BeltGap(8, 6, 6).Blinkers(6, period: 2f, up: 1.1f, wave: 0.08f).Shaft(7);
        c.Checkpoint();
        // A drop of 10 needs ground at 11 or higher. The shaft before the checkpoint only brings
        // it from 3 to 10, so the gap depends on the rise of the crumbles; set that to 0 and
        // Course may throw.
        c.HighFerry(11, height: 2, below: Below.Void).Crumbles(3, gap: 3, rise: 1, below: Below.Void).Gap(3, rise: -10);
        c.SpringCliff(5).Blinkers(6, period: 2f, up: 1f, wave: 0.1f).Step(-5);
        c.Checkpoint();
        c.Shaft(9).SpringOver(6, below: Below.Void).Step(-9, 4).Ferries(15, speed: 5, below: Below.Void);
        c.Checkpoint();
        c.Crusher(period: 2f).Crusher(period: 2f, phase: 0.7f, before: 1).Shaft(6).Crumbles(3, gap: 3, below: Below.Void);
        // The elevator's 4 and the 6 of the shaft above add up to the 10 that the step takes away.
        c.Elevator(4).BeltGap(6, 5, 5).Step(-10);
        c.Checkpoint();
        c.Spikes(3).BeltGap(7, 6, 6).Shaft(6).Crumbles(3, gap: 3, below: Below.Void);
        c.Ferry(10, speed: 4.5f, below: Below.Void).Blinkers(6, period: 2f, up: 1.1f, wave: 0.1f);
        return c.Finish();
    }

    /// <summary>Everything the sky has, with the earlier pages' ideas between: a long climb.</summary>
    private static Course Level19()
    {
        var c = new Course(19);
        c.Flat(5).Shaft(7).Blinkers(6, period: 2f, up: 1.1f, wave: 0.08f).Crumbles(3, gap: 3, below: Below.Void);
        c.Checkpoint();
        c.Step(-7, 4).SpringCliff(5).HighFerry(12, height: 2, below: Below.Void).Shaft(8);
        c.Checkpoint();
        // Counting only the cliff's 5 and the shaft's 8, the ground is at 3 + 5 + 8 = 16, and 14
        // down leaves 2. The crumbles' rise comes on top of that.
        c.BeltGap(8, 6, 6).Crusher(period: 2f).Crumbles(4, gap: 3, rise: 1, below: Below.Void).Step(-14, 4);
        c.Ferry(10, speed: 4.5f, below: Below.Void);
        c.Checkpoint();
        c.Elevator(4).Shaft(9).Spikes(2).Ferries(16, speed: 5, below: Below.Void);
        c.Checkpoint();
        // Elevator(4) and Shaft(9) from the section before make the 13 that goes down here.
        c.Blinkers(8, period: 2.2f, up: 1.3f, wave: 0.1f).SpringOver(6, below: Below.Void).Step(-13, 4).Shaft(6);
        c.Checkpoint();
        c.Crumbles(3, gap: 3, below: Below.Void).Crusher(period: 2.2f, before: 2).Crusher(period: 2.2f, phase: 0.7f, before: 1).BeltGap(8, 6, 6);
        c.Checkpoint();
        c.Step(-6, 4).Shaft(8).Stones(3, gap: 3).Spikes(3);
        c.Checkpoint();
        c.HighFerry(11, height: 2, below: Below.Void).Gap(3).Blinkers(6, period: 1.8f, up: 0.9f, wave: 0.1f).Shaft(6);
        c.Ferry(10, speed: 4.5f, below: Below.Void);
        return c.Finish();
    }

    /// <summary>The last level: the whole game once more, long, with a final climb to the exit.</summary>
    private static Course Level20()
    {
        var c = new Course(20);
        c.Flat(5).Spikes(2).Ferry(10, speed: 4, below: Below.Void).Elevator(3);
        c.Crumbles(3, gap: 3).Step(-3, 4).SpringCliff(5);
        c.Checkpoint();
        c.Blinkers(7, period: 2f, up: 1.1f, wave: 0.08f).BeltGap(8, 6, 6).Crusher(period: 2.2f).Step(-5, 4);
        c.Checkpoint();
        c.Shaft(8).Crumbles(4, gap: 3).HighFerry(12, height: 2, below: Below.Void).Step(-8, 4);
        c.Checkpoint();
        c.Ferries(16, speed: 5, below: Below.Void).SpringOver(6, below: Below.Void).Blinkers(8, period: 2.2f, up: 1.3f, wave: 0.1f);
        c.Checkpoint();
        c.Shaft(9).BeltGap(8, 6, 6).Crusher(period: 2f).Crusher(period: 2f, phase: 0.7f, before: 1).Step(-9, 4);
        c.Checkpoint();
        // The ground is back at 3 when this line starts, and 3 + 4 - 7 would be 0, which Course
        // refuses. The three rising crumbles supply the missing height.
        c.Elevator(4).Crumbles(3, gap: 3, rise: 1).Gap(3, rise: -7).Stones(3, gap: 3).Blinkers(6, period: 1.8f, up: 0.9f, wave: 0.1f);
        c.Checkpoint();
        c.SpringCliff(5).Shaft(7).Ferry(11, speed: 5, below: Below.Void).Step(-12, 4).Spikes(3);
        c.Checkpoint();
        // No step down follows this shaft, unlike the Shaft(8) earlier in the level, so the exit
        // stands at the top of the climb.
        c.Shaft(8).Crumbles(3, gap: 3).Gap(3);
        return c.Finish();
    }
}
