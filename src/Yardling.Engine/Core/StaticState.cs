/*
 * Finds the marked static methods by reflection once per assembly, caches them for the process and
 * invokes them on every reset.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Yardling.Engine.Core;

/// <summary>Calls every <see cref="ResetsStaticStateAttribute"/> method of the given assemblies.</summary>
public static class StaticState
{
    private static readonly ConcurrentDictionary<Assembly, MethodInfo[]> Resets = new();

    public static void ResetAll(IEnumerable<Assembly> assemblies)
    {
        foreach (var assembly in assemblies)
        {
            foreach (var reset in Resets.GetOrAdd(assembly, Find))
            {
                // An exception from a reset reaches the caller unwrapped, and the resets after it
                // do not run.
                reset.Invoke(null, BindingFlags.DoNotWrapExceptions, null, null, null);
            }
        }
    }

    /// <summary>
    /// Methods with parameters are left out, as the call passes none; ordinal sorting keeps type
    /// order independent of culture.
    /// </summary>
    private static MethodInfo[] Find(Assembly assembly) =>
    [
        .. assembly.GetTypes()
            .SelectMany(t => t.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            .Where(m => m.IsDefined(typeof(ResetsStaticStateAttribute)) && m.GetParameters().Length == 0)
            .OrderBy(m => m.DeclaringType!.FullName, StringComparer.Ordinal),
    ];
}
