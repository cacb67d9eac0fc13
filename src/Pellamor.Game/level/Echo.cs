using Pellamor.Engine;
using Pellamor.Game.Controls;

namespace Pellamor.Game.Level;

/// <summary>The afterimage trail: a copy of a template left where the carrier is, at a fixed interval, in the carrier's pose; spent copies are used again.</summary>
public sealed class Echo : Component
{
    public float timeBtwSpawns;
    public float startTimeBtwSpawns;
    public Template? echo;

    private TemplatePool? copies;
    private PlayerFigure? carrier;

    public override void Update()
    {
        if (timeBtwSpawns > 0)
        {
            timeBtwSpawns -= Time.deltaTime;
            return;
        }
        if (echo is not null)
        {
            var copy = (copies ??= Pool(echo)).Take(transform.position);
            carrier ??= transform.parent?.gameObject.GetComponentInChildren<PlayerFigure>();
            copy.GetComponent<Afterimage>()?.LeftBy(carrier);
        }
        timeBtwSpawns = startTimeBtwSpawns;
    }
}
