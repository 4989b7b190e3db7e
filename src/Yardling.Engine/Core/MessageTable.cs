/*
 * Calls a behaviour's method by name through reflection, stopping at the first candidate that fits
 * the argument. Invoke reads candidates from a process-wide cache keyed by runtime type and name,
 * which Find fills on a miss, empty results included.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Yardling.Engine.Core;

/// <summary>Finds and calls methods by name for <see cref="GameObject.SendMessage"/>.</summary>
internal static class MessageTable
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo[]> Methods = new();

    public static bool Invoke(Behaviour target, string methodName, object? argument)
    {
        var candidates = Methods.GetOrAdd((target.GetType(), methodName), key => Find(key.Item1, key.Item2));
        foreach (var method in candidates)
        {
            var parameters = method.GetParameters();
            if (parameters.Length == 0)
            {
                // The flag lets the method's own exception reach the caller, not wrapped in a
                // TargetInvocationException.
                method.Invoke(target, BindingFlags.DoNotWrapExceptions, null, null, null);
                return true;
            }

            // Null fits no value type, even a nullable one: with Hit(int) and Hit(), a null
            // argument reaches Hit().
            if (parameters.Length == 1 && (argument is null ? !parameters[0].ParameterType.IsValueType : parameters[0].ParameterType.IsInstanceOfType(argument)))
            {
                method.Invoke(target, BindingFlags.DoNotWrapExceptions, null, [argument], null);
                return true;
            }
        }

        return false;
    }

    private static MethodInfo[] Find(Type type, string name)
    {
        var found = new List<MethodInfo>();
        // Walking up by declared methods also finds private ones of base classes; the stable sort
        // below keeps derived before base among equal parameter counts.
        for (var t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
        {
            foreach (var method in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (method.Name == name && method.GetParameters().Length <= 1 && !method.IsGenericMethodDefinition)
                {
                    found.Add(method);
                }
            }
        }

        // A method taking the argument is preferred over one taking nothing.
        return [.. found.OrderByDescending(m => m.GetParameters().Length)];
    }
}
