using System.Numerics;
using Pellamor.Desktop.Looks;

namespace Pellamor.Desktop.Scenery;

/// <summary>A theme's backdrop: its rows of shapes, back to front, and the specks that drift in front of them.</summary>
internal abstract class ThemeScenery
{
    public abstract SceneryRow[] Rows { get; }

    /// <summary>Shape number <paramref name="index"/> of a row, standing on <paramref name="foot"/> (window pixels).</summary>
    public abstract void PaintShape(ScenePen pen, int row, int index, Vector2 foot);

    /// <summary>The specks at this moment: each one's place a function of the game time and its number alone.</summary>
    public abstract void PaintSpecks(WorldPen pen, float unitPixels);

    /// <summary>A steady 0..1 for a shape of a row, and a few more of it by <paramref name="salt"/>.</summary>
    protected static float Hash(int row, int index, int salt = 0) => WorldPen.Hash(index * 7919 + row * 104729 + salt * 31);
}

internal static class Sceneries
{
    private static readonly ThemeScenery Meadow = new MeadowScenery();
    private static readonly ThemeScenery Caves = new CavesScenery();
    private static readonly ThemeScenery Factory = new FactoryScenery();
    private static readonly ThemeScenery Sky = new SkyScenery();

    public static ThemeScenery For(Backdrop backdrop) => backdrop switch
    {
        Backdrop.Caverns => Caves,
        Backdrop.Works => Factory,
        Backdrop.Clouds => Sky,
        _ => Meadow,
    };
}
