using System.Reflection;
using Curbside.Platform.Scenes;

namespace Curbside.Platform.Timing;

/// <summary>
/// Finds parameterless methods by name for scheduled calls and messages. Each (type, name) is looked
/// up once; a scheduled call binds its delegate once when it is scheduled, never per call.
/// </summary>
internal sealed class MethodTable
{
    private const BindingFlags Instance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    private readonly Dictionary<(Type Type, string Name), MethodInfo?> _cache = new();

    public MethodInfo? Resolve(Type type, string name)
    {
        if (_cache.TryGetValue((type, name), out var method))
        {
            return method;
        }

        for (var t = type; t is not null && method is null; t = t.BaseType)
        {
            method = t.GetMethod(name, Instance | BindingFlags.DeclaredOnly, null, Type.EmptyTypes, null);
        }

        _cache[(type, name)] = method;
        return method;
    }

    /// <summary>A delegate calling <paramref name="name"/> on <paramref name="target"/>, or null when it has no such method.</summary>
    public Action? Bind(Behaviour target, string name)
    {
        var method = Resolve(target.GetType(), name);
        if (method is null)
        {
            return null;
        }

        if (method.ReturnType == typeof(void))
        {
            return (Action)method.CreateDelegate(typeof(Action), target);
        }

        return () => method.Invoke(target, null);
    }

    /// <summary>Calls the method if the behaviour has it; returns whether it did.</summary>
    public bool Call(Behaviour target, string name)
    {
        var method = Resolve(target.GetType(), name);
        if (method is null)
        {
            return false;
        }

        try
        {
            method.Invoke(target, null);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null && target.Engine.Report(target, name, e.InnerException))
        {
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
        }

        return true;
    }
}
