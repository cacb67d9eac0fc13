/*
 * Checks when routines start, resume and stop, counted in world steps. Probe components host the
 * routines and write to a shared journal; entries carrying an "@" come from routines, which lets
 * the tests tell them from lifecycle calls. Reading the journal also empties it, so each assertion
 * sees just what was written since the last read. Most tests start a routine outside a step, at a
 * known frame count, then step the world and compare the frames at which its parts ran.
 */
using System.Collections;
using Pellamor.Engine;

namespace Pellamor.Tests.Engine;

public class RoutineTests
{
    private static LifecycleProbe Host(EngineWorld w, string name = "host") =>
        w.World.Spawn(w.Probed(name)).GetComponent<LifecycleProbe>()!;

    /// <summary>Journal lines a routine writes, as "part@frame".</summary>
    private static string[] Parts(EngineWorld w) => w.Journal.Take().Where(e => e.Contains('@')).ToArray();

    /// <summary>
    /// Three parts split by two nulls; each entry records the frame its part ran in.
    /// </summary>
    private static IEnumerator ThreeParts(LifecycleProbe host)
    {
        host.Write($"a@{host.gameObject.world.Time.frameCount}");
        yield return null;
        host.Write($"b@{host.gameObject.world.Time.frameCount}");
        yield return null;
        host.Write($"c@{host.gameObject.world.Time.frameCount}");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_first_part_runs_at_once_and_each_null_resumes_at_the_next_step(bool startedInUpdate)
    {
        var w = new EngineWorld();
        var host = Host(w);
        Routine? routine = null;
        if (startedInUpdate)
        {
            host.on = (self, call) =>
            {
                // The probe reports its other lifecycle calls here too, and the routine must start
                // from Update.
                if (call != "Update") return;
                // Unhooked before the run, or the next Update would start a second routine.
                self.on = null;
                routine = self.Run(ThreeParts(self));
                self.Write("returned");
            };
            w.World.Step();
            // "a" comes before "returned", which shows that the first part runs inside the Run
            // call and not at a later step.
            Assert.Equal(["a@1", "returned"], w.Journal.Take().Where(e => e.Contains('@') || e == "returned"));
        }
        else
        {
            routine = host.Run(ThreeParts(host));
            Assert.Equal(["a@0"], Parts(w));
        }
        // 0 when started outside a step and 1 when started in the first Update; the later frames
        // are counted from it.
        var first = w.World.Time.frameCount;

        w.World.Step();
        Assert.Equal([$"b@{first + 1}"], Parts(w));
        Assert.True(routine!.isRunning);
        w.World.Step();
        Assert.Equal([$"c@{first + 2}"], Parts(w));
        Assert.False(routine.isRunning);
        w.Steps(3);
        Assert.Empty(Parts(w));
    }

    /// <summary>
    /// Seconds become steps at 60 a second, rounded up: 0.02 s is 1.2 steps and takes 2. As floats
    /// 0.3 and 0.1 lie slightly above their decimal values, yet must give 18 and 6, not one more.
    /// Zero and negative waits still take one step.
    /// </summary>
    [Theory]
    [InlineData(5f, 300)]
    [InlineData(1f, 60)]
    [InlineData(2.5f, 150)]
    [InlineData(0.3f, 18)]
    [InlineData(0.1f, 6)]
    [InlineData(1f / 60, 1)]
    [InlineData(0.02f, 2)]
    [InlineData(0f, 1)]
    [InlineData(-1f, 1)]
    public void WaitForSeconds_resumes_after_its_exact_number_of_steps(float seconds, int steps)
    {
        var w = new EngineWorld();
        var host = Host(w);
        // Starts the wait at a frame other than 0, so a count taken from the world's beginning
        // would be caught.
        w.Steps(7);
        host.Run(Wait(host, new WaitForSeconds(seconds)));
        Assert.Equal(steps, StepsUntilResumed(w, steps));
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 3)]
    [InlineData(0, 1)]
    public void WaitForFrames_resumes_after_that_many_steps(int frames, int steps)
    {
        var w = new EngineWorld();
        var host = Host(w);
        host.Run(Wait(host, new WaitForFrames(frames)));
        Assert.Equal(steps, StepsUntilResumed(w, steps));
    }

    private static IEnumerator Wait(LifecycleProbe host, object wait)
    {
        yield return wait;
        host.Write("resumed@");
    }

    /// <summary>
    /// Gives the 1-based step at which the waiting routine resumed. It looks five steps past the
    /// expected one, so a slightly late resume is reported with its real number; -1 means it did
    /// not resume in that span.
    /// </summary>
    private static int StepsUntilResumed(EngineWorld w, int expected)
    {
        w.Journal.Take();
        for (var step = 1; step <= expected + 5; step++)
        {
            w.World.Step();
            if (w.Journal.Take().Contains("resumed@")) return step;
        }
        return -1;
    }

    [Fact]
    public void A_nested_routine_runs_to_its_end_before_the_outer_one_goes_on()
    {
        var w = new EngineWorld();
        var host = Host(w);
        long Now() => w.World.Time.frameCount;

        IEnumerator Innermost()
        {
            host.Write($"deep@{Now()}");
            yield return new WaitForFrames(2);
            host.Write($"deep done@{Now()}");
        }

        IEnumerator Inner()
        {
            host.Write($"inner@{Now()}");
            yield return null;
            // Yielding another enumerator starts it in this same frame; this one goes on when that
            // has ended.
            yield return Innermost();
            host.Write($"inner done@{Now()}");
        }

        IEnumerator Outer()
        {
            host.Write($"outer@{Now()}");
            yield return Inner();
            host.Write($"outer done@{Now()}");
            yield return null;
            host.Write($"outer end@{Now()}");
        }

        var routine = host.Run(Outer());
        w.Steps(5);

        // The null in the inner routine ends at frame 1, where the deepest one starts; its
        // two-frame wait ends at 3. Both enclosing routines go on in that same frame, without a
        // step lost per level, and the last null leads to frame 4.
        Assert.Equal(["outer@0", "inner@0", "deep@1", "deep done@3", "inner done@3", "outer done@3", "outer end@4"], Parts(w));
        Assert.False(routine.isRunning);
    }

    [Fact]
    public void Stopping_a_finished_routine_leaves_the_others_running()
    {
        var w = new EngineWorld();
        var host = Host(w);

        IEnumerator Ticker(string name)
        {
            while (true)
            {
                host.Write($"{name}@{w.World.Time.frameCount}");
                yield return null;
            }
        }

        IEnumerator Short()
        {
            yield return null;
        }

        var finishedAtOnce = host.Run(Short());
        var finishedLater = host.Run(Short());
        var ticker = host.Run(Ticker("tick"));
        w.World.Step();
        Assert.False(finishedLater.isRunning);

        // Both have already ended in the step above; halting them must not touch the ticker, which
        // was started after them.
        host.Halt(finishedAtOnce);
        host.Halt(finishedLater);
        w.Steps(2);
        Assert.Equal(["tick@0", "tick@1", "tick@2", "tick@3"], Parts(w));
        Assert.True(ticker.isRunning);

        var other = host.Run(Ticker("other"));
        // The new ticker has already written at frame 3, inside Run. The old one is halted before
        // the step and adds nothing more.
        host.Halt(ticker);
        w.World.Step();
        Assert.Equal(["other@3", "other@4"], Parts(w));
        Assert.False(ticker.isRunning);
        Assert.True(other.isRunning);
    }

    [Fact]
    public void A_routine_whose_first_part_deactivates_its_owner_is_stopped_too()
    {
        var w = new EngineWorld();
        var host = Host(w);

        IEnumerator HideThenTick()
        {
            // Runs inside Run, before the caller has the routine in hand; the stop must still take
            // effect once the first part yields.
            host.gameObject.SetActive(false);
            while (true)
            {
                yield return null;
                host.Write("tick@");
            }
        }

        var routine = host.Run(HideThenTick());
        w.Steps(3);

        Assert.Empty(Parts(w));
        Assert.False(routine.isRunning);
    }

    /// <summary>
    /// The "parent" case leaves the owner's own active flag alone: losing activity through an
    /// ancestor must stop the routine as well.
    /// </summary>
    [Theory]
    [InlineData("owner")]
    [InlineData("parent")]
    public void Deactivating_the_owners_object_stops_its_routines_for_good(string deactivated)
    {
        var w = new EngineWorld();
        var parent = w.World.Spawn(w.Probed("parent"));
        var owner = w.World.CreateObject("owner", parent);
        var host = owner.AddComponent<LifecycleProbe>();
        host.label = "owner";
        var bystander = Host(w, "bystander");

        IEnumerator Ticker(LifecycleProbe who)
        {
            while (true)
            {
                who.Write($"{who.label}@");
                yield return null;
            }
        }

        var stopped = host.Run(Ticker(host));
        var kept = bystander.Run(Ticker(bystander));
        w.World.Step();
        // Drops the entries written by both tickers so far, so that the next read covers just the
        // steps after the deactivation.
        Parts(w);

        (deactivated == "owner" ? owner : parent).SetActive(false);
        w.Steps(2);
        Assert.Equal(["bystander@", "bystander@"], Parts(w));

        (deactivated == "owner" ? owner : parent).SetActive(true);
        // Activating again does not bring the stopped routine back; the bystander alone keeps
        // writing, once a step.
        w.Steps(2);
        Assert.Equal(["bystander@", "bystander@"], Parts(w));
        Assert.False(stopped.isRunning);
        Assert.True(kept.isRunning);
    }
}
