using System.Numerics;
using Pellamor.Engine;
using Pellamor.Engine.StateMachines;

namespace Pellamor.LocalServices;

/// <summary>
/// Builds the local services' screens as canvas objects in the keep-alive scene, so a scene load does not take
/// them away and they draw over the game. They are described by their components; the host draws them.
/// </summary>
internal static class Overlay
{
    public static readonly Color Backdrop = new(12, 14, 24, 235);
    public static readonly Color Panel = new(36, 40, 60);
    public static readonly Color Accent = new(255, 196, 64);
    public static readonly Color ButtonFace = new(70, 78, 110);
    public static readonly Color Muted = new(190, 196, 214);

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

    public static Text Label(World world, GameObject parent, string name, string text, int fontSize, Vector2 anchor, Vector2 position, Vector2 size, Color? color = null)
    {
        var label = Box(world, parent, name, anchor, position, size).AddComponent<Text>();
        label.text = text;
        label.fontSize = fontSize;
        label.color = color ?? Color.White;
        return label;
    }

    /// <summary>A control in the overlays' own colours that calls <paramref name="operation"/> of <paramref name="target"/>.</summary>
    public static Button Button(World world, GameObject parent, string name, string label, int fontSize, Vector2 anchor, Vector2 position, Vector2 size, Component target, string operation)
    {
        var obj = Box(world, parent, name, anchor, position, size);
        var button = obj.AddComponent<Button>();
        button.normalColor = ButtonFace;
        button.highlightedColor = new Color(92, 102, 142);
        button.pressedColor = new Color(52, 58, 84);
        button.focusColor = Accent;
        button.cornerRadius = 10;
        button.onClick = [CallMethod.To(target, operation)];
        var text = obj.AddComponent<Text>();
        text.text = label;
        text.fontSize = fontSize;
        return button;
    }

    /// <summary>The close control in the top-right corner of its parent.</summary>
    public static Button CloseButton(World world, GameObject parent, Component target, string operation) =>
        Button(world, parent, "Close", "Close", 28, new Vector2(1, 1), new Vector2(-90, -40), new Vector2(140, 52), target, operation);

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
