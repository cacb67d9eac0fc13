/*
 * Add builds a badge with its label, and a separate hint line, as UI objects in the world it is
 * given, taking both texts by key; RunTheatre calls it on a freshly staged run before showing it.
 */
using System.Numerics;
using Pellamor.Engine;
using Pellamor.Game;

namespace Pellamor.Runs;

/// <summary>What tells a watched run from a played one: a "Replay" badge at the top left and how to leave it.</summary>
internal static class ReplayMark
{
    private static readonly Color Badge = new(200, 48, 64, 230);
    private static readonly Color Muted = new(184, 192, 216);

    public static void Add(World world)
    {
        var badge = Part(world, "ReplayMark", null, new Vector2(0, 1), new Vector2(28, -24), new Vector2(190, 52));
        var face = badge.AddComponent<Image>();
        face.color = Badge;
        face.cornerRadius = 14;
        var label = Part(world, "Label", badge, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(190, 52)).AddComponent<Text>();
        label.textKey = GameTexts.ReplayMark;
        label.fontSize = 30;
        // Only the root is spawned, once the label already hangs under it.
        world.Spawn(badge);

        var hint = Part(world, "ReplayHint", null, new Vector2(0.5f, 0), new Vector2(0, 24), new Vector2(600, 34)).AddComponent<Text>();
        hint.textKey = GameTexts.ReplayHint;
        hint.fontSize = 22;
        hint.color = Muted;
        world.Spawn(hint.gameObject);
    }

    private static GameObject Part(World world, string name, GameObject? parent, Vector2 anchor, Vector2 at, Vector2 size)
    {
        var part = world.CreateObject(name, parent);
        var rect = part.AddComponent<RectTransform>();
        // One point serves as both anchors and pivot, so the offset runs from the parent's edge to
        // the same edge of the part: (0, 1) with (28, -24) leaves the badge 28 in from the left
        // and 24 below the top.
        rect.anchorMin = rect.anchorMax = rect.pivot = anchor;
        rect.anchoredPosition = at;
        rect.sizeDelta = size;
        return part;
    }
}
