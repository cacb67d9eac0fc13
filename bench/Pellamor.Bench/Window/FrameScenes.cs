using System.Globalization;
using Pellamor.Desktop;
using Pellamor.Engine;

namespace Pellamor.Bench.Window;

/// <summary>
/// What the window-frame bench plays: every level from its solution replay, the main menu at rest, and the level
/// select turning its pages; each as a replay, so every run draws the same frames.
/// </summary>
internal static class FrameScenes
{
    public const string Menu = "menu";
    public const string Select = "select";

    /// <summary>Level 11 made a hundred times as wide (the scale bench's level), its frame beside the shipped levels'.</summary>
    public const string Widest = "11x100";

    public static IEnumerable<string> All => new[] { Menu, Select }.Concat(Enumerable.Range(1, 20).Select(n => n.ToString(CultureInfo.InvariantCulture))).Append(Widest);

    /// <summary>The named scenes, and any level made wider: "11x10" is level 11 ten times as wide.</summary>
    public static bool Known(string name) => All.Contains(name) || Wide(name) is not null;

    /// <summary>The level and how many times as wide, for a name such as "11x100"; null for a shipped scene.</summary>
    public static (int Level, int Factor)? Wide(string name)
    {
        var parts = name.Split('x');
        return parts.Length == 2 && int.TryParse(parts[0], CultureInfo.InvariantCulture, out var level) && level is >= 1 and <= 20
            && int.TryParse(parts[1], CultureInfo.InvariantCulture, out var factor) && factor is >= 1 and <= 100 ? (level, factor) : null;
    }

    public static string Describe(string name) => name switch
    {
        Menu => "main menu",
        Select => "level select",
        _ when Wide(name) is var (level, factor) => $"level {level} made {factor} times as wide",
        _ => $"level {name}",
    };

    public static Replay Replay(string name)
    {
        var actions = GameBoot.ShippedBindings().Bindings!.Actions;
        return name switch
        {
            // Ten seconds at rest, as a player reads it.
            Menu => Engine.Replay.Parse("pellamor-replay 1\nscene 0\nframes 600\n600\n", "main menu at rest", actions),
            // The four pages, two and a half seconds each, the turns animating between them.
            Select => Engine.Replay.Parse(
                "pellamor-replay 1\nscene 1\nframes 600\n150\n1 +NextPage\n1 -NextPage\n148\n1 +NextPage\n1 -NextPage\n148\n1 +NextPage\n1 -NextPage\n148\n",
                "level select's pages", actions),
            _ => Engine.Replay.Load(Path.Combine(GameBoot.ContentRoot, "replays", $"level{Wide(name)?.Level ?? int.Parse(name, CultureInfo.InvariantCulture):00}.replay"), actions),
        };
    }
}
