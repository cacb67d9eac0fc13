using Pellamor.Engine;
using Pellamor.Game.Level;
using Pellamor.Game.Services;

namespace Pellamor.Game.Menus;

/// <summary>
/// The rating prompt: shown when the menu starts, once play has been pressed three times over all launches and
/// until the player answers; each answer opens its own panel and counts as answered from then on. One prompt at a
/// time: while a service's screen (the sign-in question) is over the menu, the rating prompt waits for it to go.
/// </summary>
public sealed class RateUs : Component
{
    public const int PlaysBeforeAsking = 3;

    private int ratedGame;
    public GameObject? rateUsPanel;
    public GameObject? negativeFeedback;
    public GameObject? positiveFeebdack;

    private bool waitingToAsk;
    private readonly List<MenuPanel> panels = new();

    private RateUsLinks Links => Services.Get<RateUsLinks>();

    public override void Start()
    {
        ratedGame = PlayerPrefs.GetInt(ProgressKeys.RatedGame, 0);
        if (AdsManager.globalPlayPressed < PlaysBeforeAsking) rateUsPanel?.SetActive(false);
        else if (ratedGame == 0)
        {
            rateUsPanel?.SetActive(false);
            waitingToAsk = true;
        }
        else if (ratedGame == 1) rateUsPanel?.SetActive(false);
        negativeFeedback?.SetActive(false);
        positiveFeebdack?.SetActive(false);
    }

    public override void Update()
    {
        if (!waitingToAsk || ServiceScreenOpen()) return;
        waitingToAsk = false;
        rateUsPanel?.SetActive(true);
    }

    /// <summary>The services' screens live in the scene kept across loads, over every menu.</summary>
    private bool ServiceScreenOpen()
    {
        // Asked every step while it waits: the kept scene alone, never the whole tree.
        World.CollectActive(SceneManager.keepAliveScene, panels);
        return panels.Count > 0;
    }

    public void OpenNegativePanel()
    {
        ratedGame = 1;
        PlayerPrefs.SetInt(ProgressKeys.RatedGame, 1);
        negativeFeedback?.SetActive(true);
    }

    public void CloseNegativePanel() => negativeFeedback?.SetActive(false);

    public void OpenPositivePanel()
    {
        ratedGame = 1;
        PlayerPrefs.SetInt(ProgressKeys.RatedGame, 1);
        positiveFeebdack?.SetActive(true);
    }

    public void ClosePositivePanel() => positiveFeebdack?.SetActive(false);

    public void ReviewUrl() => Application.OpenURL(Links.Review);

    /// <summary>Where no mail page opens, the window shows the support address itself.</summary>
    public void MailUs() => Application.OpenURL(Links.Mail, Links.SupportMail);

    public void MoreGamesUrl() => Application.OpenURL(Links.MoreGames);
}
