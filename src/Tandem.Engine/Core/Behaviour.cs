using System.Numerics;
using Tandem.Engine.Sequences;

namespace Tandem.Engine;

/// <summary>
/// The base of everything attached to a <see cref="GameObject"/>: the game's behaviours and the engine's
/// own components (renderers, bodies, colliders, widgets, sound sources).
/// <para>
/// Lifecycle, in order: <see cref="Awake"/> (created: when the scene loads or the object is
/// instantiated, deferred until the object is first active) → <see cref="OnEnable"/> (each time it
/// becomes active and enabled) → <see cref="Start"/> (once, before its first frame update) →
/// <see cref="FixedUpdate"/> per physics step, <see cref="Update"/> and <see cref="LateUpdate"/> per frame,
/// trigger and contact calls inside physics steps → <see cref="OnDisable"/> (each time it becomes inactive
/// or disabled, and when destroyed) → <see cref="OnDestroy"/>. A destroy takes effect at the end of the
/// frame: from the call on, the object gets no more calls but those two, and its sequences stop.
/// </para>
/// </summary>
public abstract class Behaviour
{
    private bool enabled = true;

    public GameObject GameObject { get; private set; } = null!;

    public Transform Transform => GameObject.Transform;

    public string Tag => GameObject.Tag;

    public GameEngine Engine => GameObject.Scene.Engine;

    public Scene Scene => GameObject.Scene;

    protected GameTime Time => Engine.Time;

    protected GameRandom Random => Engine.Random;

    protected GameLog Log => Engine.Log;

    protected Input Input => Engine.Input;

    protected Storage.IKeyValueStore Store => Engine.Store;

    /// <summary>An enabled behaviour on an active object gets its calls; switching it off calls <see cref="OnDisable"/>.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (GameObject is not null && IsAwake && GameObject.ActiveInHierarchy && !GameObject.IsDestroyed)
            {
                if (value) Scene.EnableBehaviour(this);
                else Scene.DisableBehaviour(this);
            }
        }
    }

    public bool IsActiveAndEnabled => enabled && IsAwake && GameObject.ActiveInHierarchy && !GameObject.IsDestroyed;

    internal bool IsAwake { get; set; }

    internal bool IsStarted { get; set; }

    /// <summary>Its place among the scene's behaviours in the order they joined it.</summary>
    internal int JoinOrder { get; set; }

    /// <summary>OnEnable has run and OnDisable has not since.</summary>
    internal bool IsLive { get; set; }

    internal void Attach(GameObject owner) => GameObject = owner;

    // The engine calls the lifecycle through these, so behaviours in the game override plain protected members.
    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();
    internal void CallOnTriggerEnter(Physics.Collider other) => OnTriggerEnter(other);
    internal void CallOnCollisionEnter(Physics.Collision collision) => OnCollisionEnter(collision);

    protected virtual void Awake() { }

    protected virtual void OnEnable() { }

    protected virtual void Start() { }

    // The three per-step and per-frame calls are empty unless a behaviour overrides them (and an override never
    // calls these). The empty one notes it was reached, and the engine stops calling it: most of a scene's
    // behaviours (colliders, renderers, markers) have none of the three, and the frame's walks pass them by
    // (BehaviourCalls).
    protected virtual void FixedUpdate() => emptyCalls |= EmptyCalls.FixedUpdate;

    protected virtual void Update() => emptyCalls |= EmptyCalls.Update;

    protected virtual void LateUpdate() => emptyCalls |= EmptyCalls.LateUpdate;

    [Flags]
    private enum EmptyCalls : byte
    {
        None = 0,
        FixedUpdate = 1,
        Update = 2,
        LateUpdate = 4,
    }

    private EmptyCalls emptyCalls;

    internal bool WantsFixedUpdate => (emptyCalls & EmptyCalls.FixedUpdate) == 0;

    internal bool WantsUpdate => (emptyCalls & EmptyCalls.Update) == 0;

    internal bool WantsLateUpdate => (emptyCalls & EmptyCalls.LateUpdate) == 0;

    /// <summary>An image effect, which gets an after-render call each frame (set once, by <see cref="Rendering.ImageEffect"/>).</summary>
    internal bool IsImageEffect { get; init; }

    protected virtual void OnDisable() { }

    protected virtual void OnDestroy() { }

    protected virtual void OnTriggerEnter(Physics.Collider other) { }

    protected virtual void OnCollisionEnter(Physics.Collision collision) { }

    /// <summary>
    /// Starts a timed sequence on this behaviour. Its first step runs inside this call; it then lives until
    /// it ends or this object is destroyed. The name is the method's, taken from the call's text.
    /// </summary>
    public Sequence StartSequence(IEnumerator<Wait> routine,
        [System.Runtime.CompilerServices.CallerArgumentExpression(nameof(routine))] string expression = "")
        => Engine.Sequences.Start(this, SequenceNames.FromExpression(expression), routine);

    /// <summary>Starts a timed sequence under an explicit name (for sequences picked by name at run time).</summary>
    public Sequence StartSequenceNamed(string name, IEnumerator<Wait> routine) => Engine.Sequences.Start(this, name, routine);

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public GameObject Instantiate(Template template, Vector3 position, Quaternion rotation) =>
        Scene.Instantiate(template, position, rotation);

    public void Destroy(GameObject? obj)
    {
        if (obj is not null) Scene.Destroy(obj);
    }

    public GameObject? FindWithTag(string tag) => Scene.FindWithTag(tag);
}
