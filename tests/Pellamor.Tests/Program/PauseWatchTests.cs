/*
 * Checks that PauseWatch turns the window states given to Observe into OnApplicationPause calls
 * and log lines, but only on a change. PauseRecorder keeps the calls in order.
 */
using Pellamor.Desktop;
using Pellamor.Engine;
using Pellamor.Tests.Support;

namespace Pellamor.Tests.Program;

public class PauseWatchTests
{
    private sealed class PauseRecorder : Component
    {
        public List<bool> Calls { get; } = new();

        public override void OnApplicationPause(bool paused) => Calls.Add(paused);
    }

    [Fact]
    public void The_world_hears_of_a_pause_and_a_resume_only_when_they_change()
    {
        using var game = new TestWorld();
        var recorder = game.Spawn<PauseRecorder>();
        var watch = new PauseWatch(game.World);

        // Five observations make two changes: losing focus pauses, minimising while already paused
        // adds nothing, and regaining focus resumes once.
        watch.Observe(minimised: false, focused: true);
        watch.Observe(minimised: false, focused: false);
        watch.Observe(minimised: true, focused: false);
        watch.Observe(minimised: false, focused: true);
        watch.Observe(minimised: false, focused: true);

        Assert.Equal([true, false], recorder.Calls);
        Assert.Equal(["window: paused (focus lost)", "window: resumed"], game.Log.Lines);
    }
}
