using System.Numerics;
using Pellamor.Engine;
using Rl = Raylib_cs;

namespace Pellamor.Desktop.Looks;

/// <summary>
/// The player: the frame of its pose from the player sheet, mirrored to face its way, squashed on landing and
/// stretched on take-off and by the speed of a fall. The look's state is the pose (0 idle, 1 run, 2 rise, 3 fall,
/// 4 wall slide, 5 landing, 6 dead), its phase the seconds in it (in a run, the distance run), its progress the
/// share of a landing's squash or a take-off's stretch still to come. The camera follows it, looking a little above
/// its feet: more of what is ahead and above, less of the ground.
/// </summary>
internal sealed class PlayerDrawer : LookDrawer
{
    public const string Name = "player";
    private const float LookUp = 1.5f;

    private const int Idle = 0, Run = 1, Rise = 2, Fall = 3, WallSlide = 4, Land = 5, Dead = 6;
    // A stride: the run's six frames over this much ground.
    private const float Stride = 1.8f;
    private const float FastestFall = 20f;

    private static readonly string[] Running = ["player/run-0", "player/run-1", "player/run-2", "player/run-3", "player/run-4", "player/run-5"];

    public override string Look => Name;
    public override WorldLayer Layer => WorldLayer.Bodies;
    public override bool Followed => true;

    public override Vector2 Focus(in Look look) => new(look.center.X, look.center.Y - look.size.Y / 2 + LookUp);

    public override void Draw(in Look look, Component source, WorldPen pen) => DrawFigure(look, pen, Rl.Color.White with { A = look.color.a });

    /// <summary>The figure of a look in its pose, in <paramref name="tint"/>: the player's own, and the copies its trail leaves.</summary>
    public static void DrawFigure(in Look look, WorldPen pen, Rl.Color tint)
    {
        var feet = new Vector2(look.center.X, look.center.Y - look.size.Y / 2);
        var (name, stretch) = Pose(look);
        var facing = look.facing < 0 ? -1 : 1;
        pen.Sprite(pen.Art.Sprite(name), feet, new Vector2(facing * stretch.X, stretch.Y), tint);
    }

    /// <summary>Which frame, and how much wider and taller than itself it is drawn.</summary>
    public static (string Frame, Vector2 Stretch) Pose(in Look look)
    {
        var t = look.phase;
        var left = Math.Clamp(look.progress, 0, 1);
        switch (look.state)
        {
            case Run:
                var frame = (int)(MathF.Max(0, t) / Stride * Running.Length) % Running.Length;
                return (Running[frame], Vector2.One);
            case Rise:
                return ("player/jump", new Vector2(1 - 0.14f * left, 1 + 0.2f * left));
            case Fall:
                var speed = Math.Clamp(-look.velocity.Y / FastestFall, 0, 1);
                return ("player/fall", new Vector2(1 - 0.06f * speed, 1 + 0.1f * speed));
            case WallSlide:
                return ("player/wall", Vector2.One);
            case Land:
                return ("player/land", new Vector2(1 + 0.2f * left, 1 - 0.24f * left));
            case Dead:
                // A pop, then flattened, as the burst flies.
                return t < 0.12f ? ("player/dead-0", new Vector2(1.1f, 1.1f)) : ("player/dead-1", new Vector2(1 + t * 0.5f, MathF.Max(0.5f, 1 - t * 1.2f)));
            default:
                // Breathing, and a blink every few seconds.
                var blink = t % 3.2f > 3.05f;
                return (blink ? "player/idle-2" : (int)(t / 0.6f) % 2 == 0 ? "player/idle-0" : "player/idle-1", Vector2.One);
        }
    }
}
