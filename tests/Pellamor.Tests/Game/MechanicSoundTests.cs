/*
 * Checks the cues and held hums that spikes, planks, springs, crushers, lifts and belts produce,
 * and how loudness falls with distance. Most tests build a Rig from a hall and a JSON fragment for
 * the mechanic, step it, and read the world's Audio. One-off cues are drained from a queue after a
 * step, while hums are read from the held sounds as they stand at that moment. The distance tests
 * depend on Listener finding the player by its object name.
 */
using System.Numerics;
using Pellamor.Engine;
using Pellamor.Game.Mechanics;
using Pellamor.Game.Sound;
using Pellamor.Tests.Support;

namespace Pellamor.Tests.Game;

/// <summary>What each mechanic asks to be heard, and how loud by its distance from the player.</summary>
public class MechanicSoundTests
{
    /// <summary>
    /// With two dollar signs, doubled braces insert a value and single braces stay as JSON. The
    /// period is 2 s with a 0.4 s warning, so a run of n periods should give n warnings.
    /// </summary>
    private static string Spikes(float x, float phase = 1) => $$"""
        { "name": "Blades", "position": [{{x}}, 1], "tag": "Hazard", "components": [
            { "type": "Collider2D", "size": [1, 0.5], "offset": [0, 0.25], "isTrigger": true },
            { "type": "TimedSpikes", "period": 2, "upTime": 1, "phase": {{phase}}, "warnTime": 0.4 } ] }
        """;

    /// <summary>
    /// The flag is spelled out by hand because C# prints a bool as True, which is not valid JSON.
    /// </summary>
    private static string Mover(float dx, float dy, bool crusher) => $$"""
        { "name": "Mover", "position": [30, 8], "components": [
            { "type": "Solid2D", "size": [2, 1], "offset": [0, -0.5] },
            { "type": "MovingPlatform", "travel": [{{dx}}, {{dy}}], "speed": 3, "pause": 0.3, "crusher": {{(crusher ? "true" : "false")}} } ] }
        """;

    /// <summary>Every cue asked for over so many steps, drained step by step so none is merged with the next.</summary>
    private static List<string> HeardOver(Rig rig, int steps)
    {
        var all = new List<string>();
        for (var i = 0; i < steps; i++)
        {
            rig.Step();
            all.AddRange(rig.Heard());
        }
        return all;
    }

    [Fact]
    public void Timed_spikes_warn_once_a_cycle_before_they_come_out()
    {
        using var rig = new Rig(new Vector2(3, 1), Rig.Hall(), Spikes(10));
        // Four seconds is two periods of 2 s, so two warnings are due. More would mean the cue
        // repeats during the 0.4 s warning time.
        var heard = HeardOver(rig, 4 * GameTime.StepsPerSecond);
        Assert.Equal(2, heard.Count(c => c == SoundCues.SpikesWarning));
    }

    [Fact]
    public void A_plank_cracks_once_when_stood_on_and_a_spring_sounds_when_it_throws()
    {
        // The 20 s respawn time far outlasts the 120 steps listened to, so the plank cannot come
        // back and crack a second time within the count.
        var objects = """
            { "name": "Ledge", "position": [10, 3], "components": [
                { "type": "Solid2D", "size": [2, 0.5], "offset": [0, -0.25] },
                { "type": "FallingPlatform", "delay": 0.5, "depth": 12, "respawnTime": 20 } ] },
            { "name": "Pad", "position": [20, 1], "tag": "Spring", "components": [
                { "type": "Collider2D", "size": [0.8, 0.4], "offset": [0, 0.2], "isTrigger": true },
                { "type": "Spring", "launchSpeed": 26 } ] }
            """;
        using var rig = new Rig(new Vector2(10, 3.5f), Rig.Hall(), objects);
        var heard = HeardOver(rig, 120);
        Assert.Equal(1, heard.Count(c => c == SoundCues.PlankCrack));
        Assert.DoesNotContain(SoundCues.Spring, heard);

        // Puts the body inside the pad's trigger, which reaches from y = 1 to 1.4. Until here it
        // stayed near x = 10, so the absence of a spring cue above shows that the pad is silent
        // until touched.
        rig.Body.transform.position = new Vector3(20, 1.2f, 0);
        Assert.Contains(SoundCues.Spring, HeardOver(rig, 10));
    }

    [Fact]
    public void A_crusher_slams_each_time_it_comes_down_and_not_when_it_goes_back_up()
    {
        using var rig = new Rig(new Vector2(3, 1), Rig.Hall(), Mover(0, -3, crusher: true));
        // A cycle: 1 s down, a rest, 1 s up, a rest.
        var heard = HeardOver(rig, (int)(2 * 2.6f * GameTime.StepsPerSecond) + 5);
        // Travel of 3 at speed 3 takes 1 s and each rest 0.3 s, so a cycle is 2.6 s and the run
        // covers two of them plus 5 steps. A slam on the way up as well would make the count 4.
        Assert.Equal(2, heard.Count(c => c == SoundCues.CrusherSlam));
        Assert.Equal(0, rig.Test.World.Audio.heldCount);
    }

    [Fact]
    public void A_lift_hums_while_it_moves_and_is_quiet_while_it_rests()
    {
        // Travel of 6 at speed 3 takes 2 s each way, with two rests of 0.3 s. The 4.6 s cycle fits
        // in the 6 s run, so both moving and resting steps are seen.
        using var rig = new Rig(new Vector2(3, 1), Rig.Hall(), Mover(6, 0, crusher: false));
        var platform = rig.Get<MovingPlatform>("Mover");
        var audio = rig.Test.World.Audio;
        int moving = 0, resting = 0;
        for (var i = 0; i < 6 * GameTime.StepsPerSecond; i++)
        {
            rig.Step();
            var humming = audio.heldCount == 1 && audio.Held(0).Cue == SoundCues.LiftHum;
            // Compared on the very step, so the hum has to start and stop together with the
            // heading, with no step of lag.
            Assert.Equal(platform.heading != 0, humming);
            if (humming) moving++;
            else resting++;
        }
        // Without this the loop would also pass for a lift that never moved and never hummed.
        Assert.True(moving > 0 && resting > 0, $"{moving} steps moving, {resting} resting");
    }

    [Theory]
    [InlineData(4f, true)]
    [InlineData(0f, false)]
    public void A_belt_hums_while_it_runs(float speed, bool hums)
    {
        var belt = $$"""
            { "name": "Belt", "position": [30, 2], "components": [
                { "type": "Solid2D", "size": [6, 1], "offset": [0, -0.5] },
                { "type": "Conveyor", "speed": {{speed}} } ] }
            """;
        using var rig = new Rig(new Vector2(3, 1), Rig.Hall(), belt);
        rig.Step(3);
        // A hum is held rather than queued, so it is read from the first held slot. A belt at
        // speed 0 must leave that slot blank, with loudness 0.
        Assert.Equal(hums ? (SoundCues.BeltHum, 1f) : ("", 0f), rig.Test.World.Audio.Held(0));
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(Listener.Near, 1f)]
    [InlineData(12f, 0.5f)]
    [InlineData(Listener.Far, 0f)]
    [InlineData(100f, 0f)]
    public void A_sound_fades_with_its_distance_from_the_player(float distance, float loudness)
    {
        using var test = new TestWorld();
        var player = test.World.CreateObject(Listener.PlayerName);
        player.transform.position = new Vector3(5, 2, 0);
        test.World.Spawn(player);
        var ears = new Listener();
        // The factors 0.6 and 0.8 make an offset whose length is exactly the distance, so both
        // axes have to count. At 12 the offset is (7.2, -9.6) and the loudness 0.5.
        Assert.Equal(loudness, ears.LoudnessAt(test.World, new Vector2(5 + distance * 0.6f, 2 - distance * 0.8f)), 4);

        // Gone (a scene change), the next asking finds nobody to be far from.
        test.World.Destroy(player);
        // The step lets the destruction take effect. The same Listener is then asked again, so the
        // destroyed player must no longer count, and a point 500 units out is heard at full
        // loudness.
        test.Step();
        Assert.Equal(1f, ears.LoudnessAt(test.World, new Vector2(500, 0)));
    }

    /// <summary>
    /// The body stands at x = 3 and the spikes at the same height, so the distances are 5, 12 and
    /// 37. The middle one gives the same 0.5 as distance 12 in the test above.
    /// </summary>
    [Theory]
    [InlineData(8f, 1f)]
    [InlineData(15f, 0.5f)]
    [InlineData(40f, 0f)]
    public void Spikes_far_from_the_player_warn_no_one(float x, float loudness)
    {
        using var rig = new Rig(new Vector2(3, 1), Rig.Hall(60), Spikes(x));
        // Listener looks the player up by this name. Without it there would be nobody to measure
        // from, and the far spikes would be heard at full loudness.
        rig.Body.name = Listener.PlayerName;
        var louder = 0f;
        var count = 0;
        for (var i = 0; i < 2 * GameTime.StepsPerSecond; i++)
        {
            rig.Step();
            while (rig.Test.World.Audio.TryTake(out var cue, out var level))
            {
                if (cue != SoundCues.SpikesWarning) continue;
                count++;
                louder = Math.Max(louder, level);
            }
        }
        // Two seconds is one period, so at most one warning is due. Where the loudness is 0 the
        // cue must not reach the queue at all, rather than arrive silent.
        Assert.Equal(loudness > 0 ? 1 : 0, count);
        Assert.Equal(loudness, louder, 3);
    }
}
