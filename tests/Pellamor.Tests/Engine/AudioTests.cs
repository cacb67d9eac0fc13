using Pellamor.Engine;
using Pellamor.Tests.Support;

namespace Pellamor.Tests.Engine;

public class AudioTests
{
    private static List<string> Drain(Audio audio)
    {
        var taken = new List<string>();
        while (audio.TryTake(out var cue)) taken.Add(cue);
        return taken;
    }

    [Fact]
    public void Cues_come_out_once_each_in_the_order_asked()
    {
        var audio = new Audio();
        audio.Play("jump");
        audio.Play("land");
        audio.Play("jump"); // still waiting: the same frame hears it once
        audio.Play("");

        Assert.Equal(["jump", "land"], Drain(audio));
        Assert.Equal(0, audio.pendingCount);

        audio.Play("jump");
        Assert.Equal(["jump"], Drain(audio));
    }

    [Fact]
    public void A_queue_nobody_drains_stays_bounded_and_keeps_the_newest()
    {
        // That it allocates nothing meanwhile is a benchmark figure (AudioQueueBenchmarks), not something to assert here.
        var names = Enumerable.Range(0, 100).Select(i => $"cue{i}").ToArray();
        var audio = new Audio();
        for (var round = 0; round < 1000; round++)
        {
            foreach (var name in names) audio.Play(name);
        }

        Assert.Equal(Audio.Capacity, audio.pendingCount);
        Assert.Equal(names[^Audio.Capacity..], Drain(audio));
    }

    [Fact]
    public void A_cue_asked_twice_is_played_once_at_the_louder_and_a_silent_one_not_at_all()
    {
        var audio = new Audio();
        audio.Play("spring", 0.3f);
        audio.Play("spring", 0.8f);
        audio.Play("spring", 0.5f);
        audio.Play("far", 0f);
        audio.Play("loud", 4f);
        audio.Play("nonsense", float.NaN);

        Assert.True(audio.TryTake(out var cue, out var loudness));
        Assert.Equal(("spring", 0.8f), (cue, loudness));
        Assert.True(audio.TryTake(out cue, out loudness));
        Assert.Equal(("loud", 1f), (cue, loudness));
        Assert.False(audio.TryTake(out _, out _));
    }

    [Fact]
    public void A_hum_is_heard_for_the_step_that_held_it_at_its_loudest_holder()
    {
        using var test = new TestWorld();
        var near = test.Spawn<Humming>("Near", h => h.loudness = 0.9f);
        test.Spawn<Humming>("Far", h => h.loudness = 0.2f);
        var audio = test.World.Audio;
        Assert.Equal(0, audio.heldCount);

        test.Step();
        Assert.Equal(1, audio.heldCount);
        Assert.Equal(("hum", 0.9f), audio.Held(0));

        near.gameObject.SetActive(false);
        test.Step();
        Assert.Equal(("hum", 0.2f), audio.Held(0));

        // Paused, nothing runs: nothing holds it.
        test.World.gamePaused = true;
        test.Step();
        Assert.Equal(0, audio.heldCount);
        Assert.Equal(("", 0f), audio.Held(0));
    }

    private sealed class Humming : Component
    {
        public float loudness;

        public override void Update() => Audio.Hold("hum", loudness);
    }

    [Fact]
    public void Headless_steps_leave_the_queue_bounded()
    {
        using var test = new TestWorld();
        test.Spawn<EveryStep>();
        test.Step(600);
        Assert.InRange(test.World.Audio.pendingCount, 1, Audio.Capacity);
    }

    private sealed class EveryStep : Component
    {
        public override void Update() => Audio.Play(Time.frameCount % 2 == 0 ? "jump" : $"cue{Time.frameCount}");
    }

    [Theory]
    [InlineData(0.25f, 0.25f)]
    [InlineData(0f, 0f)]
    [InlineData(1f, 1f)]
    [InlineData(-0.5f, 0f)]
    [InlineData(7f, 1f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void Volumes_stay_between_0_and_1(float set, float expected)
    {
        var audio = new Audio { masterVolume = set, effectsVolume = set, musicVolume = set };
        Assert.Equal((expected, expected, expected), (audio.masterVolume, audio.effectsVolume, audio.musicVolume));
    }

    [Fact]
    public void A_music_loop_plays_while_its_object_is_active()
    {
        using var test = new TestWorld();
        var first = test.Spawn<MusicLoop>("Music", m => m.loop = "theme_caves");
        Assert.Equal("theme_caves", test.World.Audio.music);

        first.gameObject.SetActive(false);
        Assert.Null(test.World.Audio.music);
        first.gameObject.SetActive(true);
        Assert.Equal("theme_caves", test.World.Audio.music);

        // Removing an object whose loop has already been replaced leaves the newer loop playing.
        var next = test.Spawn<MusicLoop>("Next", m => m.loop = "theme_sky");
        test.World.Destroy(first.gameObject);
        test.Step();
        Assert.Equal("theme_sky", test.World.Audio.music);

        test.World.Destroy(next.gameObject);
        test.Step();
        Assert.Null(test.World.Audio.music);
    }
}
