using System.Numerics;
using Pellamor.Engine;
using Pellamor.Game.Platform;

namespace Pellamor.LocalServices;

/// <summary>
/// An ad network that serves its own placeholder ads: a banner strip, interstitials that are only loaded, and a
/// rewarded video that is a full-window countdown with a close control. Every outcome reaches the game as an
/// event posted to the world, so handlers run on the main loop between steps, never inside a request.
/// </summary>
public sealed class LocalAdNetwork : IAdNetwork
{
    public const int AppKeyLength = 9;
    public const float RewardedVideoSeconds = 5f;
    public const string BannerName = "AdBanner";
    public const string RewardedVideoName = "RewardedVideo";

    public static readonly AdError NotStarted = new(1, "the network was not started with a valid application key");
    public static readonly AdError NoFill = new(2, "no ad to show");
    public static readonly AdError UnknownSize = new(3, "unknown banner size");
    public static readonly AdPlacement Placement = new("DefaultRewardedVideo", "Return", 1);

    private readonly World world;
    private readonly ILog log;
    private readonly FillPattern fill;
    private bool started;
    private GameObject? banner;
    private bool bannerLoaded;
    private RewardedVideo? playing;

    public LocalAdNetwork(World world, ILog log, FillPattern fill)
    {
        this.world = world;
        this.log = log;
        this.fill = fill;
    }

    public AdEvent BannerLoaded { get; } = new();
    public AdEvent<AdError> BannerLoadFailed { get; } = new();
    public AdEvent InterstitialClosed { get; } = new();
    public AdEvent<AdPlacement> Rewarded { get; } = new();
    public AdEvent<AdError> RewardedShowFailed { get; } = new();

    /// <summary>Whether an interstitial was loaded and waits to be shown; nothing in the game shows one.</summary>
    public bool InterstitialReady { get; private set; }

    public bool Paused { get; private set; }

    /// <summary>The rewarded video on screen, or null.</summary>
    public RewardedVideo? Playing => playing is { isPlaying: true } ? playing : null;

    public bool RewardedVideoShowing => Playing is not null;

    public static bool IsValidAppKey(string? key) =>
        key is { Length: AppKeyLength } && key.All(c => c is >= '0' and <= '9' or >= 'a' and <= 'f');

    public void ValidateIntegration() =>
        log.Write($"ad network: local placeholder network, fill {fill.Fill.ToString().ToLowerInvariant()}; banner, interstitial and rewarded video available");

    public void Init(string appKey)
    {
        started = IsValidAppKey(appKey);
        // Made hidden now, so that it lies under any screen the services open later.
        if (started) banner ??= MakeBanner();
        // The key is the publisher's credential: the log, which players share in bug reports, shows only its end.
        log.Write(started
            ? $"ad network: started with the application key ending in {appKey[^4..]}"
            : $"ad network: the application key \"{appKey}\" is not {AppKeyLength} lower-case hexadecimal characters; no ad will load");
    }

    public void LoadBanner(string size, BannerPosition position)
    {
        var error = !started ? NotStarted : size != IAdNetwork.BannerSize ? UnknownSize : fill.Next() ? null : NoFill;
        world.Post(() =>
        {
            if (error is not null)
            {
                BannerLoadFailed.Raise(error);
                return;
            }
            PlaceBanner(position);
            BannerLoaded.Raise();
        });
    }

    public void DisplayBanner()
    {
        if (banner is null || !bannerLoaded)
        {
            log.Write("ad network: no banner was loaded to display");
            return;
        }
        banner.SetActive(true);
    }

    public void HideBanner() => banner?.SetActive(false);

    /// <summary>Whether the banner is on screen, and where.</summary>
    public BannerPosition? BannerShown =>
        banner is { activeSelf: true } b ? b.GetComponent<RectTransform>()!.anchorMin.Y > 0.5f ? BannerPosition.Top : BannerPosition.Bottom : null;

    public void LoadInterstitial()
    {
        InterstitialReady = started && fill.Next();
        if (!InterstitialReady) log.Write($"ad network: interstitial not loaded ({(started ? NoFill : NotStarted).Message})");
    }

    public void ShowRewardedVideo()
    {
        if (Playing is not null)
        {
            // The one on screen is still owed its reward; a second would only fail it.
            log.Write("ad network: a rewarded video is already playing");
            return;
        }
        if (!started || !fill.Next())
        {
            var error = started ? NoFill : NotStarted;
            world.Post(() => RewardedShowFailed.Raise(error));
            return;
        }
        playing = RewardedVideo.Play(world, this, RewardedVideoSeconds);
    }

    public void OnApplicationPause(bool paused) => Paused = paused;

    /// <summary>The video was watched to its end: the reward follows on the next step.</summary>
    internal void Watched() => world.Post(() => Rewarded.Raise(Placement));

    private GameObject MakeBanner()
    {
        var root = world.CreateObject(BannerName);
        root.AddComponent<RectTransform>();
        var face = root.AddComponent<Image>();
        face.color = Overlay.CardFace;
        face.cornerRadius = 12;
        face.outlineColor = Overlay.CardOutline;
        face.outlineWidth = 2;
        var text = root.AddComponent<Text>();
        text.textKey = ServiceTexts.Advertisement;
        text.fontSize = 22;
        text.color = Overlay.Muted;
        root.SetActive(false);
        return Overlay.Show(world, root);
    }

    private void PlaceBanner(BannerPosition position)
    {
        banner ??= MakeBanner();
        bannerLoaded = true;
        // The standard banner: 320 by 50 pixels, centred at the top or the bottom edge.
        var rect = banner.GetComponent<RectTransform>()!;
        var y = position == BannerPosition.Top ? 1f : 0f;
        rect.anchorMin = rect.anchorMax = rect.pivot = new Vector2(0.5f, y);
        rect.anchoredPosition = Vector2.Zero;
        rect.sizeDelta = new Vector2(320, 50);
    }
}
