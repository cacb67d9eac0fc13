using Pellamor.Tests.Support;

namespace Pellamor.Tests.Program;

/// <summary>Texts in the real window: letters beyond Latin-1 in a player's name, and the player's text size.</summary>
public sealed class TextWindowTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("pellamor-text").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    /// <summary>The main menu after a while, with the sign-in prompt that names the player, as a screenshot.</summary>
    private PngPixels Shot(string name, string? settings = null)
    {
        var xvfbRun = Tools.Find("xvfb-run")
            ?? throw new InvalidOperationException("xvfb-run is not installed, so the window cannot be tested; bash .ci/run installs it (package xvfb)");
        var data = Path.Combine(dir, $"data-{Guid.NewGuid():N}");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "profile.json"), System.Text.Json.JsonSerializer.Serialize(new { name }));
        if (settings is not null) File.WriteAllText(Path.Combine(data, "settings.json"), settings);
        var shot = Path.Combine(data, "shot.png");
        var run = GameProcess.RunUnder([xvfbRun, "-a", "-s", "-screen 0 1280x720x24"],
            new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null },
            "--frames", "90", "--screenshot", shot, "--data-dir", data, "--sign-in", "ask");
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Errors}");
        return PngPixels.Read(shot);
    }

    private static int Differing(PngPixels a, PngPixels b) => a.All.Zip(b.All).Count(p => p.First != p.Second);

    [Fact]
    public void A_name_in_Polish_Cyrillic_and_Greek_is_drawn_with_its_own_letters_not_as_question_marks()
    {
        var name = Shot("Łukasz Жанна Ελένη");
        var marks = Shot("?ukasz ????? ?????");
        var latin = Shot("Lukasz Zhanna Eleni");

        // Had the letters not been rasterised, raylib would have drawn them as the question mark.
        Assert.True(Differing(name, marks) > 100, "Ł, Жанна and Ελένη were drawn as question marks");
        Assert.True(Differing(name, latin) > 100, "the prompt shows no name at all");
    }

    [Fact]
    public void A_larger_text_size_draws_larger_text()
    {
        static int Light(PngPixels image) => image.All.Count(p => (p >> 16 & 0xff) > 200 && (p >> 8 & 0xff) > 200 && (p & 0xff) > 200);

        var designed = Light(Shot("Ada", """{ "textSize": 1 }"""));
        var larger = Light(Shot("Ada", """{ "textSize": 1.5 }"""));

        Assert.True(larger > designed * 1.3, $"{larger} light pixels at 150 %, {designed} at 100 %");
    }
}
