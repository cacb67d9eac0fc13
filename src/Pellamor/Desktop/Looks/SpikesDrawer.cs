using System.Numerics;
using Pellamor.Engine;

namespace Pellamor.Desktop.Looks;

/// <summary>Spikes: a row of teeth about half a unit wide each, filling the box from its bottom edge.</summary>
internal sealed class SpikesDrawer : LookDrawer
{
    public override string Look => "spikes";
    public override Vector2 Reach => new(0, 8);

    public override void Draw(in Look look, Component source, WorldPen pen)
    {
        var min = look.min;
        pen.Teeth(min.X, min.Y, look.size.X, look.size.Y);
    }
}
