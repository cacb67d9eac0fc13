namespace Pellamor.Game.Platform;

/// <summary>Where the banner goes, by the network's own numbers.</summary>
public enum BannerPosition
{
    Top = 1,
    Bottom = 2,
}

/// <summary>Why a request failed. The game never reads it; the network fills it in for its own log.</summary>
public sealed record AdError(int Code, string Message);

/// <summary>The placement a reward was earned in. The game never reads it either.</summary>
public sealed record AdPlacement(string Name, string RewardName, int RewardAmount);

/// <summary>
/// The ad network: banner, interstitial and rewarded video. Requests return at once; their outcomes arrive as
/// events, always on the game's thread between steps.
/// </summary>
public interface IAdNetwork
{
    /// <summary>The network's predefined standard banner; the game gives no width or height.</summary>
    public const string BannerSize = "BANNER";

    /// <summary>Writes a diagnostic of the network's set-up; nothing depends on it.</summary>
    void ValidateIntegration();

    /// <summary>Starts the network; from then on it serves banners and interstitials and keeps a rewarded video ready.</summary>
    void Init(string appKey);

    /// <summary>Asks for a banner; <see cref="BannerLoaded"/> or <see cref="BannerLoadFailed"/> follows.</summary>
    void LoadBanner(string size, BannerPosition position);

    void DisplayBanner();

    void HideBanner();

    void LoadInterstitial();

    /// <summary>Plays the rewarded video it holds: <see cref="Rewarded"/> when it was watched, <see cref="RewardedShowFailed"/> when there is none.</summary>
    void ShowRewardedVideo();

    void OnApplicationPause(bool paused);

    /// <summary>Whether a rewarded video is on screen now, from the show request until it ends, watched or not.</summary>
    bool RewardedVideoShowing { get; }

    AdEvent BannerLoaded { get; }
    AdEvent<AdError> BannerLoadFailed { get; }
    AdEvent InterstitialClosed { get; }
    AdEvent<AdPlacement> Rewarded { get; }
    AdEvent<AdError> RewardedShowFailed { get; }
}
