/*
 * Plays numbered input frames through a test world and checks the run a RunRecorder on that world
 * hands back. Numbered gives each frame its own axes value, so a lost, repeated or swapped frame
 * breaks the equality checks. Each test builds its recorder before the steps it is to record, and
 * Play then steps the world until the replay's source is finished.
 */
using Pellamor.Engine;
using Pellamor.OnlineServices;
using Pellamor.Tests.Support;

namespace Pellamor.Tests.Racing;

// Counting a step's bytes is only fair while no other test moves the class-wide game state the step reads.
[Collection(StaticStateCollection.Name)]
public class RunRecorderTests
{
    /// <summary>Frames told apart by their axes, as many as <paramref name="count"/>.</summary>
    private static Replay Numbered(int scene, int count, int from = 0) =>
        new(scene, Enumerable.Range(from, count).Select(i => new InputFrame(0, 0, 0, (ulong)i)).ToList(), ShippedContent.Actions);

    private static void Play(TestWorld test, Replay replay)
    {
        var source = new ReplaySource(replay, test.World.Input.Provider);
        test.World.Input.Source = source;
        while (!source.Finished) test.Step();
    }

    /// <summary>
    /// The counts sit at the chunk edges: a single frame, one chunk exactly full, one frame into
    /// the next, and three past the chunks held at the start.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(RunRecorder.ChunkFrames)]
    [InlineData(RunRecorder.ChunkFrames + 1)]
    [InlineData(RunRecorder.ChunkFrames * RunRecorder.ChunksAtStart + 3)]
    public void The_run_is_every_frame_since_its_scene_came_in_in_order(int frames)
    {
        using var test = new TestWorld();
        var recorder = new RunRecorder(test.World);
        // These frames carry 0 to 499 and the later ones start at 1000, so any left over from
        // scene 2 would show.
        Play(test, Numbered(2, 500));
        test.World.SceneManager.LoadEmpty(3);
        var played = Numbered(3, frames, from: 1000);

        Play(test, played);

        var run = recorder.Run()!;
        Assert.Equal(3, run.Scene);
        Assert.Equal(played.Frames, run.Frames);
    }

    [Theory]
    [InlineData(5)]
    [InlineData(RunRecorder.ChunkFrames + 5)]
    public void A_run_handed_out_keeps_its_frames_while_recording_goes_on_there_and_in_the_next_scene(int frames)
    {
        using var test = new TestWorld();
        var recorder = new RunRecorder(test.World);
        test.World.SceneManager.LoadEmpty(2);
        var played = Numbered(2, frames);
        Play(test, played);

        var run = recorder.Run()!;
        // Recording goes on in the same scene, then fills two chunks in the next, enough to
        // overwrite both chunks of the longer case if the run still shared them.
        Play(test, Numbered(2, 10, from: 5000));
        test.World.SceneManager.LoadEmpty(3);
        Play(test, Numbered(3, RunRecorder.ChunkFrames * 2, from: 9000));

        Assert.Equal(played.Frames, run.Frames);
        Assert.Equal(Numbered(3, RunRecorder.ChunkFrames * 2, from: 9000).Frames, recorder.Run()!.Frames);
    }

    [Fact]
    public void Recording_a_long_run_allocates_nothing_in_its_steps()
    {
        using var test = new TestWorld();
        _ = new RunRecorder(test.World);
        var replay = Numbered(2, RunRecorder.ChunkFrames * RunRecorder.ChunksAtStart);
        var source = new ReplaySource(replay, test.World.Input.Provider);
        test.World.Input.Source = source;
        // The first steps start the scene's parts; an empty scene's steps after them allocate nothing of their own.
        test.Step(10);

        // The count covers this thread only, and starts after ten of the replay's steps.
        var before = GC.GetAllocatedBytesForCurrentThread();
        while (!source.Finished) test.World.Step();

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
