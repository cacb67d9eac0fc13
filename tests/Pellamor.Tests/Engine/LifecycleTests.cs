/*
 * Pins down the order in which the engine calls components (Awake, OnEnable, Start, Update,
 * OnDisable, OnDestroy) and when spawning, destroying, scene loads, pausing and posted events take
 * effect. Probes write each call into the Journal of their EngineWorld as "label.Call", and a test
 * compares that list with the expected one. Take hands over the entries and empties the journal,
 * so a Take whose result is dropped only clears away the set-up's entries. A probe's "on" callback
 * runs after its entry is written, which lets a test act from inside a step.
 */
using Pellamor.Engine;
using Pellamor.Engine.SceneData;
using static Pellamor.Tests.Engine.MemoryScenes;

namespace Pellamor.Tests.Engine;

/// <summary>Looks at its siblings, its child and its reference in Awake: all must already be there.</summary>
public sealed class SiblingSeeker : Component
{
    /// <summary>
    /// Filled in by code or, for described objects, through reflection by name; it must stay a
    /// public field, since GetField looks up only public ones by default.
    /// </summary>
    public GameObject? link;

    public override void Awake()
    {
        // Whatever is missing is written as "none" instead of throwing, so an object that wakes
        // too early shows up as a readable difference in the journal.
        var sibling = gameObject.GetComponent<LifecycleProbe>()?.label ?? "none";
        var kid = transform.Find("Kid")?.gameObject.GetComponent<LifecycleProbe>()?.label ?? "none";
        Services.Get<Journal>().Add($"seeker.Awake sibling={sibling} kid={kid} link={link?.name ?? "none"}");
    }

    public override void OnEnable() => Services.Get<Journal>().Add("seeker.OnEnable");
}

/// <summary>Removes its own object while it wakes.</summary>
public sealed class SelfDestructor : Component
{
    public override void Awake() => World.Destroy(gameObject);
    /// <summary>
    /// These two entries exist only to be missed: the test fails if either reaches the journal.
    /// </summary>
    public override void OnEnable() => Services.Get<Journal>().Add("doomed.OnEnable");
    public override void Start() => Services.Get<Journal>().Add("doomed.Start");
}

public class LifecycleTests
{
    /// <summary>
    /// Each component gets OnEnable right after its own Awake, before the next component wakes, and
    /// an object's components come before its children's. The seeker's line names r1, k and Kid
    /// although none of them has woken yet, which proves that attaching is finished before the
    /// first Awake.
    /// </summary>
    private static readonly string[] TreeWake =
    [
        "seeker.Awake sibling=r1 kid=k link=Kid", "seeker.OnEnable",
        "r1.Awake", "r1.OnEnable", "r2.Awake", "r2.OnEnable",
        "k.Awake", "k.OnEnable",
    ];

    /// <summary>Root [seeker, r1, r2] with child Kid [k]; the seeker's link points at Kid.</summary>
    private static ObjectDescription TreeDescription(bool asTemplate)
    {
        var root = Object("Root", ["r1", "r2"], Object("Kid", ["k"]));
        var seeker = new ComponentDescription(typeof(SiblingSeeker));
        var link = typeof(SiblingSeeker).GetField(nameof(SiblingSeeker.link))!;
        // The same target is addressed in two ways: in a template the path starts below the given
        // root ("Kid"), in a scene it starts at the scene's top ("Root/Kid") and no root is given.
        seeker.Fields.Add(asTemplate
            ? new FieldAssignment(link, new ReferenceValue("Kid", null), root)
            : new FieldAssignment(link, new ReferenceValue("Root/Kid", null), null));
        // The seeker goes in front of r1 and r2 so that it wakes first, while its siblings are
        // attached but still asleep.
        root.Components.Insert(0, seeker);
        return root;
    }

    [Theory]
    [InlineData("spawn")]
    [InlineData("load")]
    [InlineData("instantiate")]
    public void A_tree_wakes_in_attach_order_after_it_is_fully_attached_and_starts_at_the_next_step(string arrival)
    {
        // The scene is on offer in all three cases, but only "load" loads it; the other two build
        // the tree their own way and must give the same journal.
        var w = new EngineWorld(new MemoryScenes(Scene("Level", TreeDescription(asTemplate: false))));
        switch (arrival)
        {
            case "spawn":
                var root = w.World.CreateObject("Root");
                var seeker = root.AddComponent<SiblingSeeker>();
                root.AddComponent<LifecycleProbe>().label = "r1";
                root.AddComponent<LifecycleProbe>().label = "r2";
                seeker.link = w.Probed("Kid", root, "k");
                // Creating objects and adding components wakes nothing; that waits for Spawn. This
                // is what leaves time to set labels and the link first.
                Assert.Empty(w.Journal.Entries);
                w.World.Spawn(root);
                break;
            case "load":
                Assert.True(w.World.SceneManager.LoadNow(0));
                break;
            default:
                w.World.Instantiate(new Template("Tree", TreeDescription(asTemplate: true)), default);
                break;
        }

        Assert.Equal(TreeWake, w.Journal.Take());
        w.World.Step();
        // All pending Starts run before the first Update, the child's included. The seeker
        // overrides neither, so it leaves no entry here.
        Assert.Equal(["r1.Start", "r2.Start", "k.Start", "r1.Update", "r2.Update", "k.Update"], w.Journal.Take());
        w.World.Step();
        Assert.Equal(["r1.Update", "r2.Update", "k.Update"], w.Journal.Take());
    }

    [Fact]
    public void An_object_spawned_during_a_step_starts_at_the_following_step()
    {
        var w = new EngineWorld();
        var spawner = w.Probed("a");
        var spawned = false;
        spawner.GetComponent<LifecycleProbe>()!.on = (_, call) =>
        {
            // Without the flag every later Update would spawn another "late".
            if (call != "Update" || spawned) return;
            spawned = true;
            w.World.Spawn(w.Probed("late"));
        };
        w.World.Spawn(spawner);
        w.Journal.Take();

        w.World.Step();
        // Spawn wakes the object at once, in the middle of a's Update, but its Start has to wait:
        // this step's starts are already over.
        Assert.Equal(["a.Start", "a.Update", "late.Awake", "late.OnEnable"], w.Journal.Take());
        w.World.Step();
        Assert.Equal(["late.Start", "a.Update", "late.Update"], w.Journal.Take());
    }

    [Fact]
    public void A_disabled_component_gets_no_update_and_re_enabling_does_not_start_it_again()
    {
        var w = new EngineWorld();
        var probe = w.World.Spawn(w.Probed("a")).GetComponent<LifecycleProbe>()!;
        w.World.Step();
        w.Journal.Take();

        probe.enabled = false;
        w.Steps(2);
        // One OnDisable for two steps: the call marks the change and is not repeated while the
        // component stays off.
        Assert.Equal(["a.OnDisable"], w.Journal.Take());

        probe.enabled = true;
        w.World.Step();
        Assert.Equal(["a.OnEnable", "a.Update"], w.Journal.Take());
    }

    [Fact]
    public void An_inactive_object_and_its_children_get_no_update_and_come_back_without_a_second_start()
    {
        var w = new EngineWorld();
        var parent = w.Probed("p");
        w.Probed("c", parent);
        w.World.Spawn(parent);
        w.World.Step();
        w.Journal.Take();

        parent.SetActive(false);
        w.Steps(2);
        Assert.Equal(["p.OnDisable", "c.OnDisable"], w.Journal.Take());
        // The child was never switched off itself; it is inactive through its parent. It is
        // reached through the transform because Find passes over inactive objects.
        Assert.False(parent.transform.GetChild(0).gameObject.activeInHierarchy);

        parent.SetActive(true);
        w.World.Step();
        Assert.Equal(["p.OnEnable", "c.OnEnable", "p.Update", "c.Update"], w.Journal.Take());
    }

    [Fact]
    public void An_object_spawned_inactive_wakes_and_starts_only_once_activated()
    {
        var w = new EngineWorld();
        var sleeper = w.Probed("s");
        sleeper.SetActive(false);
        w.World.Spawn(sleeper);
        w.Steps(2);
        Assert.Empty(w.Journal.Take());

        sleeper.SetActive(true);
        // Activation wakes the object immediately, without a step; only Start waits for the next
        // one.
        Assert.Equal(["s.Awake", "s.OnEnable"], w.Journal.Take());
        w.World.Step();
        Assert.Equal(["s.Start", "s.Update"], w.Journal.Take());
    }

    [Fact]
    public void A_component_disabled_before_its_first_step_starts_when_it_is_next_enabled()
    {
        var w = new EngineWorld();
        var probe = w.World.Spawn(w.Probed("a")).GetComponent<LifecycleProbe>()!;
        probe.enabled = false;
        w.Steps(2);
        // The two steps spent disabled neither run Start nor use it up: it stays owed until the
        // component is enabled again.
        Assert.Equal(["a.Awake", "a.OnEnable", "a.OnDisable"], w.Journal.Take());

        probe.enabled = true;
        w.Steps(2);
        Assert.Equal(["a.OnEnable", "a.Start", "a.Update", "a.Update"], w.Journal.Take());
    }

    /// <summary>
    /// Both ways into the world are tried, because a scene load and a Spawn must each cope with an
    /// object that is removed while it is being woken.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_object_destroyed_during_its_own_awake_gets_neither_OnEnable_nor_Start(bool fromScene)
    {
        var doomed = new ObjectDescription { Name = "Doomed" };
        doomed.Components.Add(new ComponentDescription(typeof(SelfDestructor)));
        var w = new EngineWorld(new MemoryScenes(Scene("Level", doomed, Object("fine"))));
        if (fromScene)
        {
            w.World.SceneManager.LoadNow(0);
        }
        else
        {
            var obj = w.World.CreateObject("Doomed");
            obj.AddComponent<SelfDestructor>();
            w.World.Spawn(obj);
            w.World.Spawn(w.Probed("fine"));
        }
        // Destroy has been called, but it only takes effect at the end of a step, so the object
        // can still be found here.
        Assert.NotNull(w.World.Find("Doomed"));
        w.Steps(2);

        // Looks at Entries instead of calling Take, which would empty the journal before the full
        // comparison below.
        Assert.DoesNotContain(w.Journal.Entries, e => e.StartsWith("doomed.", StringComparison.Ordinal));
        Assert.Null(w.World.Find("Doomed"));
        Assert.Equal(["fine.Awake", "fine.OnEnable", "fine.Start", "fine.Update", "fine.Update"], w.Journal.Take());
    }

    /// <summary>
    /// Three probes exist: Crate, its child Lid, and hand. Destroying Crate takes Lid along and
    /// leaves 1; destroying Lid leaves 2.
    /// </summary>
    [Theory]
    [InlineData("Crate", 1)]
    [InlineData("Lid", 2)]
    public void Destroy_takes_effect_at_the_end_of_the_step(string target, int probesLeft)
    {
        var w = new EngineWorld();
        var crate = w.Probed("Crate");
        w.Probed("Lid", crate);
        w.World.Spawn(crate);
        var hand = w.World.Spawn(w.Probed("hand")).GetComponent<LifecycleProbe>()!;
        w.World.Step();
        w.Journal.Take();

        hand.on = (self, call) =>
        {
            if (call != "Update") return;
            // Clears the callback first, so that the destruction is asked for once only.
            self.on = null;
            w.World.Destroy(w.World.Find(target)!);
            self.Write($"during: {w.World.Find(target)?.name ?? "gone"}, counted {w.World.CountComponents<LifecycleProbe>()}");
        };
        w.World.Step();

        var entries = w.Journal.Take();
        // Right after Destroy the target is still found and all 3 probes are still counted, so
        // code later in the same step sees an unchanged world.
        Assert.Contains($"during: {target}, counted 3", entries);
        Assert.Contains("Lid.OnDestroy", entries);
        Assert.Equal(target == "Crate", entries.Contains("Crate.OnDestroy"));
        Assert.Null(w.World.Find(target));
        Assert.Null(w.World.Find("Lid"));
        Assert.Equal(probesLeft, w.World.CountComponents<LifecycleProbe>());
        if (target == "Lid")
        {
            Assert.Same(crate, w.World.Find("Crate"));
            // The surviving parent must not keep a destroyed child in its list.
            Assert.Equal(0, crate.transform.childCount);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void DontDestroyOnLoad_keeps_the_whole_tree_through_a_load(bool requested)
    {
        var w = new EngineWorld(new MemoryScenes(
            Scene("First", Object("Keeper", null, Object("Badge")), Object("Plain")),
            Scene("Second", Object("Other"))));
        w.World.SceneManager.LoadNow(0);
        w.World.Step();
        w.Journal.Take();

        // Asked for on the child only; the root Keeper has to be kept with it, or Badge would lose
        // its parent.
        w.World.SceneManager.DontDestroyOnLoad(w.World.Find("Badge")!);
        // LoadScene only files a request that the end of the step carries out, hence the Step;
        // LoadNow has loaded by the time it returns.
        if (requested)
        {
            w.World.SceneManager.LoadScene(1);
            w.World.Step();
        }
        else
        {
            Assert.True(w.World.SceneManager.LoadNow(1));
        }

        var entries = w.Journal.Take();
        Assert.Contains("Plain.OnDestroy", entries);
        // The prefix "On" covers OnEnable, OnDisable and OnDestroy but lets Update through, which
        // the step in the requested case does write.
        Assert.DoesNotContain(entries, e => e.StartsWith("Keeper.On", StringComparison.Ordinal) || e.StartsWith("Badge.On", StringComparison.Ordinal));
        Assert.Equal("Second", w.World.SceneManager.activeScene.name);
        Assert.Null(w.World.Find("Plain"));
        Assert.NotNull(w.World.Find("Other"));
        var keeper = w.World.Find("Keeper")!;
        Assert.Equal("DontDestroyOnLoad", keeper.scene!.name);
        Assert.Same(keeper, w.World.Find("Badge")!.transform.parent!.gameObject);

        w.World.Step();
        // Only the new object starts, as the kept ones started before the load. Kept objects
        // update ahead of those of the loaded scene.
        Assert.Equal(["Other.Start", "Keeper.Update", "Badge.Update", "Other.Update"], w.Journal.Take());
    }

    [Fact]
    public void A_requested_load_happens_at_the_end_of_the_step_and_the_last_request_wins()
    {
        var w = new EngineWorld(new MemoryScenes(
            Scene("Start", Object("asker"), Object("bystander")),
            Scene("One", Object("one")),
            Scene("Two", Object("two"))));
        w.World.SceneManager.LoadNow(0);
        w.World.Step();
        w.Journal.Take();

        w.World.Find("asker")!.GetComponent<LifecycleProbe>()!.on = (self, call) =>
        {
            if (call != "Update") return;
            w.World.SceneManager.LoadScene(1);
            w.World.SceneManager.LoadScene(2);
            self.Write("still in " + w.World.SceneManager.activeScene.name);
        };
        w.World.Step();

        // The rest of the step still runs in the old scene, and the old scene is torn down
        // completely before the new one wakes. Nothing of "one" appears: the first request was
        // replaced, not queued.
        Assert.Equal(
            ["asker.Update", "still in Start", "bystander.Update",
             "asker.OnDisable", "asker.OnDestroy", "bystander.OnDisable", "bystander.OnDestroy",
             "two.Awake", "two.OnEnable"],
            w.Journal.Take());
        Assert.Equal(2, w.World.SceneManager.activeScene.buildIndex);

        // A request made between steps waits as well: the active scene changes only once the next
        // step ends.
        w.World.SceneManager.LoadScene(1);
        Assert.Equal("Two", w.World.SceneManager.activeScene.name);
        w.World.Step();
        Assert.Equal("One", w.World.SceneManager.activeScene.name);
        Assert.Null(w.World.Find("two"));
    }

    [Fact]
    public void CountComponents_counts_active_objects_of_every_loaded_scene()
    {
        var hidden = Object("Hidden", null, Object("HiddenKid"));
        hidden.Active = false;
        var w = new EngineWorld(new MemoryScenes(Scene("Level", Object("A", null, Object("B")), hidden, Object("K"))));
        w.World.SceneManager.LoadNow(0);
        w.World.SceneManager.DontDestroyOnLoad(w.World.Find("K")!);

        // A, its child B and the kept K count; Hidden is inactive and takes HiddenKid with it.
        // Asking for Component gives 3 as well, so transforms are not counted.
        Assert.Equal(3, w.World.CountComponents<LifecycleProbe>());
        Assert.Equal(3, w.World.CountComponents<Component>());
        Assert.Equal(0, w.World.CountComponents<SiblingSeeker>());

        w.World.SceneManager.LoadNow(0);
        // Loading the level again replaces A and B and brings a second K, while the kept K stays:
        // 2 + 1 + 1 = 4.
        Assert.Equal(4, w.World.CountComponents<LifecycleProbe>());
    }

    [Fact]
    public void Find_finds_only_active_objects()
    {
        var attic = Object("Attic", null, Object("Box"));
        attic.Active = false;
        var w = new EngineWorld(new MemoryScenes(Scene("Level", Object("Lamp"), attic, Object("Ghost"))));
        w.World.SceneManager.LoadNow(0);
        w.World.SceneManager.DontDestroyOnLoad(w.World.Find("Ghost")!);
        // Created but never spawned, so it is not part of the world and must not be found.
        w.World.CreateObject("Unspawned");

        Assert.NotNull(w.World.Find("Lamp"));
        Assert.NotNull(w.World.Find("Ghost"));
        Assert.Null(w.World.Find("Attic"));
        Assert.Null(w.World.Find("Box"));
        Assert.Null(w.World.Find("Unspawned"));

        w.World.Find("Lamp")!.SetActive(false);
        Assert.Null(w.World.Find("Lamp"));
        // Find cannot return an inactive object, so Attic is fetched from the scene's roots.
        // Activating it makes Box findable too, since Box was inactive only through its parent.
        w.World.SceneManager.activeScene.RootObjects.Single(o => o.name == "Attic").SetActive(true);
        Assert.NotNull(w.World.Find("Box"));
    }

    [Fact]
    public void SetPaused_tells_every_live_component_in_every_loaded_scene()
    {
        var asleep = Object("asleep");
        asleep.Active = false;
        var w = new EngineWorld(new MemoryScenes(Scene("Level", Object("here"), asleep, Object("kept"))));
        w.World.SceneManager.LoadNow(0);
        w.World.SceneManager.DontDestroyOnLoad(w.World.Find("kept")!);
        w.Journal.Take();

        w.World.SetPaused(true);
        // Sorted before comparing, so the order between the two scenes is left open. "asleep" is
        // absent because it is inactive and has not woken.
        Assert.Equal(["here.Pause(True)", "kept.Pause(True)"], w.Journal.Take().Order());
        w.World.SetPaused(false);
        Assert.Equal(["here.Pause(False)", "kept.Pause(False)"], w.Journal.Take().Order());
    }

    [Fact]
    public void Posted_events_run_at_the_start_of_the_next_step_before_starts()
    {
        var w = new EngineWorld();
        w.World.Spawn(w.Probed("p"));
        w.Journal.Take();
        w.World.Post(() =>
        {
            w.Journal.Add("event");
            // An event posted while events are running waits for the following step, so an event
            // that posts itself again cannot keep one step from ending.
            w.World.Post(() => w.Journal.Add("posted by the event"));
        });
        Assert.Empty(w.Journal.Entries);

        w.World.Step();
        Assert.Equal(["event", "p.Start", "p.Update"], w.Journal.Take());
        w.World.Step();
        Assert.Equal(["posted by the event", "p.Update"], w.Journal.Take());
    }

    [Fact]
    public void Events_posted_from_other_threads_are_each_delivered_once()
    {
        const int threads = 4, perThread = 20_000;
        var w = new EngineWorld();
        var delivered = 0;
        var posters = Enumerable.Range(0, threads)
            .Select(_ => new Thread(() =>
            {
                // The plain delivered++ is enough although four threads post it: the posted action
                // runs inside Step, on the test's own thread alone.
                for (var i = 0; i < perThread; i++) w.World.Post(() => delivered++);
            }))
            .ToArray();
        foreach (var poster in posters) poster.Start();
        while (posters.Any(p => p.IsAlive)) w.World.Step();
        foreach (var poster in posters) poster.Join();
        // Picks up what was posted after the last step in the loop. With all posters joined
        // nothing new can arrive, so one step is enough to reach 4 × 20,000 = 80,000.
        w.World.Step();

        Assert.Equal(threads * perThread, delivered);
    }
}
