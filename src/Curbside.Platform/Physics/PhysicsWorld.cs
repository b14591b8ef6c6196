using System.Numerics;
using Curbside.Platform.Hosting;
using Curbside.Platform.Scenes;
using Jitter2;
using JWorld = Jitter2.World;

namespace Curbside.Platform.Physics;

/// <summary>
/// The rigid-body world of one engine, on Jitter2: bodies, colliders, triggers, wheels, ray casts and
/// overlap queries. Reach it with <see cref="Of"/> or <c>engine.Physics</c>; it is made on first use,
/// so colliders and bodies register themselves when they are enabled.
/// <para>Stepping. The engine's fixed step is left as it is (<c>Time.FixedDeltaTime</c>, 0.02 s unless
/// the game sets it); each fixed step is split into equal sub-steps of at most
/// <see cref="MaxSubStepSeconds"/> (1/120 s: three per 0.02 s step, two per 1/60 s step), the rate the
/// vehicle model was tuned at. A game that wants one fixed step per rendered frame at 60 fps sets
/// <c>Time.FixedDeltaTime</c> to 1/60.</para>
/// <para>Each fixed step (after the behaviours' FixedUpdate), in order:</para>
/// <list type="number">
/// <item>Structure: colliders and bodies added, enabled, changed or re-parented since the last step are
/// built (lazily, so a builder may add a collider before or after its body).</item>
/// <item>Transforms in: a dynamic body whose transform was set from outside is teleported there
/// (velocity kept); a kinematic body takes the velocity that brings it to its transform's pose (or its
/// <see cref="Rigidbody.MovePosition"/> target) by the end of the step (a jump of more than 2 m or
/// 45° is placed instead); static colliders whose transform moved are moved.</item>
/// <item>The sub-steps: the gathered forces act in the first; each applies drag,
/// <see cref="BeforeSubStep"/>, the wheels, then one single-threaded Jitter2 step, and reads the
/// solver's contacts.</item>
/// <item>Transforms out: dynamic bodies record their pose and write it to their transforms.</item>
/// <item>Triggers are tested for overlap; then trigger and collision callbacks are delivered (the
/// contact rules are written on the contacts part of this class).</item>
/// </list>
/// <para>Drawing between steps: the transform of an interpolated dynamic body shows
/// lerp(previous step pose, last step pose, <c>Time.FixedStepFraction</c>), written at the end of each
/// fixed step and again after input every frame (frames without a step included), so Update, LateUpdate
/// and drawing see smooth motion. The simulated pose stays in the body (<see cref="Rigidbody.Position"/>,
/// what FixedUpdate code should read); a transform value the world did not write is taken as a
/// teleport. Queries see the world as of the last step, plus what was built since.</para>
/// <para>Steady state allocates nothing per step.</para>
/// </summary>
public sealed partial class PhysicsWorld : EngineSystem, IDisposable
{
    /// <summary>Every layer but "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << Layers.IgnoreRaycast);

    public const int AllLayers = -1;

    private readonly JWorld _world;
    private readonly uint[] _collides = new uint[Layers.Count];
    private readonly LayerCollisionFilter _layerFilter;
    private Vector3 _gravity = new(0, -9.81f, 0);
    private float _maxSubStep = 1f / 120f;
    private bool _disposed;

    public PhysicsWorld()
    {
        Array.Fill(_collides, uint.MaxValue);
        _layerFilter = new LayerCollisionFilter(_collides);
        _world = new JWorld
        {
            SolveMode = SolveMode.Deterministic,
            SubstepCount = 1,
            AllowDeactivation = true,
            Gravity = PhysicsMath.J(_gravity),
        };
        _rayPre = RayFilter;
        _sweepPre = RayFilter;
    }

    /// <summary>Acceleration of gravity, m/s² (default 9.81 down).</summary>
    public Vector3 Gravity
    {
        get => _gravity;
        set
        {
            _gravity = value;
            _world.Gravity = PhysicsMath.J(value);
        }
    }

    /// <summary>The longest physics sub-step; each fixed step is split into equal sub-steps no longer than this.</summary>
    public float MaxSubStepSeconds
    {
        get => _maxSubStep;
        set => _maxSubStep = value > 0 && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A sub-step is a positive number of seconds.");
    }

    /// <summary>Whether queries asked with <see cref="QueryTriggerInteraction.UseGlobal"/> report triggers (default true).</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>
    /// Raised before every physics sub-step with its length in seconds (after the gathered forces and
    /// drag, before the wheels): the hook for per-step vehicle forces. A force added to a body from here
    /// acts at once, in this sub-step.
    /// </summary>
    public event Action<float>? BeforeSubStep;

    /// <summary>Bodies registered (enabled, on active objects).</summary>
    public int BodyCount => _bodies.Count;

    /// <summary>Colliders registered (enabled, on active objects).</summary>
    public int ColliderCount => _colliders.Count;

    /// <summary>Sub-steps taken in the last fixed step.</summary>
    public int LastSubStepCount { get; private set; }

    /// <summary>True inside a <see cref="BeforeSubStep"/> handler: forces act at once.</summary>
    internal bool ApplyingNow { get; private set; }

    internal float SubStepSeconds { get; private set; }

    internal JWorld Jitter => _world;

    /// <summary>The physics world of <paramref name="engine"/>, made and added on first use.</summary>
    public static PhysicsWorld Of(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.Systems.GetOrAdd<PhysicsWorld>();
    }

    /// <summary>Sets whether colliders on layers <paramref name="a"/> and <paramref name="b"/> pass through each other (and their triggers stay silent).</summary>
    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        CheckLayer(a);
        CheckLayer(b);
        if (ignore)
        {
            _collides[a] &= ~(1u << b);
            _collides[b] &= ~(1u << a);
        }
        else
        {
            _collides[a] |= 1u << b;
            _collides[b] |= 1u << a;
        }

        // The broad phase asks the filter about every pair; with nothing ignored it is left out.
        _world.BroadPhaseFilter = Array.TrueForAll(_collides, m => m == uint.MaxValue) ? null : _layerFilter;
    }

    public bool GetIgnoreLayerCollision(int a, int b)
    {
        CheckLayer(a);
        CheckLayer(b);
        return (_collides[a] & (1u << b)) == 0;
    }

    /// <summary>Pushes transform changes to the bodies and builds what was added, now rather than at the next step.</summary>
    public void SyncTransforms()
    {
        EnsureStructure();
        PullTransforms(0f);
    }

    /// <summary>
    /// After input, before the frame's fixed steps: teleports dynamic bodies whose transforms were set
    /// since the last write, then writes every interpolated body's drawn pose for this frame's
    /// <c>Time.FixedStepFraction</c> (a frame without a fixed step still moves the drawing on).
    /// </summary>
    public override void AfterInput()
    {
        if (Engine is null || _bodies.Count == 0)
        {
            return;
        }

        DetectTeleports();
        WriteTransforms(Engine.Time.FixedStepFraction);
    }

    /// <summary>One fixed step: structure, transforms in, sub-steps, transforms out, triggers, callbacks.</summary>
    public override void FixedStep(float deltaTime)
    {
        if (_disposed || deltaTime <= 0 || !float.IsFinite(deltaTime))
        {
            return;
        }

        _stamp++;
        EnsureStructure();
        PullTransforms(deltaTime);
        EnsureStructure();

        var count = Math.Max(1, (int)MathF.Ceiling((deltaTime / _maxSubStep) - 1e-4f));
        var h = deltaTime / count;
        LastSubStepCount = count;
        for (var i = 0; i < count; i++)
        {
            if (i == 0)
            {
                ApplyPendingForces();
            }

            ApplyDrag(h);
            RaiseBeforeSubStep(h);
            StepWheels(h);
            _world.Step(h, multiThread: false);
            ScanContacts();
        }

        CarrySleepingPairs();
        RecordPoses();
        WriteTransforms(Engine?.Time.FixedStepFraction ?? 0f);
        SenseTriggers();
        DeliverContacts();
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _world.Dispose();
    }

    private static void CheckLayer(int layer)
    {
        if (layer is < 0 or >= Layers.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "A layer is 0..31.");
        }
    }

    private bool LayersCollide(Collider a, Collider b) =>
        (_collides[a.SceneObject.Layer] & (1u << b.SceneObject.Layer)) != 0;

    private void RaiseBeforeSubStep(float h)
    {
        var handlers = BeforeSubStep;
        if (handlers is null)
        {
            return;
        }

        ApplyingNow = true;
        SubStepSeconds = h;
        try
        {
            handlers(h);
        }
        catch (Exception e) when (Engine is not null && Engine.ReportEngine("a physics sub-step handler", e))
        {
        }
        finally
        {
            ApplyingNow = false;
        }
    }
}
