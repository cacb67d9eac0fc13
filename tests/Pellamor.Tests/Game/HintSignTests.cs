/*
 * Spawns a hint sign in a test world and compares its key text, pad text and words with the
 * bindings and language that world holds. Sign does the spawning and runs one step; the tests then
 * read the sign's properties. Two tests change the language or the bindings between reads without
 * stepping, so a sign that renewed its texts only on a step would fail them.
 */
using System.Numerics;
using Pellamor.Engine;
using Pellamor.Game.Level;
using Pellamor.Game.Menus;
using Pellamor.Tests.Support;

namespace Pellamor.Tests.Game;

/// <summary>Hint signs: the input they show comes from the bindings in use, the settings hide them, and a level places them as the editor saves them.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class HintSignTests
{
    /// <summary>
    /// The fields are set in the spawn callback, and one step runs before the sign is returned. The
    /// default text key is why callers that pass only an action get the words "Jump", even for
    /// "Pause" or an empty action.
    /// </summary>
    private static HintSign Sign(TestWorld test, string action, string textKey = "hint.jump")
    {
        var sign = test.Spawn<HintSign>("Sign", s =>
        {
            s.action = action;
            s.textKey = textKey;
        });
        test.Step();
        return sign;
    }

    [Theory]
    [InlineData("Jump", "Space", "A")]
    [InlineData("Pause", "Escape", "Start")]
    [InlineData("Horizontal", "← →", "Stick")]
    [InlineData("Vertical", "↓ ↑", "Stick")]
    [InlineData("", "", "")]
    public void A_sign_shows_the_first_key_and_pad_button_of_its_action_as_shipped(string action, string keys, string pad)
    {
        using var test = new TestWorld();
        var sign = Sign(test, action);
        Assert.Equal((keys, pad), (sign.keyText, sign.padText));
        Assert.Equal("Jump", sign.words);
    }

    [Fact]
    public void A_sign_says_its_line_and_names_its_keys_in_the_language_chosen_at_once()
    {
        using var test = new TestWorld();
        var sign = Sign(test, "Jump");
        Assert.Equal(("Space", "Jump"), (sign.keyText, sign.words));

        test.World.Strings.Choose("de");

        Assert.Equal(("Leertaste", "Springen"), (sign.keyText, sign.words));
    }

    // The settings screen rebinds by putting a changed copy of the bindings in place; the sign follows at once.
    [Fact]
    public void A_sign_follows_a_rebound_key_and_pad_button_and_a_reset()
    {
        using var test = new TestWorld();
        var sign = Sign(test, "Jump");
        var provider = test.World.Input.Provider;
        // Assign takes a position in KeyRebinding.Actions, so it is looked up by button name and
        // the test does not depend on the list's order.
        var jump = KeyRebinding.Actions.ToList().FindIndex(a => a.Button == "Jump");

        var rebound = provider.Bindings.Clone();
        KeyRebinding.Assign(rebound, jump, Key.K);
        KeyRebinding.Assign(rebound, jump, GamepadButton.FaceLeft);
        provider.Bindings = rebound;
        Assert.Equal(("K", "X"), (sign.keyText, sign.padText));

        provider.Bindings = ShippedContent.NewBindings();
        Assert.Equal(("Space", "A"), (sign.keyText, sign.padText));
    }

    [Fact]
    public void An_action_with_no_key_or_no_pad_button_shows_only_what_it_has()
    {
        // Jump has an empty key list and Horizontal a key on its positive side only, with no pad
        // entry, hence ("", "Y") and ("L", "").
        var bindings = ShippedContent.PlayersBindings("""{ "buttons": { "Jump": { "keys": [], "gamepad": ["FaceUp"] } }, "axes": { "Horizontal": { "negative": [], "positive": ["L"] } } }""");
        using var test = new TestWorld(bindings: bindings);
        Assert.Equal(("", "Y"), (Sign(test, "Jump").keyText, Sign(test, "Jump").padText));
        var run = Sign(test, "Horizontal", "hint.run");
        Assert.Equal(("L", ""), (run.keyText, run.padText));
    }
}
