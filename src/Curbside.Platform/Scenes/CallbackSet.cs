/*
 * Works out which callbacks a behaviour type overrides. Lifecycle asks CallbackTable.For when a
 * component is added and stores the flags on the behaviour; the per-frame bits then decide which
 * callback lists it joins when enabled. Results are cached by exact runtime type, so reflection
 * runs only for the first instance.
 */
using System.Reflection;
using Curbside.Platform.Physics;

namespace Curbside.Platform.Scenes;

/// <summary>Which of the per-frame and contact callbacks a behaviour type overrides.</summary>
[Flags]
internal enum CallbackSet
{
    None = 0,
    Update = 1,
    FixedUpdate = 2,
    LateUpdate = 4,
    OnGUI = 8,
    /// <summary>
    /// One bit covers Enter, Stay and Exit together, so a type overriding only OnTriggerExit still
    /// gets it.
    /// </summary>
    Trigger = 16,
    Collision = 32,
}

/// <summary>Finds, once per behaviour type, the callbacks it overrides (reflection at set-up, never per frame).</summary>
internal sealed class CallbackTable
{
    private const BindingFlags Instance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    private readonly Dictionary<Type, CallbackSet> _byType = new();

    public CallbackSet For(Type type)
    {
        if (_byType.TryGetValue(type, out var set))
        {
            return set;
        }

        set = CallbackSet.None;
        if (Overrides(type, "Update"))
        {
            set |= CallbackSet.Update;
        }

        if (Overrides(type, "FixedUpdate"))
        {
            set |= CallbackSet.FixedUpdate;
        }

        if (Overrides(type, "LateUpdate"))
        {
            set |= CallbackSet.LateUpdate;
        }

        if (Overrides(type, "OnGUI"))
        {
            set |= CallbackSet.OnGUI;
        }

        if (Overrides(type, "OnTriggerEnter", typeof(Collider)) || Overrides(type, "OnTriggerStay", typeof(Collider)) || Overrides(type, "OnTriggerExit", typeof(Collider)))
        {
            set |= CallbackSet.Trigger;
        }

        if (Overrides(type, "OnCollisionEnter", typeof(Collision)) || Overrides(type, "OnCollisionStay", typeof(Collision)) || Overrides(type, "OnCollisionExit", typeof(Collision)))
        {
            set |= CallbackSet.Collision;
        }

        _byType[type] = set;
        return set;
    }

    private static bool Overrides(Type type, string name, params Type[] parameters)
    {
        // The root definition must lie in Behaviour, which rules out a same-named method declared
        // with new, and the version found must lie below it. An override inherited from an
        // intermediate class counts too.
        var method = type.GetMethod(name, Instance, null, parameters, null);
        return method is not null && method.GetBaseDefinition().DeclaringType == typeof(Behaviour) && method.DeclaringType != typeof(Behaviour);
    }
}
