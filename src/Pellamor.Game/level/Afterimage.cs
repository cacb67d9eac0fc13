using Pellamor.Engine;
using Pellamor.Game.Controls;

namespace Pellamor.Game.Level;

/// <summary>
/// One copy of the afterimage trail: it takes the pose of the figure that left it (<see cref="LeftBy"/>), fades out
/// over <see cref="lifetime"/> seconds and then puts itself away for the trail's pool to use again, so the copies the
/// trail leaves never pile up.
/// </summary>
public sealed class Afterimage : Component
{
    public float lifetime = 0.25f;

    private PlayerFigure? figure;
    private byte startAlpha;
    private float age;

    public override void Start()
    {
        if (figure is null) LeftBy(null);
    }

    /// <summary>Starts the copy afresh, in the carrier's pose where it has one; called each time the trail leaves it.</summary>
    public void LeftBy(PlayerFigure? carrier)
    {
        if (figure is null)
        {
            figure = gameObject.GetComponent<PlayerFigure>();
            startAlpha = figure?.color.a ?? 0;
        }
        age = 0;
        if (figure is null) return;
        figure.color = figure.color with { a = startAlpha };
        if (carrier is not null) figure.Keep(carrier);
    }

    public override void Update()
    {
        age += Time.deltaTime;
        if (age >= lifetime)
        {
            gameObject.SetActive(false);
            return;
        }
        if (figure is not null) figure.color = figure.color with { a = (byte)(startAlpha * (1 - age / lifetime)) };
    }
}
