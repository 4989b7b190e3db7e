/*
 * Finds by reflection the fields and properties of a type that a scene file may set, and gives
 * both kinds one way to be read and written. Of returns a type's members by name, from a static
 * cache that Find fills on the first request. Each instance wraps either a field or a property, so
 * testing the field alone tells which.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Yardling.Engine.Scenes;

/// <summary>A field or property a scene file may set on a component or nested value.</summary>
internal sealed class SceneMember
{
    private static readonly ConcurrentDictionary<Type, IReadOnlyDictionary<string, SceneMember>> Cache = new();

    private readonly FieldInfo? field;
    private readonly PropertyInfo? property;

    private SceneMember(FieldInfo field)
    {
        this.field = field;
        Type = field.FieldType;
    }

    private SceneMember(PropertyInfo property)
    {
        this.property = property;
        Type = property.PropertyType;
    }

    public Type Type { get; }

    public object? GetValue(object target) => field is not null ? field.GetValue(target) : property!.GetValue(target);

    public void SetValue(object target, object? value)
    {
        if (field is not null)
        {
            field.SetValue(target, value);
        }
        else
        {
            property!.SetValue(target, value);
        }
    }

    public static IReadOnlyDictionary<string, SceneMember> Of(Type type) => Cache.GetOrAdd(type, Find);

    private static Dictionary<string, SceneMember> Find(Type type)
    {
        var members = new Dictionary<string, SceneMember>(StringComparer.Ordinal);
        // Walks up from the type itself because reflection on a derived type leaves out its bases'
        // private members. With TryAdd, the most derived member of a name wins.
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
            foreach (var candidate in t.GetFields(flags))
            {
                // The attribute opens a non-public field, but not a readonly or const one.
                var settable = !candidate.IsInitOnly && !candidate.IsLiteral &&
                    (candidate.IsPublic || candidate.IsDefined(typeof(SceneFieldAttribute)));
                // Backing fields of auto-properties stay out even when marked; the property is the
                // way in.
                if (settable && !candidate.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute)))
                {
                    members.TryAdd(candidate.Name, new SceneMember(candidate));
                }
            }

            foreach (var candidate in t.GetProperties(flags))
            {
                // Non-public setters are fetched too, so a property with a private setter counts
                // once it is marked.
                var setter = candidate.GetSetMethod(nonPublic: true);
                var settable = setter is not null && candidate.GetIndexParameters().Length == 0 &&
                    (setter.IsPublic || candidate.IsDefined(typeof(SceneFieldAttribute)));
                if (settable)
                {
                    members.TryAdd(candidate.Name, new SceneMember(candidate));
                }
            }
        }

        return members;
    }
}
