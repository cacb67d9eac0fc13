using System.Numerics;

namespace Pellamor.Engine;

/// <summary>
/// Brings its rectangle in each time it is shown: from <see cref="offset"/> away to where the scene put it, slowing
/// as it arrives, over <see cref="seconds"/> of game time. Its children ride along.
/// </summary>
public sealed class SlideIn : Component
{
    public Vector2 offset = new(0, -60);
    public float seconds = 0.35f;

    private RectTransform? rect;
    private Vector2 rest;
    private int step;
    private int steps;

    /// <summary>How far in, 0 as it is shown to 1 at rest.</summary>
    public float progress => steps == 0 ? 1 : step / (float)steps;

    public override void Awake()
    {
        rect = gameObject.GetComponent<RectTransform>();
        if (rect is not null) rest = rect.anchoredPosition;
    }

    public override void OnEnable()
    {
        steps = Math.Max(1, (int)MathF.Round(seconds * GameTime.StepsPerSecond));
        step = 0;
        updateIdle = false;
        Place();
    }

    public override void Update()
    {
        if (step >= steps)
        {
            updateIdle = true;
            return;
        }
        step++;
        Place();
    }

    private void Place()
    {
        if (rect is null) return;
        var left = 1 - progress;
        rect.anchoredPosition = rest + offset * (left * left * left);
    }
}
