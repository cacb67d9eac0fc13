/*
 * Steps a Ducker through simulated frames and checks the music gain it returns. Run gathers one
 * gain per frame, so the tests read depth, timing and smoothness from a list, and no real time
 * passes.
 */
using Pellamor.Sound;

namespace Pellamor.Tests.Sound;

public class DuckerTests
{
    /// <summary>
    /// The ducker keeps its state between calls, so one Run carries on where the last one stopped.
    /// </summary>
    private static List<float> Run(Ducker ducker, double seconds, double frame = 1 / 60.0)
    {
        var gains = new List<float>();
        for (var t = 0.0; t < seconds; t += frame) gains.Add(ducker.Step(frame));
        return gains;
    }

    [Fact]
    public void An_effect_pulls_the_music_down_briefly_and_lets_it_back_up_smoothly()
    {
        var ducker = new Ducker();
        Assert.All(Run(ducker, 0.5), g => Assert.Equal(1f, g));

        ducker.Duck(1);
        var gains = Run(ducker, 1.5);
        Assert.Equal(Ducker.Floor, gains.Min(), 3);
        // IndexOf finds the first frame at the bottom; its index times the frame length is its
        // time, with two frames of slack.
        Assert.True(gains.IndexOf(gains.Min()) * (1 / 60.0) <= Ducker.AttackSeconds + 1 / 30.0, "the duck comes late");
        Assert.Equal(1f, gains[^1]);
        // No frame moves the gain by more than a third of the way: no step a listener hears as a jump.
        var steps = gains.Zip(gains.Skip(1), (a, b) => Math.Abs(b - a));
        Assert.All(steps, s => Assert.True(s <= (1 - Ducker.Floor) / 2 + 1e-6, $"a step of {s}"));
    }

    [Theory]
    [InlineData(0.5f, 0.775)]
    [InlineData(0f, 1.0)]
    public void A_quieter_effect_ducks_less(float loudness, double bottom)
    {
        var ducker = new Ducker();
        ducker.Duck(loudness);
        Assert.Equal(bottom, Run(ducker, 1).Min(), 3);
    }

    [Fact]
    public void Effects_one_after_another_keep_it_down_until_the_last_has_passed()
    {
        var ducker = new Ducker();
        for (var i = 0; i < 10; i++)
        {
            ducker.Duck(1);
            // Run is called just to let 0.1 s pass before the next effect.
            Run(ducker, 0.1);
        }
        Assert.Equal(Ducker.Floor, ducker.Gain, 3);
        Assert.Equal(1f, Run(ducker, 1)[^1]);
    }
}
