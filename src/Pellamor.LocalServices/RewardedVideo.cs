using System.Numerics;
using Pellamor.Engine;

namespace Pellamor.LocalServices;

/// <summary>
/// The local rewarded video: a full-window countdown in game time. Watched to the end it earns the reward;
/// closed early it earns nothing and reports nothing, as a real network leaves it.
/// </summary>
public sealed class RewardedVideo : Component
{
    private LocalAdNetwork? network;
    private Text? countdown;
    private RectTransform? progress;
    private int length;

    public int stepsLeft { get; private set; }
    public bool isPlaying { get; private set; }

    internal static RewardedVideo Play(World world, LocalAdNetwork network, float seconds)
    {
        var root = Overlay.Screen(world, LocalAdNetwork.RewardedVideoName, Overlay.Backdrop);
        var card = Overlay.Card(world, root, world.Strings.Get(ServiceTexts.RewardedVideo), new Vector2(760, 420), closable: true);
        // Where a real network's video would play.
        var picture = Overlay.Box(world, card, "Picture", new Vector2(0.5f, 1), new Vector2(0, -Overlay.Margin - 72 - 90), new Vector2(760 - 2 * Overlay.Margin, 180));
        var face = picture.AddComponent<Image>();
        face.color = new Color(8, 10, 20, 255);
        face.cornerRadius = 12;
        var play = Overlay.Box(world, picture, "Play", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(64, 64)).AddComponent<Icon>();
        play.kind = IconKind.Play;
        play.color = Overlay.Muted with { a = 140 };
        var countdown = Overlay.Label(world, card, "Countdown", "", 30, new Vector2(0.5f, 0), new Vector2(0, Overlay.Margin + 52), new Vector2(600, 44));
        var progress = Overlay.Bar(world, card, "Progress", new Vector2(0.5f, 0), new Vector2(0, Overlay.Margin + 14), new Vector2(760 - 2 * Overlay.Margin, 12), 0, Overlay.Accent);
        var video = root.AddComponent<RewardedVideo>();
        Overlay.TakeInput(root, Overlay.CloseButton(world, card, video, nameof(Close)), video, nameof(Close));
        video.network = network;
        video.countdown = countdown;
        video.progress = progress;
        // Whole steps, so the length is exact at the fixed step.
        video.length = Math.Max(1, (int)MathF.Round(seconds * GameTime.StepsPerSecond));
        video.stepsLeft = video.length;
        video.isPlaying = true;
        video.ShowCountdown();
        Overlay.Show(world, root);
        return video;
    }

    public override void Update()
    {
        if (!isPlaying || network is null || network.Paused) return;
        stepsLeft--;
        ShowCountdown();
        if (stepsLeft > 0) return;
        End();
        network.Watched();
    }

    /// <summary>The close control, Escape or the gamepad's back: the video stops without a reward.</summary>
    public void Close()
    {
        if (!isPlaying) return;
        End();
    }

    private void End()
    {
        isPlaying = false;
        Destroy(gameObject);
    }

    private void ShowCountdown()
    {
        if (countdown is null) return;
        var seconds = (stepsLeft + GameTime.StepsPerSecond - 1) / GameTime.StepsPerSecond;
        countdown.Say(ServiceTexts.RewardIn, ("seconds", seconds));
        if (progress is not null) Overlay.SetBar(progress, 1 - stepsLeft / (float)length);
    }
}
