using System.Numerics;

namespace Pellamor.Engine;

/// <summary>A filled rectangle in the world, centred on its object plus <see cref="offset"/>, in world units.</summary>
public sealed class Shape : Component
{
    public Vector2 size = Vector2.One;
    public Vector2 offset;
    public Color color = Color.White;

    public Vector2 center
    {
        get
        {
            var p = transform.position;
            return new Vector2(p.X + offset.X, p.Y + offset.Y);
        }
    }
}
