using Pellamor.Engine;
using Pellamor.Game.Services;

namespace Pellamor.Game.Menus;

/// <summary>
/// The menu's way to the services manager, which lives in the keep-alive scene: the copy that a later load of the
/// menu brings removes itself, so a button bound straight to it would call a removed component. Each operation
/// finds the one that lives and passes the call on; with none, it does nothing.
/// </summary>
public sealed class ServicesLink : Component
{
    private readonly List<AdsManager> found = new();

    public void ShowVideoAds() => Live()?.ShowVideoAds();

    public void ShowLeaderboard() => Live()?.ShowLeaderboard();

    public void ShowAchievments() => Live()?.ShowAchievments();

    public void HideBanner() => Live()?.HideBanner();

    private AdsManager? Live()
    {
        World.CollectActive(SceneManager.keepAliveScene, found);
        return found.Count > 0 ? found[0] : null;
    }
}
