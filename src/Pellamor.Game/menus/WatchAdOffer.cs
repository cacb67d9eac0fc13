using System.Globalization;
using Pellamor.Engine;
using Pellamor.Game.Level;

namespace Pellamor.Game.Menus;

/// <summary>
/// The watch-ad panel's offer of the rewarded video: its buttons, "Watch the video" and "No thanks", call
/// <see cref="Watch"/> and <see cref="Decline"/> (a menu panel on the same object lets the mouse, a touch, the keys
/// and the pad press them, and takes Escape as "No thanks"), and a countdown shows how long the offer stays.
/// </summary>
public sealed class WatchAdOffer : Component
{
    public GameManager? gmAccess;
    /// <summary>How long the offer stays, in seconds of game time.</summary>
    public float seconds = 6;
    public Text? countdownText;
    /// <summary>A bar's fill that shrinks from full as the offer runs out (its right anchor follows the time left).</summary>
    public RectTransform? countdownBar;

    private int stepsLeft;
    private int steps;

    public override void OnEnable()
    {
        steps = Math.Max(1, (int)MathF.Round(seconds * GameTime.StepsPerSecond));
        stepsLeft = steps;
        ShowCountdown();
    }

    public override void Update()
    {
        stepsLeft--;
        if (stepsLeft <= 0)
        {
            Close();
            return;
        }
        ShowCountdown();
    }

    /// <summary>"Watch the video": the panel goes and the rewarded video is asked for.</summary>
    public void Watch()
    {
        Close();
        gmAccess?.ShowRewAd();
    }

    /// <summary>"No thanks", Escape or the pad's back.</summary>
    public void Decline() => Close();

    private void Close() => gameObject.SetActive(false);

    private void ShowCountdown()
    {
        if (countdownBar is not null) countdownBar.anchorMax = new System.Numerics.Vector2(stepsLeft / (float)steps, 1);
        if (countdownText is null) return;
        var left = (stepsLeft + GameTime.StepsPerSecond - 1) / GameTime.StepsPerSecond;
        countdownText.Say(GameTexts.OfferEnds, ("seconds", left));
    }
}
