/*
 * Delivers a message to a scene object's components by method name, using reflection. Deliver
 * walks the enabled components and on each invokes the first overload from Lookup that accepts the
 * argument. Lookup caches its result per component type and name, so later messages skip the scan.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Farshot.Platform;

/// <summary>Calls by method name, for the few messages the game sends without knowing who answers.</summary>
internal static class Messages
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo[]> Cache = new();

    /// <summary>Invokes the named method on each live component of <paramref name="o"/>; true if any had it.</summary>
    public static bool Deliver(SceneObject o, string method, object? argument)
    {
        if (o.Removed) return false;
        var any = false;
        foreach (var c in o.Components.ToArray())
        {
            if (c.Removed || !c.IsActiveAndEnabled) continue;
            foreach (var m in Lookup(c.GetType(), method))
            {
                var ps = m.GetParameters();
                if (ps.Length == 0)
                {
                    m.Invoke(c, null);
                    any = true;
                    break;
                }
                // Null fits only a reference-type parameter; otherwise the runtime type decides,
                // so an int 3 fits int or object but not float.
                if (ps.Length == 1 && (argument is null ? !ps[0].ParameterType.IsValueType : ps[0].ParameterType.IsInstanceOfType(argument)))
                {
                    m.Invoke(c, [argument]);
                    any = true;
                    break;
                }
            }
        }
        return any;
    }

    /// <summary>
    /// One-parameter overloads sort first: with Hit(int) and Hit(), argument 3 picks Hit(int),
    /// while null falls through to Hit().
    /// </summary>
    private static MethodInfo[] Lookup(Type t, string name) => Cache.GetOrAdd((t, name), static key =>
        key.Item1.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
            .Where(m => m.Name == key.Item2 && m.GetParameters().Length <= 1 && !m.IsGenericMethod)
            .OrderByDescending(m => m.GetParameters().Length)
            .ToArray());
}
