/*
 * Checks MuteKey.Pressed, which toggles the sound, shows a notice and saves the settings, and
 * whose result tells whether it took the key. The settings write to a temporary folder, so the
 * tests can read back what was saved or see that nothing was. One test follows two toggles, the
 * other the cases where the key is left alone.
 */
using Pellamor.Engine;
using Pellamor.Game.Menus;
using Pellamor.Tests.Store;
using Pellamor.Tests.Support;

namespace Pellamor.Tests.Menus;

public sealed class MuteKeyTests : IDisposable
{
    private readonly TempDirectory dir = new();
    private readonly TestWorld test = new();
    private readonly GameSettings settings;

    public MuteKeyTests()
    {
        // Registered as a service of the world, since MuteKey.Pressed is handed only the world.
        settings = new GameSettings { Folder = dir.Path };
        test.World.Services.Add(settings);
    }

    public void Dispose()
    {
        test.Dispose();
        dir.Dispose();
    }

    [Fact]
    public void M_silences_the_game_says_so_and_is_kept_then_brings_the_sound_back()
    {
        test.World.Audio.masterVolume = 0.6f;

        Assert.True(MuteKey.Pressed(test.World));
        Assert.True(test.World.Audio.muted);
        // Muting is a flag beside the volume, which keeps its value for when the sound returns.
        Assert.Equal(0.6f, test.World.Audio.masterVolume);
        Assert.Equal(["Sound off (M turns it on)"], test.World.Notices.Shown.Select(n => n.text));
        // Reads the file back into new settings, so the check rests on what was saved and not on
        // the object in memory.
        var (saved, problem, _) = GameSettings.Load(dir.Path, ShippedContent.NewBindings());
        Assert.Null(problem);
        Assert.True(saved.muted);

        Assert.True(MuteKey.Pressed(test.World));
        Assert.False(test.World.Audio.muted);
        // The newer answer replaces the older: the two never stack.
        Assert.Equal(["Sound on"], test.World.Notices.Shown.Select(n => n.text));
        Assert.False(GameSettings.Load(dir.Path, ShippedContent.NewBindings()).Settings.muted);
    }

    [Fact]
    public void M_is_an_ordinary_key_once_an_action_has_it_and_while_a_key_is_being_rebound()
    {
        // Works on a copy of the bindings, then assigns it, so the provider's current set is not
        // edited in place.
        var bindings = test.World.Input.Provider.Bindings.Clone();
        bindings.Button("Jump").keys = [Key.M];
        test.World.Input.Provider.Bindings = bindings;
        Assert.False(MuteKey.Pressed(test.World));

        test.World.Input.Provider.Bindings = ShippedContent.NewBindings();
        // The normal bindings are back, so the pending key capture alone must make the call
        // refuse.
        test.World.EventSystem.CaptureKey(_ => { });
        Assert.False(MuteKey.Pressed(test.World));

        Assert.False(test.World.Audio.muted);
        Assert.Empty(test.World.Notices.Shown);
        // A refused key must not save either, so no settings file may exist.
        Assert.False(File.Exists(dir.Combine(GameSettings.FileName)));
    }
}
