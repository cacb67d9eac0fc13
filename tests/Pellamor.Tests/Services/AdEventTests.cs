/*
 * Pins down how AdEvent and AdEvent<AdError> keep their handlers: what counts as the same handler,
 * the order they run in, and what removal does, even in the middle of an event. Listeners write
 * their names into one shared list, which the tests compare with the expected calls.
 */
using Pellamor.Game.Platform;

namespace Pellamor.Tests.Services;

public class AdEventTests
{
    private sealed class Listener(List<string> heard, string name)
    {
        public AdEvent? Event { get; init; }
        public Action? Also { get; set; }

        public void Loaded() => heard.Add(name);

        public void LoadedOnceThenLeave()
        {
            heard.Add(name);
            // Event must be set on the listener before this handler runs.
            Event!.Remove(LoadedOnceThenLeave);
            Also?.Invoke();
        }

        public void Failed(AdError error) => heard.Add($"{name} {error.Code}");
    }

    [Fact]
    public void A_handler_is_its_component_and_step_subscribed_once_removed_by_naming_it_again_in_subscription_order()
    {
        var heard = new List<string>();
        var a = new Listener(heard, "a");
        var b = new Listener(heard, "b");
        var loaded = new AdEvent();

        loaded.Add(b.Loaded);
        loaded.Add(a.Loaded);
        loaded.Add(b.Loaded); // the same pair again: still one
        loaded.Raise();
        Assert.Equal(["b", "a"], heard);

        loaded.Remove(b.Loaded); // a new delegate naming the same pair
        loaded.Remove(new Listener(heard, "c").Loaded); // never subscribed: nothing happens
        heard.Clear();
        loaded.Raise();
        Assert.Equal(["a"], heard);

        var failed = new AdEvent<AdError>();
        failed.Add(a.Failed);
        failed.Add(a.Failed);
        failed.Raise(new AdError(7, "x"));
        // The list was not cleared, so the first "a" is left from the loaded event; the single "a
        // 7" shows that the double Add counted once.
        Assert.Equal(["a", "a 7"], heard);
    }

    [Fact]
    public void Handlers_may_leave_during_an_event_and_one_taken_away_by_an_earlier_handler_is_not_run()
    {
        var heard = new List<string>();
        var loaded = new AdEvent();
        var first = new Listener(heard, "first") { Event = loaded };
        var second = new Listener(heard, "second") { Event = loaded };
        var third = new Listener(heard, "third") { Event = loaded };
        first.Also = () => loaded.Remove(third.Loaded);
        loaded.Add(first.LoadedOnceThenLeave);
        loaded.Add(second.LoadedOnceThenLeave);
        loaded.Add(third.Loaded);

        loaded.Raise();
        // The second still runs although the first left the list ahead of it, and the third is
        // skipped although it was subscribed when the event began.
        Assert.Equal(["first", "second"], heard);
        Assert.Equal(0, loaded.Count);
    }
}
