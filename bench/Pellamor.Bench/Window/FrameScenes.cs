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

    public static IEnumerable<string> All => new[] { Menu, Select }.Concat(Enumerable.Range(1, 20).Select(n => n.ToString(CultureInfo.InvariantCulture)));

    public static bool Known(string name) => All.Contains(name);

    public static string Describe(string name) => name switch
    {
        Menu => "main menu",
        Select => "level select",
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
            _ => Engine.Replay.Load(Path.Combine(GameBoot.ContentRoot, "replays", $"level{int.Parse(name, CultureInfo.InvariantCulture):00}.replay"), actions),
        };
    }
}
