/*
 * Tests PageSwiper on a small hand-built tree, with drags and page calls made directly on the
 * component. SwiperFixture builds the world, the dot and the pages, and its Swipe and Settle
 * helpers run a gesture to rest. Two results are watched: the container's x, which shows where the
 * pages are, and the dot's x, from which the static CurrentPage gets its answer. The two can
 * disagree, and some tests rely on that. As the current page is static, the tests belong to the
 * static state collection.
 */
using System.Numerics;
using Pellamor.Engine;
using Pellamor.Game.Menus;
using Pellamor.Tests.Support;

namespace Pellamor.Tests.Menus;

/// <summary>Four pages on a 1000-pixel-wide screen, the first at container x 0, as the level select has them.</summary>
public sealed class SwiperFixture : IDisposable
{
    public SwiperFixture(float easing = 0.5f, int pages = 4)
    {
        Test = new TestWorld(1);
        Test.World.Screen.width = 1000;
        var dotObject = Test.World.CreateObject("Dot");
        Dot = dotObject.AddComponent<RectTransform>();
        // -100 is the dot's place for page 1.
        Dot.anchoredPosition = new Vector2(-100, -300);
        Test.World.Spawn(dotObject);
        var container = Test.World.CreateObject("Pages");
        container.AddComponent<RectTransform>();
        Swiper = container.AddComponent<PageSwiper>();
        Swiper.dot = Dot;
        Swiper.easing = easing;
        for (var i = 0; i < pages; i++) Test.World.CreateObject($"Page{i + 1}", container).AddComponent<RectTransform>();
        // The container is spawned only once its fields are set and its pages are attached, so the
        // swiper finds them all when it starts.
        Test.World.Spawn(container);
        Test.Step();
    }

    public TestWorld Test { get; }
    public PageSwiper Swiper { get; }
    public RectTransform Dot { get; }
    public float ContainerX => Swiper.transform.position.X;

    /// <summary>A finger pressed at x 600 that travels <paramref name="leftward"/> pixels to the left, then settles.</summary>
    public void Swipe(float leftward)
    {
        var press = new Vector2(600, 300);
        var end = press - new Vector2(leftward, 0);
        // OnDrag moves the container with the finger, and OnEndDrag then decides between turning
        // the page and springing back. Both get the same press and end points.
        Swiper.OnDrag(new PointerEventData(press, end));
        Swiper.OnEndDrag(new PointerEventData(press, end));
        Settle();
    }

    /// <summary>
    /// Long enough for the default easing of 0.5, which is still under way after 15 steps.
    /// </summary>
    public void Settle() => Test.Step(60);

    public void Dispose() => Test.Dispose();
}

[Collection(StaticStateCollection.Name)]
public class PageSwiperTests
{
    [Fact]
    public void Pages_are_laid_one_screen_width_apart_and_the_first_is_shown()
    {
        using var f = new SwiperFixture();
        Assert.Equal([0f, 1000f, 2000f, 3000f], f.Swiper.transform.Children.Select(c => c.position.X));
        Assert.Equal(1, PageSwiper.CurrentPage());
    }

    /// <summary>
    /// The width is 1000, so the threshold of 300 is 0.3 of the screen. A turn to page 2 moves the
    /// container to -1000 and the dot from -100 to -50. A negative value is a swipe to the right.
    /// </summary>
    [Theory]
    [InlineData(300f, -1000f, -50f)] // exactly the threshold: next page
    [InlineData(290f, 0f, -100f)] // short of it: springs back, dot stays
    [InlineData(-400f, 0f, -100f)] // past the first page: springs back
    public void A_swipe_changes_the_page_from_the_threshold_on(float leftward, float containerX, float dotX)
    {
        using var f = new SwiperFixture();
        f.Swipe(leftward);
        Assert.Equal(containerX, f.ContainerX, 3);
        Assert.Equal(dotX, f.Dot.anchoredPosition.X);
    }

    [Fact]
    public void Next_is_accepted_on_pages_1_to_3_and_previous_on_pages_2_to_4()
    {
        using var f = new SwiperFixture();
        // The position is checked before each swipe, so the fourth swipe is the refused one and
        // its result is checked after the loop.
        for (var page = 1; page <= 4; page++)
        {
            Assert.Equal(-(page - 1) * 1000f, f.ContainerX, 3);
            Assert.Equal(page, PageSwiper.CurrentPage());
            f.Swipe(500);
        }
        Assert.Equal(-3000f, f.ContainerX, 3); // refused on page 4
        Assert.Equal(4, PageSwiper.CurrentPage()); // the dot is set to page 4's place again

        // The way back mirrors the first loop: three swipes turn the page, and the one made on
        // page 1 is refused.
        for (var page = 4; page >= 1; page--)
        {
            Assert.Equal(-(page - 1) * 1000f, f.ContainerX, 3);
            f.Swipe(-500);
        }
        Assert.Equal(0f, f.ContainerX, 3); // refused on page 1
        Assert.Equal(1, PageSwiper.CurrentPage());
    }

    [Fact]
    public void The_container_follows_the_finger_horizontally_only()
    {
        using var f = new SwiperFixture();
        f.Swiper.OnDrag(new PointerEventData(new Vector2(600, 300), new Vector2(450, 100)));
        // The finger moved by (-150, -200), and only the x part reaches the container.
        Assert.Equal(new Vector3(-150, 0, 0), f.Swiper.transform.position);
    }

    [Fact]
    public void Swip_3_eases_two_widths_left_and_puts_the_dot_at_0()
    {
        using var f = new SwiperFixture(easing: 0.5f);
        f.Swiper.Swip(3);
        f.Test.Step(15);
        // Strictly between start and target, which shows that the move is eased and not a jump.
        Assert.InRange(f.ContainerX, -1999f, -1f); // still on its way
        f.Settle();
        Assert.Equal(-2000f, f.ContainerX, 3);
        Assert.Equal(0f, f.Dot.anchoredPosition.X);
        Assert.Equal(3, PageSwiper.CurrentPage());
    }

    [Fact]
    public void Swip_9_goes_past_the_pages_and_leaves_the_dot()
    {
        using var f = new SwiperFixture();
        f.Swiper.Swip(9);
        f.Settle();
        // Swip does not limit the page number: (9 - 1) * 1000 gives -8000. The dot has no place
        // for page 9 and stays, so CurrentPage still answers 1.
        Assert.Equal(-8000f, f.ContainerX, 3);
        Assert.Equal(-100f, f.Dot.anchoredPosition.X);
        Assert.Equal(1, PageSwiper.CurrentPage());
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void An_easing_of_zero_or_less_arrives_in_the_first_step(float easing)
    {
        using var f = new SwiperFixture(easing);
        f.Swiper.Swip(2);
        // No step is run after the call, so the container has to arrive within Swip itself.
        Assert.Equal(-1000f, f.ContainerX, 3);
    }

    [Fact]
    public void CurrentPage_answers_minus_1_for_a_dot_placed_off_the_table()
    {
        using var f = new SwiperFixture();
        // -75 lies halfway between the places of pages 1 and 2 and matches neither.
        // SetCurrentPagePos has to run for the moved dot to be read.
        f.Dot.anchoredPosition = new Vector2(-75, 0);
        f.Swiper.SetCurrentPagePos();
        Assert.Equal(-1, PageSwiper.CurrentPage());
    }

    [Fact]
    public void Moving_the_container_moves_its_pages_on_the_canvas()
    {
        using var f = new SwiperFixture();
        f.Swiper.Swip(2);
        f.Settle();
        var second = f.Swiper.transform.GetChild(1).gameObject.GetComponent<RectTransform>()!;
        var first = f.Swiper.transform.GetChild(0).gameObject.GetComponent<RectTransform>()!;
        // A page 100 wide, centred on a screen of 1000, starts at 500 - 50 = 450. The first page
        // is one width further left, at -550.
        Assert.Equal(450f, second.GetScreenRect(1000, 600).x, 3); // a 100-wide page centred on screen
        Assert.Equal(-550f, first.GetScreenRect(1000, 600).x, 3);
    }
}
