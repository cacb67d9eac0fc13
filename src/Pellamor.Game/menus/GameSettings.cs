using System.Globalization;
using System.Text;
using System.Text.Json;
using Pellamor.Engine;

namespace Pellamor.Game.Menus;

/// <summary>
/// The player's settings, kept in the data folder as settings.json: the master, effects and music volumes, the mute
/// key's silence, full screen, whether the on-screen controls show ("showTouchControls"), the text size, whether
/// the analytics file is written, whether the levels' hint signs show ("showHints"), the assists (game speed, more coyote time), the most frames a second drawn
/// ("frameRate": 60, 120, 144, or 0 for no limit; left out, the display's rate), the racing options (the clock to
/// hundredths, the ghost and whose run it follows), the language once the player chose one; and the player's own key
/// bindings, bindings.json beside it, which replace the shipped ones when the game starts. A value that cannot be
/// used is named in the log and its default kept; keys this screen does not know are kept as they are when the file is written again.
/// </summary>
public sealed class GameSettings
{
    public const string FileName = "settings.json";
    public const string ShowTouchControlsKey = "showTouchControls";
    public const string ShowHintsKey = "showHints";

    /// <summary>The text sizes the settings offer, as factors of the designed size.</summary>
    public static readonly float[] TextScales = [1f, 1.25f, 1.5f];

    /// <summary>The frame rate caps the settings take; 0 draws without a limit.</summary>
    public static readonly int[] FrameRates = [60, 120, 144, 0];

    public float masterVolume = 1f;
    public float effectsVolume = 1f;
    public float musicVolume = 1f;
    public bool muted;
    public bool fullScreen;
    public bool showTouchControls;
    public float textScale = 1f;
    /// <summary>Whether analytics events are written to analytics.jsonl; off, nothing is.</summary>
    public bool analytics = true;
    /// <summary>Whether the hint signs in the levels show; off, the levels are drawn without them.</summary>
    public bool showHints = true;
    /// <summary>One of <see cref="FrameRates"/>, or null: the display's own rate.</summary>
    public int? frameRate;
    /// <summary>The online game service's address to play on ("onlineService"); null plays on the local one. <c>--service</c> wins over it.</summary>
    public string? onlineService;
    /// <summary>The language the player chose, by its code ("de"); null until chosen, for the system's own.</summary>
    public string? language;

    /// <summary>The game-speed assist: the share of real time the window plays, from 0.5 to 1 in tenths.</summary>
    public float gameSpeed = 1f;

    /// <summary>The coyote-time assist: a jump still starts a while longer after running off a ledge.</summary>
    public bool moreCoyoteTime;

    /// <summary>The level clock shows hundredths of a second ("clockHundredths").</summary>
    public bool clockHundredths;

    /// <summary>A translucent copy of a best run plays beside the player ("ghost").</summary>
    public bool ghost = true;

    /// <summary>
    /// The ghost runs the online board's first place rather than the player's own best run ("ghostOfFirstPlace");
    /// a key of its own, so a file an older build wrote reads as before and an older build reads this one.
    /// </summary>
    public bool ghostOfFirstPlace;

    /// <summary>Which run the ghost follows, made of the two keys above.</summary>
    public GhostChoice ghostChoice
    {
        get => !ghost ? GhostChoice.Off : ghostOfFirstPlace ? GhostChoice.FirstPlace : GhostChoice.BestRun;
        set
        {
            ghost = value != GhostChoice.Off;
            ghostOfFirstPlace = value == GhostChoice.FirstPlace;
        }
    }

    /// <summary>
    /// A run that must play as recorded (no window, a replay played or recorded) keeps the assists off whatever
    /// the file says; the file keeps them for the next launch.
    /// </summary>
    public bool assistsIgnored { get; set; }

    /// <summary>The game speed this launch plays at.</summary>
    public float AppliedGameSpeed => assistsIgnored ? 1f : gameSpeed;

    public bool CoyoteAssist => !assistsIgnored && moreCoyoteTime;

    /// <summary>Whether any assist is on now: a run that plays with one is marked and never recorded.</summary>
    public bool AnyAssist => AppliedGameSpeed < 1f || CoyoteAssist;

    // Whatever else the file holds, in its order, written back untouched.
    private readonly List<(string Name, string Json)> others = new();

    /// <summary>Where the files are written; null writes nothing (a test's settings).</summary>
    public string? Folder { get; init; }

    /// <summary>The shipped bindings, for "reset".</summary>
    public Bindings Defaults { get; init; } = Bindings.None();

    /// <summary>
    /// The settings in this folder. A file that cannot be used at all is kept aside and the defaults are used
    /// (<c>Unusable</c>, for a notice in the window); a value that cannot be used keeps its default; either way the
    /// problem is the log line to write. A key written twice counts once, with its last value.
    /// </summary>
    public static (GameSettings Settings, string? Problem, bool Unusable) Load(string folder, Bindings defaults)
    {
        var settings = new GameSettings { Folder = folder, Defaults = defaults };
        var path = Path.Combine(folder, FileName);
        var (bytes, unreadable) = PlayerFile.Read(path);
        if (unreadable is not null) return (settings, unreadable, true);
        if (bytes is null) return (settings, null, false);
        try
        {
            using var document = JsonDocument.Parse(bytes);
            if (document.RootElement.ValueKind != JsonValueKind.Object) return (settings, PlayerFile.SetAside(path, "expected an object of settings"), true);
            var problems = new List<string>();
            foreach (var property in document.RootElement.EnumerateObject())
            {
                var value = property.Value;
                problems.Remove(property.Name);
                switch (property.Name)
                {
                    case "masterVolume":
                        if (value.ValueKind == JsonValueKind.Number) settings.masterVolume = Level(value.GetDouble());
                        else problems.Add(property.Name);
                        break;
                    case "effectsVolume":
                        if (value.ValueKind == JsonValueKind.Number) settings.effectsVolume = Level(value.GetDouble());
                        else problems.Add(property.Name);
                        break;
                    case "musicVolume":
                        if (value.ValueKind == JsonValueKind.Number) settings.musicVolume = Level(value.GetDouble());
                        else problems.Add(property.Name);
                        break;
                    case "muted":
                        if (value.ValueKind is JsonValueKind.True or JsonValueKind.False) settings.muted = value.GetBoolean();
                        else problems.Add(property.Name);
                        break;
                    case "textSize":
                        if (value.ValueKind == JsonValueKind.Number && TextScales.Contains((float)value.GetDouble())) settings.textScale = (float)value.GetDouble();
                        else problems.Add(property.Name);
                        break;
                    case "analytics":
                        if (value.ValueKind is JsonValueKind.True or JsonValueKind.False) settings.analytics = value.GetBoolean();
                        else problems.Add(property.Name);
                        break;
                    case "frameRate":
                        if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var rate) && FrameRates.Contains(rate)) settings.frameRate = rate;
                        else problems.Add(property.Name);
                        break;
                    case "language":
                        if (value.ValueKind == JsonValueKind.String && StringTable.IsLanguageCode(value.GetString()!)) settings.language = value.GetString();
                        else problems.Add(property.Name);
                        break;
                    case "fullScreen":
                        if (value.ValueKind is JsonValueKind.True or JsonValueKind.False) settings.fullScreen = value.GetBoolean();
                        else problems.Add(property.Name);
                        break;
                    case "gameSpeed":
                        if (value.ValueKind == JsonValueKind.Number) settings.gameSpeed = Speed(value.GetDouble());
                        else problems.Add(property.Name);
                        break;
                    case "moreCoyoteTime":
                        if (value.ValueKind is JsonValueKind.True or JsonValueKind.False) settings.moreCoyoteTime = value.GetBoolean();
                        else problems.Add(property.Name);
                        break;
                    case "clockHundredths":
                        if (value.ValueKind is JsonValueKind.True or JsonValueKind.False) settings.clockHundredths = value.GetBoolean();
                        else problems.Add(property.Name);
                        break;
                    case "ghost":
                        if (value.ValueKind is JsonValueKind.True or JsonValueKind.False) settings.ghost = value.GetBoolean();
                        else problems.Add(property.Name);
                        break;
                    case "ghostOfFirstPlace":
                        if (value.ValueKind is JsonValueKind.True or JsonValueKind.False) settings.ghostOfFirstPlace = value.GetBoolean();
                        else problems.Add(property.Name);
                        break;
                    case "onlineService":
                        if (value.ValueKind is JsonValueKind.String or JsonValueKind.Null) settings.onlineService = value.GetString();
                        else problems.Add(property.Name);
                        break;
                    case ShowHintsKey:
                        if (value.ValueKind is JsonValueKind.True or JsonValueKind.False) settings.showHints = value.GetBoolean();
                        else problems.Add(property.Name);
                        break;
                    case ShowTouchControlsKey:
                        if (value.ValueKind is JsonValueKind.True or JsonValueKind.False) settings.showTouchControls = value.GetBoolean();
                        else problems.Add(property.Name);
                        break;
                    default:
                        settings.others.RemoveAll(o => o.Name == property.Name);
                        settings.others.Add((property.Name, value.GetRawText()));
                        break;
                }
            }
            return (settings, problems.Count == 0 ? null : $"{path}: {string.Join(", ", problems)} cannot be used; the default is kept", false);
        }
        catch (JsonException e)
        {
            return (new GameSettings { Folder = folder, Defaults = defaults }, PlayerFile.SetAside(path, $"not JSON: {e.Message}"), true);
        }
    }

    /// <summary>Volumes in tenths, from 0 to 1, so that ten presses of "+" always reach the top.</summary>
    public static float Level(double value) => double.IsFinite(value) ? (float)Math.Round(Math.Clamp(value, 0, 1), 1) : 1f;

    /// <summary>A game speed in tenths from the slowest the assist offers to full speed.</summary>
    public static float Speed(double value) => double.IsFinite(value) ? (float)Math.Round(Math.Clamp(value, GameTime.MinPace, 1), 1) : 1f;

    public void ApplyTo(World world)
    {
        world.Time.pace = AppliedGameSpeed;
        world.Audio.masterVolume = masterVolume;
        world.Audio.effectsVolume = effectsVolume;
        world.Audio.musicVolume = musicVolume;
        world.Audio.muted = muted;
        world.Screen.fullScreen = fullScreen;
        world.Screen.textScale = textScale;
        world.Screen.frameRateCap = frameRate;
        world.Input.OnScreen.visible = showTouchControls;
        if (language is not null) world.Strings.Choose(language);
    }

    /// <summary>
    /// Saves full screen whenever the window's keys switch it (F11, Alt+Enter), as the settings screen's switch
    /// does. A save the disk refuses is logged and said in the window; the switch holds for the launch.
    /// </summary>
    public void SaveFullScreenSwitches(World world) => world.Screen.FullScreenSwitched += () =>
    {
        fullScreen = world.Screen.fullScreen;
        if (Save() is not { } problem) return;
        world.Log.Warn(problem);
        world.Notices.Say(GameTexts.FullScreenNotSaved);
    };

    /// <summary>Writes settings.json; the problem when it cannot be written.</summary>
    public string? Save()
    {
        var lines = new List<string>
        {
            $"  \"masterVolume\": {masterVolume.ToString("0.0", CultureInfo.InvariantCulture)}",
            $"  \"effectsVolume\": {effectsVolume.ToString("0.0", CultureInfo.InvariantCulture)}",
            $"  \"musicVolume\": {musicVolume.ToString("0.0", CultureInfo.InvariantCulture)}",
            $"  \"muted\": {(muted ? "true" : "false")}",
            $"  \"fullScreen\": {(fullScreen ? "true" : "false")}",
            $"  \"{ShowTouchControlsKey}\": {(showTouchControls ? "true" : "false")}",
            $"  \"textSize\": {textScale.ToString("0.0#", CultureInfo.InvariantCulture)}",
            $"  \"analytics\": {(analytics ? "true" : "false")}",
            $"  \"{ShowHintsKey}\": {(showHints ? "true" : "false")}",
            $"  \"gameSpeed\": {gameSpeed.ToString("0.0", CultureInfo.InvariantCulture)}",
            $"  \"moreCoyoteTime\": {(moreCoyoteTime ? "true" : "false")}",
            $"  \"clockHundredths\": {(clockHundredths ? "true" : "false")}",
            $"  \"ghost\": {(ghost ? "true" : "false")}",
            $"  \"ghostOfFirstPlace\": {(ghostOfFirstPlace ? "true" : "false")}",
        };
        if (frameRate is { } rate) lines.Add($"  \"frameRate\": {rate.ToString(CultureInfo.InvariantCulture)}");
        if (onlineService is not null) lines.Add($"  \"onlineService\": {JsonSerializer.Serialize(onlineService)}");
        if (language is not null) lines.Add($"  \"language\": {JsonSerializer.Serialize(language)}");
        foreach (var (name, json) in others) lines.Add($"  {JsonSerializer.Serialize(name)}: {json}");
        return Write(FileName, "{\n" + string.Join(",\n", lines) + "\n}\n");
    }

    /// <summary>Writes the player's own bindings.json, read instead of the shipped one from the next start on.</summary>
    public string? SaveBindings(Bindings bindings) => Write(Bindings.FileName, bindings.ToJson());

    /// <summary>Back to the shipped bindings: the player's own file goes.</summary>
    public string? ForgetBindings()
    {
        if (Folder is null) return null;
        try
        {
            File.Delete(Path.Combine(Folder, Bindings.FileName));
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"cannot remove {Path.Combine(Folder, Bindings.FileName)}: {e.Message}";
        }
    }

    // Written durably: a crash or a power cut mid-write leaves the old file or the new one.
    private string? Write(string name, string text)
    {
        if (Folder is null) return null;
        var path = Path.Combine(Folder, name);
        try
        {
            DataFile.WriteDurably(path, new UTF8Encoding(false).GetBytes(text));
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"cannot write {path}: {e.Message}";
        }
    }
}
