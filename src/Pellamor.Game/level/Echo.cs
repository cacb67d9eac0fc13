using Pellamor.Engine;
using Pellamor.Game.Controls;

namespace Pellamor.Game.Level;

/// <summary>The afterimage trail: a copy of a template left where the carrier is, at a fixed interval, in the carrier's pose; spent copies are used again.</summary>
public sealed class Echo : Component, IReadyWithScene
{
    public float timeBtwSpawns;
    public float startTimeBtwSpawns;
    public Template? echo;

    private TemplatePool? copies;
    private PlayerFigure? carrier;

    // A copy or two more than live at once: one put away in a step and one taken in it.
    private const int SpareCopies = 2;

    // The trail starts hidden: the level's load makes the copies it keeps out at once, so its steps make none.
    public void ReadyWithScene() => Fill();

    public override void Start() => Fill();

    private void Fill()
    {
        if (echo is null) return;
        copies ??= Pool(echo);
        copies.Fill(1, transform.position);
        var lifetime = copies.Copies[0].GetComponent<Afterimage>()?.lifetime ?? 0;
        copies.Fill((int)MathF.Ceiling(lifetime / MathF.Max(startTimeBtwSpawns, GameTime.FixedStep)) + SpareCopies, transform.position);
    }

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
