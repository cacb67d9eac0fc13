namespace Pellamor.Engine;

/// <summary>
/// What the host tells the game about its display, and the wishes the game has of it. The size is the user
/// interface canvas's, in its own pixels: the host scales the canvas to the window, so a layout made for
/// 1280 by 720 fits a smaller or larger window whole.
/// </summary>
public sealed class Screen
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    public int width { get; set; } = DefaultWidth;
    public int height { get; set; } = DefaultHeight;

    /// <summary>True once the game asked the display never to sleep; the host honours it where it can.</summary>
    public bool keepAwake { get; set; }

    /// <summary>The player's wish for the whole screen; the host follows it where it can.</summary>
    public bool fullScreen { get; set; }

    /// <summary>The player switched full screen with a key the window takes (F11, Alt+Enter); the settings save it.</summary>
    public event Action? FullScreenSwitched;

    public void SwitchFullScreen()
    {
        fullScreen = !fullScreen;
        FullScreenSwitched?.Invoke();
    }

    /// <summary>
    /// The most frames a second the player wants drawn (60, 120 or 144; 0 for no limit at all); null for as many as
    /// the display shows. The host never draws faster than the display either way, unless told there is no limit.
    /// </summary>
    public int? frameRateCap { get; set; }

    /// <summary>How much larger than designed the player wants the texts (1, 1.25 or 1.5); each grows as far as its box allows.</summary>
    public float textScale { get; set; } = 1f;
}
