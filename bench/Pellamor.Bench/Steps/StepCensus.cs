/*
 * Plays levels' solution replays in a headless game and prints, for each level, averages per step
 * of what the updates touch. Run loads each replay and gives it to Play, which notes the listed
 * components and their field values before a step, runs the step, and compares the fields
 * afterwards. The sums gather in a Census, whose Report divides them by the number of steps. Reach
 * and Pages turn components into sets of objects and memory pages, and the field lists found by
 * reflection are kept for the whole process.
 */
using System.Globalization;
using System.Reflection;
using System.Runtime.CompilerServices;
using Pellamor.Engine;
using Pellamor.LocalServices;

namespace Pellamor.Bench.Steps;

/// <summary>
/// What a level's step touches through its updates, over its solution replay played through the composition root:
/// for each class of updating component, how many are listed a step, how many the step skips as idle, and on how
/// many of the called ones' steps the update changed none of the component's own fields (only checked a flag or
/// a timer that did not run out: a candidate for idling). The objects and pages are an estimate from the object
/// graph: each called component, its object, its transform and what its fields point to, one step from it.
/// </summary>
internal static class StepCensus
{
    public const string Usage = "usage: --step-census LEVEL...";

    /// <summary>
    /// All arguments are parsed before a level is played, so one bad number ends the run with 2 and
    /// no output. Without arguments levels 1 and 11 are played.
    /// </summary>
    public static int Run(string[] args)
    {
        var levels = new List<int>();
        foreach (var arg in args)
        {
            if (!int.TryParse(arg, CultureInfo.InvariantCulture, out var level) || level <= 0)
            {
                Console.Error.WriteLine(Usage);
                return 2;
            }
            levels.Add(level);
        }
        if (levels.Count == 0) levels.AddRange([1, 11]);
        var console = Console.Out;
        foreach (var level in levels)
        {
            var replay = Replay.Load(Path.Combine(GameBoot.ContentRoot, "replays", $"level{level:00}.replay"), GameBoot.ShippedBindings().Bindings!.Actions);
            // The game's own console output is dropped while it plays, leaving only the reports.
            Console.SetOut(TextWriter.Null);
            var census = Play(replay);
            Console.SetOut(console);
            Console.WriteLine(census.Report(level));
        }
        return 0;
    }

    /// <summary>
    /// Sums over all steps of a level. Listed is Idle plus Called, and Unchanged is at most Called.
    /// </summary>
    private sealed class ByClass
    {
        public long Listed;
        public long Idle;
        public long Called;
        public long Unchanged;
    }

    private sealed class Census
    {
        public readonly Dictionary<string, ByClass> Classes = new();
        public long Steps;
        /// <summary>
        /// Each step adds its count of distinct objects or pages, so an object shared by two
        /// components counts once a step but again in the next.
        /// </summary>
        public long ObjectsAll, PagesAll, ObjectsCalled, PagesCalled;
        public long Colliders, Bodies, ContactObjects, ContactPages;

        public string Report(int level)
        {
            var lines = new List<string>
            {
                string.Create(CultureInfo.InvariantCulture,
                    $"level {level}, {Steps} steps: a step's updates reach {(double)ObjectsAll / Steps:F1} objects on {(double)PagesAll / Steps:F1} pages if every listed component is called, {(double)ObjectsCalled / Steps:F1} objects on {(double)PagesCalled / Steps:F1} pages calling only the awake ones"),
                string.Create(CultureInfo.InvariantCulture,
                    $"  the trigger contacts: {(double)Colliders / Steps:F1} listed colliders, {(double)Bodies / Steps:F1} of them bodies, each body's pass reading {(double)ContactObjects / Steps:F1} objects on {(double)ContactPages / Steps:F1} pages (colliders, their objects and transforms up to the root)"),
                "  class: listed a step, idle (skipped) a step, called a step, share of called updates that changed none of its fields",
            };
            foreach (var (name, c) in Classes.OrderByDescending(x => x.Value.Listed))
            {
                // 600 listed over 300 steps prints as 2.00. A class that was idle throughout has
                // no called updates, and its share is given as 0 instead of dividing by zero.
                lines.Add(string.Create(CultureInfo.InvariantCulture,
                    $"  {name}: {(double)c.Listed / Steps:F2}, {(double)c.Idle / Steps:F2}, {(double)c.Called / Steps:F2}, {(c.Called == 0 ? 0 : (double)c.Unchanged / c.Called):P0}"));
            }
            return string.Join('\n', lines);
        }
    }

    private static Census Play(Replay replay)
    {
        var dataDir = Directory.CreateTempSubdirectory("pellamor-census").FullName;
        try
        {
            var options = new Options { DataDir = dataDir, Scene = replay.Scene, Headless = true, SignIn = SignInMode.Decline };
            var (started, error, _) = GameBoot.Start(options, new Screen(), new RefusingUrlOpener());
            // Disposed at the end of the try block, before the finally deletes the data directory
            // it was given.
            using var game = started ?? throw new InvalidOperationException(error);
            // The replay takes the place of live input: each step reads from this source, and the
            // loop ends when it is finished.
            var source = new ReplaySource(replay, game.World.Input.Provider);
            game.World.Input.Source = source;
            var census = new Census();
            var called = new List<(Component Component, object?[] Fields)>();
            while (!source.Finished)
            {
                called.Clear();
                // Compared by identity, so two equal strings in different places count as two
                // objects. This set takes every listed component, the next only those not idle.
                var all = new HashSet<object>(ReferenceEqualityComparer.Instance);
                var reached = new HashSet<object>(ReferenceEqualityComparer.Instance);
                foreach (var component in game.World.Lifecycle.Updating())
                {
                    var type = component.GetType().Name;
                    // Keyed by the short class name, so classes of the same name in different
                    // namespaces would share a row.
                    if (!census.Classes.TryGetValue(type, out var c)) census.Classes[type] = c = new ByClass();
                    c.Listed++;
                    Reach(component, all);
                    if (component.updateIdle)
                    {
                        c.Idle++;
                        continue;
                    }
                    c.Called++;
                    Reach(component, reached);
                    // The values must be taken before the step; afterwards there would be nothing
                    // to compare with.
                    called.Add((component, Fields(component)));
                }
                var contacts = new HashSet<object>(ReferenceEqualityComparer.Instance);
                var colliders = game.World.Lifecycle.Colliders;
                for (var i = 0; i < colliders.Count; i++)
                {
                    var collider = colliders[i];
                    if (collider.hasBody) census.Bodies++;
                    contacts.Add(collider);
                    contacts.Add(collider.gameObject);
                    // Colliders under a common parent share the upper part of this chain, and the
                    // set counts those transforms once.
                    for (var t = collider.transform; t is not null; t = t.parent) contacts.Add(t);
                }
                census.Colliders += colliders.Count;
                census.ContactObjects += contacts.Count;
                census.ContactPages += Pages(contacts);
                game.World.Step();
                foreach (var (component, before) in called)
                {
                    // The comparison spans the whole step, so a field that other code changed
                    // during it also counts as a change. Both arrays follow the same cached field
                    // order, so values line up by position.
                    if (before.SequenceEqual(Fields(component), SameValue.Instance)) census.Classes[component.GetType().Name].Unchanged++;
                }
                census.Steps++;
                census.ObjectsAll += all.Count;
                census.PagesAll += Pages(all);
                census.ObjectsCalled += reached.Count;
                census.PagesCalled += Pages(reached);
            }
            return census;
        }
        finally
        {
            Directory.Delete(dataDir, true);
        }
    }

    private static readonly Dictionary<Type, FieldInfo[]> fieldsByType = new();

    private static FieldInfo[] FieldsOf(Type type)
    {
        if (fieldsByType.TryGetValue(type, out var known)) return known;
        var fields = new List<FieldInfo>();
        // Reflection does not return a base class's private fields when asked for the derived
        // type, so each level of the hierarchy is asked for its own, and none appears twice.
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            fields.AddRange(t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
        }
        return fieldsByType[type] = fields.ToArray();
    }

    /// <summary>
    /// A number or struct is copied into a box, while a reference is taken as it is, so a change
    /// inside a list the component points to goes unseen.
    /// </summary>
    private static object?[] Fields(object target) => FieldsOf(target.GetType()).Select(f => f.GetValue(target)).ToArray();

    private static void Reach(Component component, HashSet<object> into)
    {
        into.Add(component);
        into.Add(component.gameObject);
        into.Add(component.transform);
        foreach (var value in Fields(component))
        {
            // Value types arrive here as boxes that reflection has just made; they are not objects
            // of the game and would inflate the count.
            if (value is not null && !value.GetType().IsValueType) into.Add(value);
        }
    }

    private static int Pages(HashSet<object> objects)
    {
        var pages = new HashSet<nint>();
        foreach (var o in objects)
        {
            var target = o;
            // Reads the reference as an address and drops its low 12 bits, so addresses within the
            // same 4,096 bytes give one page: 0x12345678 gives 0x12345. Only the page where an
            // object starts is counted. The collector may move objects at any time, so the number
            // serves for counting alone and must not be turned back into a reference.
            pages.Add(Unsafe.As<object, nint>(ref target) >> 12);
        }
        return pages.Count;
    }

    /// <summary>Values by equality, references by identity: a new string or array is a change, an equal number is not.</summary>
    private sealed class SameValue : IEqualityComparer<object?>
    {
        public static readonly SameValue Instance = new();

        /// <summary>
        /// Two separately boxed 0.5 values are equal here, which identity alone would report as a
        /// change.
        /// </summary>
        public new bool Equals(object? x, object? y) =>
            x is null || y is null ? x is null && y is null
            : x.GetType().IsValueType ? x.Equals(y) : ReferenceEquals(x, y);

        /// <summary>
        /// One hash for everything agrees with any Equals; SequenceEqual compares pairs directly
        /// and does not use it.
        /// </summary>
        public int GetHashCode(object? obj) => 0;
    }
}
