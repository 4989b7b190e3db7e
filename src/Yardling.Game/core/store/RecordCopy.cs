using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Yardling.Game.Core.Store;

/// <summary>
/// A deep copy of a stored record as it is now: objects field by field, lists and arrays item by
/// item, texts and plain values as they are. It is made on the frame thread in a fraction of the
/// time the XML takes, so the XML can be written from it on another thread while the game goes on
/// changing the record. A record holding anything else (a dictionary, a delegate) cannot be copied.
/// <para>
/// The game saves after nearly every change, so how to copy each type is worked out once, the
/// first time a value of it is copied: a list of texts or plain values is copied whole, an object
/// without references is copied without looking at its fields.
/// </para>
/// </summary>
internal static class RecordCopy
{
    private static readonly ConcurrentDictionary<Type, Func<object, object>> Copiers = new();
    private static readonly ConcurrentDictionary<Type, bool> PlainValues = new();
    private static readonly Func<object, object> ShallowCopy =
        typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!.CreateDelegate<Func<object, object>>();

    private static readonly Func<object, object> AsItIs = static value => value;

    /// <summary>The copy; throws <see cref="NotSupportedException"/> for a record that holds what it cannot copy.</summary>
    public static T Of<T>(T record)
        where T : class => (T)Copy(record)!;

    private static object? Copy(object? value) => value is null ? null : Copiers.GetOrAdd(value.GetType(), CopierOf)(value);

    /// <summary>How a value of the type is copied; for a type a record cannot hold, a copier that says so.</summary>
    private static Func<object, object> CopierOf(Type type)
    {
        if (IsImmutable(type))
        {
            return AsItIs;
        }

        if (type.IsValueType)
        {
            return _ => throw Unsupported(type);
        }

        if (type.IsArray)
        {
            return CopyArray;
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var item = type.GetGenericArguments()[0];
            var copier = IsImmutable(item) ? nameof(CopyListWhole) : nameof(CopyListItems);
            return typeof(RecordCopy).GetMethod(copier, BindingFlags.Static | BindingFlags.NonPublic)!
                .MakeGenericMethod(item).CreateDelegate<Func<object, object>>();
        }

        if (typeof(IEnumerable).IsAssignableFrom(type) || typeof(Delegate).IsAssignableFrom(type))
        {
            return _ => throw Unsupported(type);
        }

        var fields = FieldsToCopy(type);
        if (fields.Length == 0)
        {
            return ShallowCopy;
        }

        return value =>
        {
            var copy = ShallowCopy(value);
            foreach (var field in fields)
            {
                field.SetValue(copy, Copy(field.GetValue(value)));
            }

            return copy;
        };
    }

    private static object CopyListWhole<T>(object list) => new List<T>((List<T>)list);

    private static object CopyListItems<T>(object list)
    {
        var items = (List<T>)list;
        var copy = new List<T>(items.Count);
        foreach (var item in items)
        {
            copy.Add((T)Copy(item)!);
        }

        return copy;
    }

    private static object CopyArray(object value)
    {
        var array = (Array)value;
        var copy = (Array)array.Clone();
        var elementType = array.GetType().GetElementType()!;
        if (elementType.IsValueType && IsPlainValue(elementType))
        {
            return copy;
        }

        if (array.Rank != 1)
        {
            throw Unsupported(array.GetType());
        }

        for (var i = 0; i < array.Length; i++)
        {
            copy.SetValue(Copy(array.GetValue(i)), i);
        }

        return copy;
    }

    /// <summary>Every field of the class and its bases that may hold what must be copied too (a plain value or a text goes with the object).</summary>
    private static FieldInfo[] FieldsToCopy(Type type)
    {
        var fields = new List<FieldInfo>();
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (!IsImmutable(field.FieldType))
                {
                    fields.Add(field);
                }
            }
        }

        return [.. fields];
    }

    /// <summary>A text or a plain value: the copy may share it.</summary>
    private static bool IsImmutable(Type type) => type == typeof(string) || (type.IsValueType && IsPlainValue(type));

    /// <summary>A value type with no reference in it: its copy shares nothing with it.</summary>
    private static bool IsPlainValue(Type type) =>
        PlainValues.GetOrAdd(type, static t => !(bool)typeof(RuntimeHelpers).GetMethod(nameof(RuntimeHelpers.IsReferenceOrContainsReferences))!
            .MakeGenericMethod(t).Invoke(null, null)!);

    private static NotSupportedException Unsupported(Type type) => new($"a stored record cannot hold a {type}");
}
