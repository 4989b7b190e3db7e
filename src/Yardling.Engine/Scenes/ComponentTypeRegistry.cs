/*
 * Maps names to the concrete component types of the scanned assemblies, beginning with the
 * engine's own. Find returns null both for an unknown name and for a class name that several types
 * share; IsAmbiguous tells the two apart.
 */
using System.Reflection;
using Yardling.Engine.Core;

namespace Yardling.Engine.Scenes;

/// <summary>The component types scene files may name: by class name, or by full name where two share one.</summary>
public sealed class ComponentTypeRegistry
{
    private readonly Dictionary<string, Type> byName = new(StringComparer.Ordinal);
    private readonly HashSet<string> ambiguous = new(StringComparer.Ordinal);
    private readonly HashSet<Assembly> scanned = [];

    public ComponentTypeRegistry() => AddAssembly(typeof(Component).Assembly);

    public void AddAssembly(Assembly assembly)
    {
        if (!scanned.Add(assembly))
        {
            return;
        }

        foreach (var type in assembly.GetTypes())
        {
            if (type.IsAbstract || !typeof(Component).IsAssignableFrom(type) || type == typeof(Transform))
            {
                continue;
            }

            byName[type.FullName!] = type;
            // With A.Door and B.Door, "Door" becomes ambiguous while both full names still
            // resolve. A type without a namespace has just been entered under this very name,
            // hence the comparison with itself.
            if (byName.TryGetValue(type.Name, out var existing) && existing != type)
            {
                ambiguous.Add(type.Name);
            }
            else
            {
                byName[type.Name] = type;
            }
        }
    }

    public Type? Find(string name) => ambiguous.Contains(name) ? null : byName.GetValueOrDefault(name);

    public bool IsAmbiguous(string name) => ambiguous.Contains(name);
}
