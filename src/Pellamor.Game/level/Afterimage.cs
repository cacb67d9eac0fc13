using Pellamor.Engine;

namespace Pellamor.Game.Level;

/// <summary>
/// One copy of the afterimage trail: its shape fades out over <see cref="lifetime"/> seconds and then the copy
/// removes itself, so the copies the trail leaves never pile up.
/// </summary>
public sealed class Afterimage : Component
{
    public float lifetime = 0.25f;

    private Shape? shape;
    private byte startAlpha;
    private float age;

    public override void Start()
    {
        shape = gameObject.GetComponent<Shape>();
        startAlpha = shape?.color.a ?? 0;
    }

    public override void Update()
    {
        age += Time.deltaTime;
        if (age >= lifetime)
        {
            Destroy(gameObject);
            return;
        }
        if (shape is not null) shape.color = shape.color with { a = (byte)(startAlpha * (1 - age / lifetime)) };
    }
}
