using System.Reflection;
using System.Runtime.CompilerServices;

namespace Farshot.Platform;

/// <summary>Compiles code ahead of its first call, on whatever thread asks (meant for workers).</summary>
public static class CodeWarmUp
{
    /// <summary>
    /// Compiles every concrete, non-generic method and constructor of the assemblies now: a method's first call
    /// otherwise pays for compiling it, and on the main thread that lands in some frame of the load or of play.
    /// Generic code is left out (it compiles per type argument when first used).
    /// </summary>
    public static void CompileAhead(params Assembly[] assemblies)
    {
        const BindingFlags all = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;
        foreach (var assembly in assemblies)
            foreach (var type in assembly.GetTypes())
            {
                if (type.IsGenericTypeDefinition || type.IsInterface) continue;
                foreach (var method in type.GetMethods(all).Cast<MethodBase>().Concat(type.GetConstructors(all)))
                {
                    if (method.IsAbstract || method.ContainsGenericParameters) continue;
                    try
                    {
                        RuntimeHelpers.PrepareMethod(method.MethodHandle);
                    }
                    catch (Exception)
                    {
                        // A method the runtime cannot compile ahead (a native call, a missing optional dependency)
                        // compiles when it is first called, as it would have anyway.
                    }
                }
            }
    }
}
