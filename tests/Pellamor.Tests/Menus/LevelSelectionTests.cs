/*
 * Checks how LevelSelection locks level buttons from the stored "levelAt", using plain spawned
 * buttons in place of the shipped scene. Progress is stored and the buttons exist before the
 * component is spawned, and one step lets it do its work.
 */
using Pellamor.Engine;
using Pellamor.Game.Menus;
using Pellamor.Tests.Support;

namespace Pellamor.Tests.Menus;

public class LevelSelectionTests
{
    [Theory]
    [InlineData(null, 20, 1)] // fresh install: level 1 only
    [InlineData(3, 20, 2)]
    [InlineData(21, 20, 20)]
    [InlineData(21, 24, 20)] // buttons past the twentieth stay locked
    [InlineData(2, 0, 0)]
    public void Buttons_past_the_unlocked_level_are_locked(int? levelAt, int buttons, int open)
    {
        // The value stored is one above the last open level: 3 opens two buttons. With none
        // stored, level 1 alone is open. With no buttons both sequences are empty, so that case
        // only shows that nothing throws.
        using var test = new TestWorld(1);
        if (levelAt is { } value) test.Store.SetInt("levelAt", value);
        var lvlButtons = Enumerable.Range(1, buttons).Select(i => test.Spawn<Button>($"Level{i}")).ToArray();
        test.Spawn<LevelSelection>("LevelSelection", s => s.lvlButtons = lvlButtons);
        test.Step();

        Assert.Equal(Enumerable.Range(0, buttons).Select(i => i < open), lvlButtons.Select(b => b.interactable));
    }

    [Fact]
    public void A_button_locked_by_the_scene_stays_locked()
    {
        using var test = new TestWorld(1);
        test.Store.SetInt("levelAt", 21);
        var button = test.Spawn<Button>("Level1", b => b.interactable = false);
        test.Spawn<LevelSelection>("LevelSelection", s => s.lvlButtons = [button]);
        test.Step();
        Assert.False(button.interactable);
    }
}
