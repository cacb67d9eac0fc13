using System.Numerics;
using Pellamor.Desktop;
using Rl = Raylib_cs;

namespace Pellamor.Tests.Program;

/// <summary>
/// How the window paints a frame: what a later opaque fill hides is dropped, a picture that stays the same is
/// composed once and then reused, and anything that changes it, however small, is drawn afresh.
/// </summary>
public class StillFramePlanTests
{
    private const int Width = 1280;
    private const int Height = 720;

    private static readonly Rl.Color Sky = new(20, 26, 46, 255);

    /// <summary>A small menu: its backdrop, a card, a button with a label; <paramref name="change"/> alters one part.</summary>
    private static void Menu(IDraw draw, string change = "", float speckAt = 100, float speckY = 40)
    {
        draw.RectangleGradientV(0, 0, Width, Height, Sky, Sky);
        draw.Drifting(true);
        draw.Circle(new Vector2(speckAt, speckY), 3, Rl.Color.White);
        draw.Drifting(false);
        draw.RoundedRectangle(new Rl.Rectangle(400, 200, 480, 320), 0.1f, 8, change == "colour" ? Rl.Color.Red : Rl.Color.DarkBlue);
        draw.Texture(new Rl.Texture2D { Id = change == "texture" ? 8u : 7u }, new Rl.Rectangle(0, 0, 32, 32), new Rl.Rectangle(change == "moved" ? 421 : 420, 220, 32, 32), Rl.Color.White);
        draw.Text(default, change == "text" ? "Play!" : "Play", new Vector2(460, 220), 24, 1, Rl.Color.White);
        if (change == "added") draw.Rectangle(new Rl.Rectangle(0, 0, 4, 4), Rl.Color.White);
    }

    private static StillFramePlan.Painting Frame(StillFramePlan plan, string change = "", float speckAt = 100, int version = 0, int width = Width, float speckY = 40)
    {
        plan.Begin();
        Menu(plan.Calls, change, speckAt, speckY);
        return plan.Decide(width, Height, version);
    }

    [Fact]
    public void A_picture_is_drawn_directly_then_composed_on_its_second_frame_and_reused_after()
    {
        var plan = new StillFramePlan();
        Assert.Equal(StillFramePlan.Painting.Direct, Frame(plan));
        Assert.Equal(StillFramePlan.Painting.Compose, Frame(plan));
        // The specks drift every frame and still the picture holds.
        Assert.Equal(StillFramePlan.Painting.Reuse, Frame(plan, speckAt: 300));
        Assert.Equal(StillFramePlan.Painting.Reuse, Frame(plan, speckAt: 500));
        // The held picture is the still calls from the first visible one, without the specks.
        Assert.Equal(4, plan.Held.Count);
        Assert.DoesNotContain(plan.Held, c => c.Kind == DrawKind.Circle);
    }

    [Theory]
    [InlineData("colour")]
    [InlineData("texture")]
    [InlineData("moved")]
    [InlineData("text")]
    public void Any_change_to_the_picture_draws_it_afresh_and_it_is_composed_again_once_it_holds(string change)
    {
        var plan = new StillFramePlan();
        Frame(plan);
        Frame(plan);
        Assert.Equal(StillFramePlan.Painting.Reuse, Frame(plan));
        Assert.Equal(StillFramePlan.Painting.Direct, Frame(plan, change));
        Assert.Equal(StillFramePlan.Painting.Compose, Frame(plan, change));
        Assert.Equal(StillFramePlan.Painting.Direct, Frame(plan));
    }

    [Fact]
    public void A_call_added_after_a_reused_picture_is_drawn_over_it_and_the_picture_kept()
    {
        var plan = new StillFramePlan();
        Frame(plan);
        Frame(plan);
        Assert.Equal(StillFramePlan.Painting.Reuse, Frame(plan, "added"));
        Assert.Equal(4, plan.Kept);
        Assert.Equal(DrawKind.Rectangle, plan.Made[plan.ResumeAt].Kind);
        Assert.Equal(plan.Made.Count - 1, plan.ResumeAt);
    }

    /// <summary>
    /// A level at rest: a still sky and ground of many calls in the world's camera, then the player, who moves a
    /// little every frame, then the clock. The still picture, <paramref name="pictureAt"/> calls into the ground, holds
    /// a still picture of three calls.
    /// </summary>
    private static StillFramePlan.Painting Level(StillFramePlan plan, float playerX, int pictureAt = -1)
    {
        plan.Begin();
        var draw = plan.Calls;
        draw.RectangleGradientV(0, 0, Width, Height, Sky, Sky);
        draw.BeginMode2D(new Rl.Camera2D(new Vector2(640, 360), new Vector2(20, -7), 0, 48));
        for (var i = 0; i < 40; i++)
        {
            if (i == pictureAt) draw.BeginPicture(new Vector2(10, 10));
            draw.Texture(new Rl.Texture2D { Id = 7 }, new Rl.Rectangle(0, 0, 32, 32), new Rl.Rectangle(i, -1, 1, 1), Rl.Color.White);
            if (pictureAt >= 0 && i == pictureAt + 2) draw.EndPicture();
        }
        draw.Rectangle(new Rl.Rectangle(playerX, -3, 1, 2), Rl.Color.Yellow);
        draw.EndMode2D();
        draw.Text(default, "00 : 01", new Vector2(600, 20), 40, 1, Rl.Color.White);
        return plan.Decide(Width, Height, 0);
    }

    [Fact]
    public void When_only_the_first_calls_hold_they_are_composed_once_and_the_rest_drawn_over_them_in_the_camera()
    {
        var plan = new StillFramePlan();
        Assert.Equal(StillFramePlan.Painting.Direct, Level(plan, 10));
        Assert.Equal(StillFramePlan.Painting.Compose, Level(plan, 10.1f));
        // The sky, the camera and the ground; the player on is drawn over them, in the world's camera.
        Assert.Equal(42, plan.Kept);
        Assert.Equal(42, plan.ResumeAt);
        Assert.Equal(48, plan.CameraAtCut?.Zoom);
        Assert.Equal(StillFramePlan.Painting.Reuse, Level(plan, 10.2f));
        Assert.Equal(StillFramePlan.Painting.Reuse, Level(plan, 10.3f));
        // The ground moved (the camera followed): all of it is drawn again.
        Assert.Equal(StillFramePlan.Painting.Direct, Frame(plan));
    }

    [Fact]
    public void The_kept_calls_never_end_inside_a_still_picture_and_too_few_are_not_kept()
    {
        var plan = new StillFramePlan();
        Level(plan, 10, pictureAt: 38);
        Assert.Equal(StillFramePlan.Painting.Compose, Level(plan, 11, pictureAt: 38));
        // The picture's three calls and its two marks would be cut by the player: it is drawn after the kept part.
        Assert.Equal(DrawKind.BeginPicture, plan.Held[plan.Kept].Kind);

        var few = new StillFramePlan();
        Frame(few);
        Assert.Equal(StillFramePlan.Painting.Direct, Frame(few, "text"));
    }

    [Fact]
    public void New_glyphs_or_atlas_under_the_same_names_another_window_size_or_none_draw_afresh()
    {
        var plan = new StillFramePlan();
        Frame(plan);
        Frame(plan);
        Assert.Equal(StillFramePlan.Painting.Direct, Frame(plan, version: 1));
        Assert.Equal(StillFramePlan.Painting.Compose, Frame(plan, version: 1));
        Assert.Equal(StillFramePlan.Painting.Direct, Frame(plan, version: 1, width: 1000));
        // Minimised, the window keeps nothing, however long it stays so.
        Assert.Equal(StillFramePlan.Painting.Direct, Frame(plan, width: 0));
        Assert.Equal(StillFramePlan.Painting.Direct, Frame(plan, width: 0));
    }

    public static TheoryData<string, int> Fills => new()
    {
        // The world's sky, then the menu's own opaque backdrop over the whole window: only the second shows.
        { "opaque over the window", 3 },
        { "translucent over the window", 0 },
        { "opaque over part of the window", 0 },
        { "opaque but in the world's camera", 0 },
        // A still picture's calls are drawn from its corner, here 300 px along: it covers the window only in part.
        { "opaque inside a picture", 0 },
    };

    [Theory]
    [MemberData(nameof(Fills))]
    public void Only_a_fill_that_hides_the_whole_window_hides_what_was_drawn_before_it(string fill, int visibleFrom)
    {
        var plan = new StillFramePlan();
        plan.Begin();
        var draw = plan.Calls;
        draw.RectangleGradientV(0, 0, Width, Height, Sky, Rl.Color.Black);
        draw.BeginMode2D(new Rl.Camera2D(Vector2.Zero, Vector2.Zero, 0, 48));
        if (fill == "opaque but in the world's camera") draw.Rectangle(new Rl.Rectangle(-100, -100, 5000, 5000), Rl.Color.Black);
        draw.EndMode2D();
        switch (fill)
        {
            case "opaque over the window": draw.Rectangle(new Rl.Rectangle(0, 0, Width, Height), Sky); break;
            case "translucent over the window": draw.Rectangle(new Rl.Rectangle(0, 0, Width, Height), Sky with { A = 200 }); break;
            case "opaque over part of the window": draw.Rectangle(new Rl.Rectangle(0, 0, Width, Height - 1), Sky); break;
            case "opaque inside a picture":
                draw.BeginPicture(new Vector2(300, 0));
                draw.Rectangle(new Rl.Rectangle(0, 0, Width, Height), Sky);
                draw.EndPicture();
                break;
        }
        draw.Text(default, "Pellamor", new Vector2(500, 100), 64, 1, Rl.Color.Gold);
        plan.Decide(Width, Height, 0);
        Assert.Equal(visibleFrom, plan.VisibleFrom);
    }

    [Theory]
    [InlineData(600, 40, true)]
    [InlineData(100, 700, true)]
    // Under the card, the texture or the text drawn after it.
    [InlineData(600, 300, false)]
    [InlineData(430, 230, false)]
    public void Over_a_reused_picture_a_speck_shows_only_where_nothing_drawn_after_it_covers_it(float x, float y, bool shows)
    {
        var plan = new StillFramePlan();
        Frame(plan);
        Frame(plan);
        Assert.Equal(StillFramePlan.Painting.Reuse, Frame(plan, speckAt: x, speckY: y));
        // The speck is the second call, after the backdrop.
        Assert.Equal(shows, plan.Shows(1));
    }

    [Fact]
    public void Deciding_a_frame_allocates_nothing_once_its_lists_have_grown()
    {
        var plan = new StillFramePlan();
        // Warmed on the same kinds of frame as those counted, the text among them, so no first use lands in the count.
        for (var i = 0; i < 4; i++) Frame(plan, i % 5 == 0 ? "text" : "", speckAt: i);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 20; i++) Frame(plan, i % 5 == 0 ? "text" : "", speckAt: i);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
