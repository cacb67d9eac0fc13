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

    public int stepsLeft { get; private set; }
    public bool isPlaying { get; private set; }

    internal static RewardedVideo Play(World world, LocalAdNetwork network, float seconds)
    {
        var root = Overlay.Screen(world, LocalAdNetwork.RewardedVideoName, Overlay.Backdrop);
        Overlay.Label(world, root, "Title", "Rewarded video", 48, new Vector2(0.5f, 0.6f), Vector2.Zero, new Vector2(900, 80), Overlay.Accent);
        var countdown = Overlay.Label(world, root, "Countdown", "", 36, new Vector2(0.5f, 0.45f), Vector2.Zero, new Vector2(900, 60));
        var video = root.AddComponent<RewardedVideo>();
        Overlay.TakeInput(root, Overlay.CloseButton(world, root, video, nameof(Close)), video, nameof(Close));
        video.network = network;
        video.countdown = countdown;
        // Whole steps, so the length is exact at the fixed step.
        video.stepsLeft = Math.Max(1, (int)MathF.Round(seconds * GameTime.StepsPerSecond));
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
        countdown.text = $"Reward in {seconds} s";
    }
}
