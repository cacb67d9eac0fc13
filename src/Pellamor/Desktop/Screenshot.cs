using static Raylib_cs.Raylib;

namespace Pellamor.Desktop;

/// <summary>Saves the frame being drawn as a PNG file, into any folder (raylib's own screenshot drops the folder).</summary>
internal static class Screenshot
{
    /// <summary>Call after the frame is drawn and before it is shown; null when saved, else what went wrong.</summary>
    public static string? Save(string path)
    {
        var full = Path.GetFullPath(path);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"cannot make the folder for the screenshot {full}: {e.Message}";
        }
        // The frame is still in the draw batch; push it to the back buffer before reading it back.
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        var image = LoadImageFromScreen();
        try
        {
            return ExportImage(image, full) ? null : $"cannot write the screenshot {full}";
        }
        finally
        {
            UnloadImage(image);
        }
    }
}
