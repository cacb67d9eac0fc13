/*
 * Checks PlayerSettings.Load on settings.json files written into a temporary data folder. Load
 * returns a pair: settings with a null error, or null settings with an error that names the place.
 * A missing file is no error and leaves the on-screen controls hidden.
 */
using Pellamor.Tests.Store;

namespace Pellamor.Tests.Program;

public class PlayerSettingsTests
{
    // The data folder's settings.json (null: no file) and whether the on-screen controls show.
    [Theory]
    [InlineData(null, false)]
    [InlineData("{}", false)]
    [InlineData("""{"showTouchControls": true}""", true)]
    [InlineData("""{"showTouchControls": false}""", false)]
    [InlineData("""{"musicVolume": 0.4, "showTouchControls": true, "language": "fr"}""", true)]   // the settings screen's keys are its own
    public void The_on_screen_controls_show_only_when_the_players_settings_say_so(string? file, bool shown)
    {
        using var data = new TempDirectory();
        if (file is not null) File.WriteAllText(data.Combine(PlayerSettings.FileName), file);

        var (settings, error) = PlayerSettings.Load(data.Path);

        Assert.Null(error);
        Assert.Equal(shown, settings!.ShowTouchControls);
    }

    [Theory]
    [InlineData("{\n  \"showTouchControls\": \"yes\"\n}", 2, "showTouchControls: expected true or false, found the text \"yes\"")]
    [InlineData("{\n  \"showTouchControls\": 1\n}", 2, "expected true or false, found the number 1")]
    [InlineData("[true]", 1, "expected an object of settings")]
    [InlineData("{\n  \"showTouchControls\": tru\n}", 2, "")]
    public void A_settings_file_that_cannot_be_read_is_refused_with_its_line(string file, int line, string problem)
    {
        using var data = new TempDirectory();
        var path = data.Combine(PlayerSettings.FileName);
        File.WriteAllText(path, file);

        var (settings, error) = PlayerSettings.Load(data.Path);

        Assert.Null(settings);
        // The error must open with the full path and the line, whatever wording follows.
        Assert.StartsWith($"{path}:{line}: ", error);
        Assert.Contains(problem, error);
    }
}
