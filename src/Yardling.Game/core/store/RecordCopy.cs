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
/// </summary>
internal static class RecordCopy
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> ReferenceFields = new();
    private static readonly ConcurrentDictionary<Type, bool> PlainValues = new();
    private static readonly Func<object, object> ShallowCopy =
        typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!.CreateDelegate<Func<object, object>>();

    /// <summary>The copy; throws <see cref="NotSupportedException"/> for a record that holds what it cannot copy.</summary>
    public static T Of<T>(T record)
        where T : class => (T)Copy(record)!;

    private static object? Copy(object? value)
    {
        switch (value)
        {
            case null or string:
                return value;
            case Array array:
                return CopyArray(array);
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                return CopyList(list);
        }

        var type = value.GetType();
        if (type.IsValueType)
        {
            return IsPlainValue(type) ? value : throw Unsupported(type);
        }

        if (value is IEnumerable or Delegate)
        {
            throw Unsupported(type);
        }

        var copy = ShallowCopy(value);
        foreach (var field in ReferenceFields.GetOrAdd(type, FieldsToCopy))
        {
            field.SetValue(copy, Copy(field.GetValue(value)));
        }

        return copy;
    }

    private static IList CopyList(IList list)
    {
        var copy = (IList)Activator.CreateInstance(list.GetType(), list.Count)!;
        foreach (var item in list)
        {
            copy.Add(Copy(item));
        }

        return copy;
    }

    private static Array CopyArray(Array array)
    {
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
                if (field.FieldType != typeof(string) && (!field.FieldType.IsValueType || !IsPlainValue(field.FieldType)))
                {
                    fields.Add(field);
                }
            }
        }

        return [.. fields];
    }

    /// <summary>A value type with no reference in it: its copy shares nothing with it.</summary>
    private static bool IsPlainValue(Type type) =>
        PlainValues.GetOrAdd(type, static t => !(bool)typeof(RuntimeHelpers).GetMethod(nameof(RuntimeHelpers.IsReferenceOrContainsReferences))!
            .MakeGenericMethod(t).Invoke(null, null)!);

    private static NotSupportedException Unsupported(Type type) => new($"a stored record cannot hold a {type}");
}
