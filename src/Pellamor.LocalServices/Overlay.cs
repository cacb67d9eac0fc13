using System.Numerics;
using Pellamor.Engine;
using Pellamor.Engine.StateMachines;

namespace Pellamor.LocalServices;

/// <summary>
/// Builds the local services' screens as canvas objects in the keep-alive scene, so a scene load does not take
/// them away and they draw over the game. They are described by their components; the host draws them.
/// Each is a card in the look of the game's own panels (its colours, corners, outline, shadow, title and buttons),
/// laid out in the part of the window below the banner and the level's clock.
/// </summary>
internal static class Overlay
{
    public static readonly Color Backdrop = new(10, 12, 22, 200);
    public static readonly Color CardFace = new(29, 36, 64, 242);
    public static readonly Color CardOutline = new(255, 255, 255, 31);
    public static readonly Color Accent = new(255, 196, 64);
    public static readonly Color Muted = new(184, 192, 216);
    public static readonly Color Inset = new(255, 255, 255, 14);
    public static readonly Color OwnRow = new(255, 196, 64, 46);

    public const float CardRadius = 22;
    public const float CardShadow = 18;
    public const float Margin = 32;
    public const float TitleSize = 44;

    /// <summary>The top of the window the cards leave free: the banner (50 px) and the level's clock under it.</summary>
    public const float TopReserve = 140;

    /// <summary>The free strip kept under every card.</summary>
    public const float BottomReserve = 24;

    /// <summary>The tallest card, in a window of the canvas's designed height.</summary>
    public const float MaxCardHeight = Engine.Screen.DefaultHeight - TopReserve - BottomReserve;

    /// <summary>A root that covers the whole window, not yet in the world: add its parts, then <see cref="Show"/> it.</summary>
    public static GameObject Screen(World world, string name, Color color)
    {
        var root = world.CreateObject(name);
        var rect = root.AddComponent<RectTransform>();
        rect.anchorMin = Vector2.Zero;
        rect.anchorMax = Vector2.One;
        rect.sizeDelta = Vector2.Zero;
        root.AddComponent<Shape>().color = color;
        return root;
    }

    /// <summary>Puts a built root into the world and keeps it across scene loads.</summary>
    public static GameObject Show(World world, GameObject root)
    {
        world.Spawn(root);
        world.SceneManager.DontDestroyOnLoad(root);
        return root;
    }

    /// <summary>
    /// The card of a screen, centred in the free part of the window, with its title at the top: the parts of the
    /// screen go on it, placed from its top centre.
    /// </summary>
    public static GameObject Card(World world, GameObject root, string title, Vector2 size, bool closable = false, string titleName = "Title")
    {
        var height = MathF.Min(size.Y, MaxCardHeight);
        var card = Box(world, root, "Card", new Vector2(0.5f, 0.5f), new Vector2(0, -(TopReserve - BottomReserve) / 2), new Vector2(size.X, height));
        var face = card.AddComponent<Image>();
        face.color = CardFace;
        face.cornerRadius = CardRadius;
        face.outlineColor = CardOutline;
        face.outlineWidth = 2;
        face.shadow = CardShadow;
        Label(world, card, titleName, title, (int)TitleSize, new Vector2(0.5f, 1), new Vector2(0, -Margin - 24), new Vector2(size.X - 2 * Margin - (closable ? 300 : 0), 56), Accent);
        return card;
    }

    /// <summary>A rectangle anchored at one point of its parent (fractions, y up), <paramref name="position"/> pixels from it.</summary>
    public static GameObject Box(World world, GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color? fill = null)
    {
        var obj = world.CreateObject(name, parent);
        var rect = obj.AddComponent<RectTransform>();
        rect.anchorMin = anchor;
        rect.anchorMax = anchor;
        rect.anchoredPosition = position;
        rect.sizeDelta = size;
        if (fill is { } color) obj.AddComponent<Shape>().color = color;
        return obj;
    }

    /// <summary>A rounded strip of the card, lighter or tinted, behind a row of its parts.</summary>
    public static GameObject Strip(World world, GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color fill, Color? outline = null)
    {
        var obj = Box(world, parent, name, anchor, position, size);
        var image = obj.AddComponent<Image>();
        image.color = fill;
        image.cornerRadius = 10;
        image.raycastTarget = false;
        if (outline is { } edge)
        {
            image.outlineColor = edge;
            image.outlineWidth = 2;
        }
        return obj;
    }

    public static Text Label(World world, GameObject parent, string name, string text, int fontSize, Vector2 anchor, Vector2 position, Vector2 size, Color? color = null, TextAlignment alignment = TextAlignment.Center)
    {
        var label = Box(world, parent, name, anchor, position, size).AddComponent<Text>();
        label.text = text;
        label.fontSize = fontSize;
        label.color = color ?? Color.White;
        label.alignment = alignment;
        return label;
    }

    /// <summary>A bar that fills from the left as <see cref="SetBar"/> is told; returns its fill.</summary>
    public static RectTransform Bar(World world, GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, float share, Color fill)
    {
        var track = Box(world, parent, name, anchor, position, size);
        var back = track.AddComponent<Image>();
        back.color = new Color(255, 255, 255, 26);
        back.cornerRadius = size.Y / 2;
        back.raycastTarget = false;
        var filled = world.CreateObject("Fill", track);
        var rect = filled.AddComponent<RectTransform>();
        rect.anchorMin = Vector2.Zero;
        rect.sizeDelta = Vector2.Zero;
        var face = filled.AddComponent<Image>();
        face.color = fill;
        face.cornerRadius = size.Y / 2;
        face.raycastTarget = false;
        SetBar(rect, share);
        return rect;
    }

    public static void SetBar(RectTransform fill, float share) => fill.anchorMax = new Vector2(Math.Clamp(share, 0, 1), 1);

    /// <summary>A control in the panels' own colours that calls <paramref name="operation"/> of <paramref name="target"/>.</summary>
    public static Button Button(World world, GameObject parent, string name, string label, int fontSize, Vector2 anchor, Vector2 position, Vector2 size, Component target, string operation, bool secondary = false)
    {
        var obj = Box(world, parent, name, anchor, position, size);
        var button = obj.AddComponent<Button>();
        button.normalColor = secondary ? new Color(44, 53, 88) : new Color(58, 74, 122);
        button.highlightedColor = secondary ? new Color(65, 77, 126) : new Color(80, 102, 168);
        button.pressedColor = secondary ? new Color(31, 38, 64) : new Color(40, 51, 90);
        button.disabledColor = new Color(42, 47, 64, 200);
        button.focusColor = Accent;
        button.cornerRadius = 14;
        button.onClick = [CallMethod.To(target, operation)];
        var text = obj.AddComponent<Text>();
        text.text = label;
        text.fontSize = fontSize;
        return button;
    }

    /// <summary>The close control in the top-right corner of a card, level with its title.</summary>
    public static Button CloseButton(World world, GameObject card, Component target, string operation) =>
        Button(world, card, "Close", world.Strings.Get(ServiceTexts.Close), 26, new Vector2(1, 1), new Vector2(-Margin - 75, -Margin - 24), new Vector2(150, 48), target, operation, secondary: true);

    /// <summary>
    /// Makes a screen a menu panel over everything: the keys and the pad reach only it, Submit presses its focused
    /// control, and Cancel, Escape or the gamepad's back run <paramref name="back"/>.
    /// </summary>
    public static void TakeInput(GameObject root, Button first, Component target, string back)
    {
        var panel = root.AddComponent<MenuPanel>();
        panel.firstSelected = first;
        panel.onBack = [CallMethod.To(target, back)];
    }
}
