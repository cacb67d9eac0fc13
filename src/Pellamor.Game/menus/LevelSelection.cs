using Pellamor.Engine;
using Pellamor.Game.Level;

namespace Pellamor.Game.Menus;

/// <summary>
/// Locks the level buttons beyond the unlocked range; it never unlocks anything itself. A locked card says which
/// level opens it, in its "Locked" label.
/// </summary>
public sealed class LevelSelection : Component
{
    public const int FirstLevelBuildIndex = 2;

    public Button[] lvlButtons = [];

    public override void Start()
    {
        var levelAt = PlayerPrefs.GetInt(ProgressKeys.LevelAt, FirstLevelBuildIndex);
        for (var i = 0; i < lvlButtons.Length; i++)
        {
            if (i + FirstLevelBuildIndex <= levelAt || lvlButtons[i] is not { } button) continue;
            button.interactable = false;
            if (button.transform.Find("Locked")?.gameObject.GetComponent<Text>() is { } label)
            {
                label.Say(GameTexts.FinishLevel, ("n", i));
            }
        }
    }
}
