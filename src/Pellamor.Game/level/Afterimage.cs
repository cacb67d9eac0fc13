using Pellamor.Engine;
using Pellamor.Game.Controls;

namespace Pellamor.Game.Level;

/// <summary>
/// One copy of the afterimage trail: it takes the pose of the player's figure nearest to where it was left (the
/// trail leaves it where the player is), fades out over <see cref="lifetime"/> seconds and then removes itself, so
/// the copies the trail leaves never pile up.
/// </summary>
public sealed class Afterimage : Component
{
    public float lifetime = 0.25f;

    private PlayerFigure? figure;
    private byte startAlpha;
    private float age;

    public override void Start()
    {
        figure = gameObject.GetComponent<PlayerFigure>();
        startAlpha = figure?.color.a ?? 0;
        if (figure is not null && Nearest(figure) is { } player) figure.Keep(player);
    }

    public override void Update()
    {
        age += Time.deltaTime;
        if (age >= lifetime)
        {
            Destroy(gameObject);
            return;
        }
        if (figure is not null) figure.color = figure.color with { a = (byte)(startAlpha * (1 - age / lifetime)) };
    }

    private PlayerFigure? Nearest(PlayerFigure own)
    {
        var figures = new List<PlayerFigure>();
        World.CollectActive(figures);
        PlayerFigure? nearest = null;
        var best = float.MaxValue;
        foreach (var other in figures)
        {
            if (other == own || other.gameObject.GetComponent<Afterimage>() is not null) continue;
            var distance = (other.transform.position - transform.position).LengthSquared();
            if (distance < best)
            {
                best = distance;
                nearest = other;
            }
        }
        return nearest;
    }
}
