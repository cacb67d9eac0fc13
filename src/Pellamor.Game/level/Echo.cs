using Pellamor.Engine;

namespace Pellamor.Game.Level;

/// <summary>The afterimage trail: a copy of a template left where the carrier is, at a fixed interval.</summary>
public sealed class Echo : Component
{
    public float timeBtwSpawns;
    public float startTimeBtwSpawns;
    public Template? echo;

    public override void Update()
    {
        if (timeBtwSpawns > 0)
        {
            timeBtwSpawns -= Time.deltaTime;
            return;
        }
        if (echo is not null) Instantiate(echo, transform.position, 0f);
        timeBtwSpawns = startTimeBtwSpawns;
    }
}
