namespace Pellamor.Engine;

/// <summary>What the host tells the game about its display, and the one wish the game has of it.</summary>
public sealed class Screen
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    public int width { get; set; } = DefaultWidth;
    public int height { get; set; } = DefaultHeight;

    /// <summary>True once the game asked the display never to sleep; the host honours it where it can.</summary>
    public bool keepAwake { get; set; }
}
