using Pellamor.Engine.SceneData;

namespace Pellamor;

/// <summary>
/// What the program reads at start-up from the player's settings.json in the data folder: whether the on-screen
/// controls show (<c>{"showTouchControls": true}</c>). A missing file or key keeps them hidden, as suits the desktop;
/// every other key belongs to the settings screen and is left to it.
/// </summary>
internal sealed record PlayerSettings(bool ShowTouchControls)
{
    public const string FileName = "settings.json";
    public const string ShowTouchControlsKey = "showTouchControls";

    public static readonly PlayerSettings Defaults = new(ShowTouchControls: false);

    /// <summary>The settings in this data folder; or, for a file that cannot be used, the message naming it and the line.</summary>
    public static (PlayerSettings? Settings, string? Error) Load(string dataDir)
    {
        var path = Path.Combine(dataDir, FileName);
        if (!File.Exists(path)) return (Defaults, null);
        try
        {
            var root = JsonTree.Parse(File.ReadAllBytes(path), path);
            if (root.Kind != JsonKind.Object) return (null, $"{path}:{root.Line}: expected an object of settings, found {root.Describe()}");
            if (root[ShowTouchControlsKey] is not { } show) return (Defaults, null);
            if (show.Kind is not (JsonKind.True or JsonKind.False))
            {
                return (null, $"{path}:{show.Line}: {ShowTouchControlsKey}: expected true or false, found {show.Describe()}");
            }
            return (new PlayerSettings(show.Kind == JsonKind.True), null);
        }
        catch (SceneDataException e)
        {
            return (null, e.Message);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (null, $"{path}: cannot be read: {e.Message}");
        }
    }
}
