using System.Numerics;

namespace Pellamor.Engine;

/// <summary>
/// A rectangle in the world, centred on its object plus <see cref="offset"/>, in world units, drawn in the look
/// <see cref="look"/> names: a plain filled box unless the data names another. On a canvas rectangle it belongs to
/// the user interface instead, and the world does not draw it.
/// </summary>
public sealed class Shape : Component, IDrawable
{
    public const string Box = "box";

    public Vector2 size = Vector2.One;
    public Vector2 offset;
    public Color color = Color.White;
    public string look = Box;

    /// <summary>+1 facing right, -1 left: set by whatever moves the thing, for a look that shows which way it faces.</summary>
    public float facing { get; set; } = 1;

    public Vector2 center
    {
        get
        {
            var p = transform.position;
            return new Vector2(p.X + offset.X, p.Y + offset.Y);
        }
    }

    public bool Describe(ref Look look)
    {
        if (gameObject.GetComponent<RectTransform>() is not null) return false;
        look.name = this.look;
        look.center = center;
        look.size = size;
        look.color = color;
        look.facing = facing;
        return true;
    }
}
