using Rl = Raylib_cs;

namespace Pellamor.Desktop.Scenery;

/// <summary>
/// One row of scenery: how far off it is (<see cref="Depth"/>, the share of the camera's motion it follows), one
/// shape every <see cref="Spacing"/> units, <see cref="Count"/> different shapes before it repeats, and where its
/// shapes stand (<see cref="Horizon"/>, a share of the window's height from its top when the camera is at the
/// level's bottom). <see cref="Ground"/> rows fill the window below their shapes.
/// </summary>
internal sealed record SceneryRow(float Depth, float Spacing, int Count, float Horizon, bool Ground, Func<Theme, Rl.Color> Color)
{
    public float Period => Spacing * Count;
}
