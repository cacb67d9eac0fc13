using Pellamor.Game.Platform;

namespace Pellamor.Tests.Support;

/// <summary>An ad network that records every request in order; the test raises its events when it likes.</summary>
public sealed class FakeAdNetwork : IAdNetwork
{
    public List<string> Calls { get; } = new();

    public AdEvent BannerLoaded { get; } = new();
    public AdEvent<AdError> BannerLoadFailed { get; } = new();
    public AdEvent InterstitialClosed { get; } = new();
    public AdEvent<AdPlacement> Rewarded { get; } = new();
    public AdEvent<AdError> RewardedShowFailed { get; } = new();

    /// <summary>What the network says of a rewarded video on screen; the test sets it.</summary>
    public bool RewardedVideoShowing { get; set; }

    public int Count(string call) => Calls.Count(c => c == call);

    public void ValidateIntegration() => Calls.Add("validate");
    public void Init(string appKey) => Calls.Add($"init {appKey}");
    public void LoadBanner(string size, BannerPosition position) => Calls.Add($"load banner {size} {position}");
    public void DisplayBanner() => Calls.Add("display banner");
    public void HideBanner() => Calls.Add("hide banner");
    public void LoadInterstitial() => Calls.Add("load interstitial");
    public void ShowRewardedVideo() => Calls.Add("show rewarded");
    public void OnApplicationPause(bool paused) => Calls.Add($"paused {paused}");

    public static readonly AdError NoFill = new(509, "no fill");
    public static readonly AdPlacement Placement = new("DefaultRewardedVideo", "Virtual Item", 1);
}
