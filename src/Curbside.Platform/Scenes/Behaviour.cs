using System.Collections;
using Curbside.Platform.Physics;
using Curbside.Platform.Timing;

namespace Curbside.Platform.Scenes;

/// <summary>
/// A component with a lifecycle. A behaviour overrides only the callbacks it needs; the engine finds
/// out once per type which ones those are and never calls the others.
/// <para>Order, as the engine runs them:</para>
/// <list type="number">
/// <item><c>Awake</c>: once, when the object is first active in the hierarchy after it was built
/// (a scene or template builder finishes first, so the fields scene data sets are in place).</item>
/// <item><c>OnEnable</c>: after <c>Awake</c> and whenever the behaviour becomes enabled and active.</item>
/// <item><c>Start</c>: once, in the first frame after it was first enabled, before that frame's
/// <c>FixedUpdate</c> and <c>Update</c>. Behaviours enabled during a frame start in the next one.</item>
/// <item>Every frame while enabled and active: <c>FixedUpdate</c> (per fixed step, then contacts),
/// <c>Update</c>, due scheduled calls and coroutines, <c>LateUpdate</c>, then <c>OnGUI</c> when drawing.</item>
/// <item><c>OnDisable</c>: when disabled, when its object leaves the active hierarchy, and before
/// <c>OnDestroy</c>.</item>
/// <item><c>OnDestroy</c>: at the end of the frame in which it (or its object) was destroyed, if it woke.</item>
/// </list>
/// <para>Scheduled calls (<see cref="Invoke"/>) keep running while the behaviour is disabled or its
/// object inactive; they end when cancelled or when the behaviour is destroyed, and never run after
/// that. Coroutines keep running while the behaviour is disabled, and stop for good when its object
/// leaves the active hierarchy or the behaviour is destroyed.</para>
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    /// <summary>Enabled behaviours get callbacks while their object is active in the hierarchy.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            if (IsAttached)
            {
                Engine.Lifecycle.Sync(this);
            }
        }
    }

    public bool IsActiveAndEnabled => Registered;

    // Engine bookkeeping.
    internal bool Awoken { get; set; }

    internal bool Started { get; set; }

    /// <summary>Methods of this behaviour bound for Invoke, by name (made on the first Invoke of each).</summary>
    internal Dictionary<string, Action?>? BoundMethods { get; set; }

    internal bool Registered { get; set; }

    /// <summary>Frame in which the behaviour was last enabled, for the start-next-frame rule.</summary>
    internal int EnabledFrame { get; set; }

    internal CallbackSet Callbacks { get; set; } = CallbackSet.None;

    /// <summary>This behaviour's place in each of the engine's callback lists (-1: not in it).</summary>
    internal int[] Slots { get; } = { -1, -1, -1, -1, -1 };

    internal int CoroutineCount { get; set; }

    // ---- scheduled calls, by method name ----

    /// <summary>Calls the parameterless method <paramref name="methodName"/> once after <paramref name="delay"/> scaled seconds.</summary>
    public void Invoke(string methodName, float delay) => Engine.Scheduler.Schedule(this, methodName, delay, -1);

    /// <summary>Calls the method after <paramref name="delay"/>, then every <paramref name="repeatRate"/> scaled seconds, at most once per frame.</summary>
    public void InvokeRepeating(string methodName, float delay, float repeatRate) =>
        Engine.Scheduler.Schedule(this, methodName, delay, repeatRate);

    /// <summary>
    /// Gets a later <see cref="Invoke"/> of <paramref name="methodName"/> ready now (the method bound, a
    /// scheduled call kept): a behaviour that invokes in the middle of play, as a trigger's delayed fade
    /// does, calls this where it starts, so that Invoke then allocates nothing.
    /// </summary>
    public void PrepareInvoke(string methodName) => Engine.Scheduler.Prepare(this, methodName);

    public void CancelInvoke() => Engine.Scheduler.Cancel(this, null);

    public void CancelInvoke(string methodName) => Engine.Scheduler.Cancel(this, methodName);

    public bool IsInvoking() => Engine.Scheduler.IsScheduled(this, null);

    public bool IsInvoking(string methodName) => Engine.Scheduler.IsScheduled(this, methodName);

    // ---- coroutines ----

    public Coroutine? StartCoroutine(IEnumerator routine) => Engine.Coroutines.Start(this, routine);

    public void StopCoroutine(Coroutine? coroutine) => Engine.Coroutines.Stop(coroutine);

    public void StopAllCoroutines() => Engine.Coroutines.StopAll(this);

    // ---- callbacks ----
    protected virtual void Awake()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void Start()
    {
    }

    protected virtual void Update()
    {
    }

    protected virtual void FixedUpdate()
    {
    }

    protected virtual void LateUpdate()
    {
    }

    protected virtual void OnGUI()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    protected virtual void OnTriggerEnter(Collider other)
    {
    }

    protected virtual void OnTriggerStay(Collider other)
    {
    }

    protected virtual void OnTriggerExit(Collider other)
    {
    }

    protected virtual void OnCollisionEnter(Collision collision)
    {
    }

    protected virtual void OnCollisionStay(Collision collision)
    {
    }

    protected virtual void OnCollisionExit(Collision collision)
    {
    }

    internal void CallAwake() => Awake();

    internal void CallOnEnable() => OnEnable();

    internal void CallStart() => Start();

    internal void CallUpdate() => Update();

    internal void CallFixedUpdate() => FixedUpdate();

    internal void CallLateUpdate() => LateUpdate();

    internal void CallOnGUI() => OnGUI();

    internal void CallOnDisable() => OnDisable();

    internal void CallOnDestroy() => OnDestroy();

    internal void CallTrigger(ContactPhase phase, Collider other)
    {
        switch (phase)
        {
            case ContactPhase.Enter: OnTriggerEnter(other); break;
            case ContactPhase.Stay: OnTriggerStay(other); break;
            default: OnTriggerExit(other); break;
        }
    }

    internal void CallCollision(ContactPhase phase, Collision collision)
    {
        switch (phase)
        {
            case ContactPhase.Enter: OnCollisionEnter(collision); break;
            case ContactPhase.Stay: OnCollisionStay(collision); break;
            default: OnCollisionExit(collision); break;
        }
    }
}
