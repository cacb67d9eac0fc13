using System.Collections;
using System.Numerics;

namespace Pellamor.Engine;

/// <summary>
/// Base of every behaviour attached to a <see cref="GameObject"/>.
/// <para>Lifecycle, in the order the engine guarantees:</para>
/// <list type="number">
/// <item>Attach: a scene or template attaches all of an object tree's components and fills their fields
/// before any of them wakes, so siblings and references can be found in <see cref="Awake"/>.</item>
/// <item><see cref="Awake"/> once, then <see cref="OnEnable"/>, per component in attach order, when its object is
/// first active in a loaded scene. A component whose object is removed during its own wake gets neither
/// <see cref="OnEnable"/> nor <see cref="Start"/>.</item>
/// <item><see cref="Start"/> once, at the start phase of the next logic step, before the component's first
/// <see cref="Update"/>. A component disabled then starts when it is next enabled.</item>
/// <item>Each logic step, in this order: input sampled (one frame of virtual actions for the whole step); queued service events;
/// the user interface (<see cref="EventSystem"/>: clicks, drags, focus); pending starts; <see cref="Update"/> of active,
/// enabled, started components; routines; trigger contacts (<see cref="OnTriggerEnter2D"/>); removals
/// (<see cref="OnDisable"/>, <see cref="OnDestroy"/>); then a requested scene load. While the game is paused
/// (<see cref="World.gamePaused"/>) starts, updates, routines and contacts wait.</item>
/// <item><see cref="OnDisable"/> when the component or its object stops being active; <see cref="OnEnable"/> again
/// when it is back. Deactivating an object stops its routines.</item>
/// <item><see cref="OnApplicationPause"/> whenever the host is paused or resumed.</item>
/// </list>
/// Components that do not override <see cref="Update"/> cost nothing per step.
/// </summary>
public abstract class Component
{
    private bool isEnabled = true;
    private bool isUpdateIdle;

    public GameObject gameObject { get; internal set; } = null!;
    public Transform transform => gameObject.transform;
    public string name => gameObject.name;
    public string tag => gameObject.tag;

    internal bool awoken { get; set; }
    internal bool started { get; set; }
    internal bool enabledCalled { get; set; }
    internal bool inUpdateList { get; set; }
    internal bool inStartList { get; set; }
    internal bool inUserInterface { get; set; }

    /// <summary>Where it stands in the update order: the list is kept sorted by it, so one put back after sleeping updates where it did.</summary>
    internal long updateOrder { get; set; }

    /// <summary>
    /// Nothing for <see cref="Update"/> to do until the component says otherwise: the step skips it without reading it.
    /// Set it only where an update would change nothing, and clear it wherever that stops being so (an event sent to
    /// it, a call that starts something); one cleared by another's update runs in the same step if it comes later.
    /// </summary>
    protected internal bool updateIdle
    {
        get => isUpdateIdle;
        set
        {
            wakeAt = 0;
            if (isUpdateIdle == value) return;
            isUpdateIdle = value;
            gameObject.world.Lifecycle.IdleChanged(this);
        }
    }

    /// <summary>The step count at which an idle component is woken (<see cref="IdleUntil"/>); 0 for none.</summary>
    internal long wakeAt { get; private set; }

    /// <summary>
    /// Idle until the step whose <see cref="GameTime.frameCount"/> is <paramref name="frame"/>, then updated in that
    /// step in its turn: a part whose next change is a known time away is woken by it rather than polling it.
    /// </summary>
    protected void IdleUntil(long frame)
    {
        updateIdle = true;
        wakeAt = frame;
        gameObject.world.Lifecycle.WakeAt(this, frame);
    }

    /// <summary>Its place among the world's far sleepers, while it is one (<see cref="ISleepsWhenFar"/>).</summary>
    internal FarSleeper? farSleeper { get; set; }

    /// <summary>Its places in the world's draw lists (<see cref="DrawLists"/>), once it has been in them.</summary>
    internal DrawnEntry? drawnInWorld { get; set; }
    internal DrawnEntry? drawnOnCanvas { get; set; }

    public bool enabled
    {
        get => isEnabled;
        set
        {
            if (isEnabled == value) return;
            isEnabled = value;
            gameObject.world.Lifecycle.EnabledChanged(this);
        }
    }

    /// <summary>Enabled and on an object active in a loaded scene.</summary>
    public bool isActiveAndEnabled => isEnabled && gameObject.activeInHierarchy;

    protected World World => gameObject.world;
    protected GameTime Time => gameObject.world.Time;
    protected Input Input => gameObject.world.Input;
    protected IProgressStore PlayerPrefs => gameObject.world.Store;
    protected Screen Screen => gameObject.world.Screen;
    protected Audio Audio => gameObject.world.Audio;
    protected Application Application => gameObject.world.Application;
    protected SceneManager SceneManager => gameObject.world.SceneManager;
    protected ServiceRegistry Services => gameObject.world.Services;
    protected EventSystem EventSystem => gameObject.world.EventSystem;

    public virtual void Awake() { }
    public virtual void OnEnable() { }
    public virtual void Start() { }
    public virtual void Update() { }
    public virtual void OnTriggerEnter2D(Collider2D other) { }
    public virtual void OnApplicationPause(bool paused) { }
    public virtual void OnDisable() { }
    public virtual void OnDestroy() { }

    protected void Log(object? message) => gameObject.world.Log.Write(Convert.ToString(message, System.Globalization.CultureInfo.InvariantCulture) ?? "");

    protected void Destroy(GameObject target) => gameObject.world.Destroy(target);

    protected void DontDestroyOnLoad(GameObject target) => gameObject.world.SceneManager.DontDestroyOnLoad(target);

    protected GameObject Instantiate(Template template, Vector3 position, float rotation = 0f) =>
        gameObject.world.Instantiate(template, position, rotation);

    protected TemplatePool Pool(Template template) => new(gameObject.world, template);

    protected GameObject InstantiateIn(Template template, Transform parent) => gameObject.world.InstantiateIn(template, parent);

    protected GameObject? Find(string objectName) => gameObject.world.Find(objectName);

    protected int CountComponents<T>() where T : Component => gameObject.world.CountComponents<T>();

    protected Routine StartCoroutine(IEnumerator routine) => gameObject.world.Routines.Start(this, routine);

    protected void StopCoroutine(Routine routine) => routine.Stop();
}
