/*
 * Checks the text form of recorded input and its playback. One test steps a world, collects the
 * frames raised by Input.Sampled, writes them out and parses them back; another puts a
 * ReplaySource in front of the devices and steps past its end; the last hands malformed texts to
 * Replay.Parse. Each of the first two builds its own world, so no state passes between tests.
 */
using Pellamor.Engine;
using Pellamor.Tests.Support;

namespace Pellamor.Tests.Engine;

public class ReplayTests
{
    [Fact]
    public void Recorded_frames_written_and_read_back_are_the_same_frames()
    {
        var world = new World(new WorldOptions { Bindings = ShippedContent.NewBindings(), Store = SqliteProgressStore.InMemory(), Log = new ListLog() });
        var recorded = new List<InputFrame>();
        world.Input.Sampled += recorded.Add;
        var devices = world.Input.Provider;
        world.Step();
        devices.SetButton("Jump", true);
        devices.SetAxis("Horizontal", 0.456f);
        world.Step();
        world.Step();
        devices.SetButton("Jump", false);
        devices.Tap("Submit");
        devices.SetAxis("Vertical", -1f);
        world.Step();
        // Down, up and down again before one step ends with the button held, which the text writes
        // as -+Pause; the Submit tap above ends released and is written +-Submit.
        devices.SetButton("Pause", true);
        devices.SetButton("Pause", false);
        devices.SetButton("Pause", true);
        world.Step();

        var text = new Replay(5, recorded, ShippedContent.Actions).ToText();
        var back = Replay.Parse(text, "run.replay", ShippedContent.Actions);

        Assert.Equal(5, back.Scene);
        // 0.456 is written as 0.46, yet the frames must compare equal, so a sampled frame cannot
        // differ by more than the text keeps.
        Assert.Equal(recorded, back.Frames);
        Assert.Contains("\n1 +Jump Horizontal=0.46\n1 Jump Horizontal=0.46\n", text);
        Assert.Contains(" -Jump +-Submit Horizontal=0.46 Vertical=-1\n", text);
        Assert.Contains(" -+Pause", text);
    }

    [Fact]
    public void A_replay_feeds_its_frames_then_hands_back_to_the_devices_without_stale_presses()
    {
        var world = new World(new WorldOptions { Bindings = ShippedContent.NewBindings(), Store = SqliteProgressStore.InMemory(), Log = new ListLog() });
        // The leading number repeats a line: two frames of +Jump and one of held Jump make up the
        // three declared.
        var replay = Replay.Parse("pellamor-replay 1\nscene 2\nframes 3\n2 +Jump\n1 Jump\n", "r", ShippedContent.Actions);
        var source = new ReplaySource(replay, world.Input.Provider);
        world.Input.Source = source;
        // Tapped on the devices while the replay is the source, so neither the replayed steps nor
        // the first one after them may report it.
        world.Input.Provider.Tap("Cancel");

        world.Step();
        Assert.True(world.Input.GetButtonDown("Jump"));
        Assert.False(world.Input.GetButtonDown("Cancel"));
        world.Step();
        world.Step();
        Assert.True(source.Finished);
        world.Input.Provider.SetButton("Submit", true);
        world.Step();

        Assert.False(world.Input.GetButton("Jump"));
        Assert.False(world.Input.GetButtonDown("Cancel"));
        Assert.True(world.Input.GetButtonDown("Submit"));
    }

    [Theory]
    [InlineData("", 1, "not a replay file")]
    [InlineData("pellamor-replay 2\nscene 2\nframes 1\n1\n", 1, "version 2 is not supported")]
    [InlineData("{\"frames\": []}", 1, "not a replay file")]
    [InlineData("pellamor-replay 1\nframes 1\n1\n", 2, "expected \"scene N\"")]
    [InlineData("pellamor-replay 1\nscene 2\n1\n", 3, "expected \"frames N\"")]
    [InlineData("pellamor-replay 1\nscene 2\nframes 4\n3\n1 Jmup\n", 5, "frame 3: unknown button \"Jmup\"")]
    [InlineData("pellamor-replay 1\nscene 2\nframes 4\n3\n1 Horizontal=2\n", 5, "frame 3: \"Horizontal=2\"")]
    [InlineData("pellamor-replay 1\nscene 2\nframes 4\n3\n1 Horizontal=0.125\n", 5, "in hundredths")]
    [InlineData("pellamor-replay 1\nscene 2\nframes 4\n3\n1 Sideways=1\n", 5, "unknown axis \"Sideways\"")]
    [InlineData("pellamor-replay 1\nscene 2\nframes 4\n3\n1 ++Jump\n", 5, "a button is written")]
    [InlineData("pellamor-replay 1\nscene 2\nframes 4\n0 Jump\n", 4, "frame 0: a line starts with a count")]
    [InlineData("pellamor-replay 1\nscene 2\nframes 4\n3\n2\n", 5, "frame 3: more frames than the 4")]
    [InlineData("pellamor-replay 1\nscene 2\nframes 4\n3\n", 5, "frame 3: the file ends before the 4 frames")]
    public void A_bad_replay_is_refused_with_its_line_and_frame(string text, int line, string message)
    {
        var error = Assert.Throws<ReplayException>(() => Replay.Parse(text, "bad.replay", ShippedContent.Actions));

        Assert.StartsWith($"bad.replay:{line}: ", error.Message);
        Assert.Contains(message, error.Message);
    }
}
