using Pellamor.Desktop;

namespace Pellamor.Tests.Support;

/// <summary>The shipped art's sheets, read once; laid out as a window 720 pixels tall lays them out, with no texture.</summary>
public static class ShippedArt
{
    private static readonly Lazy<ArtSheets> Sheets = new(() => ArtSheets.Load(Path.Combine(ShippedContent.Root, ArtSheets.Relative)));

    internal static ArtSheets Read() => Sheets.Value;

    internal static Art Layout(int windowHeight = 720) => Art.Layout(Sheets.Value, Art.PixelsPerUnitFor(windowHeight), new ListLog());
}
