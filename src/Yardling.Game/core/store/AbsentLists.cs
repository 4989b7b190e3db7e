using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Xml.Serialization;
using Yardling.Engine.Core;

namespace Yardling.Game.Core.Store;

/// <summary>
/// Puts back the lists that a document does not hold. The XML serializer makes an empty list for
/// every list field as it reads a record, element or not, but an absent list means something
/// else to the game than an empty one (no inventory yet, no states saved yet), and it must be
/// saved again as absent. A list field whose element is missing gets its constructor's value
/// back, none for every record of the game.
/// </summary>
internal static class AbsentLists
{
    private static readonly ConcurrentDictionary<Type, FieldPlan[]> Plans = new();

    private enum FieldKind
    {
        List,
        Record,
    }

    public static void Restore(object record, ElementOutline element)
    {
        if (record is IList items)
        {
            RestoreItems(items, element);
            return;
        }

        foreach (var plan in Plans.GetOrAdd(record.GetType(), MakePlans))
        {
            var value = plan.Field.GetValue(record);
            if (value is null)
            {
                continue;
            }

            var child = element.Child(plan.Field.Name);
            if (plan.Kind == FieldKind.Record)
            {
                if (child is not null)
                {
                    Restore(value, child);
                }
            }
            else if (child is not null)
            {
                RestoreItems((IList)value, child);
            }
            else if (plan.NewRecordLeavesItAbsent && ((IList)value).Count == 0)
            {
                plan.Field.SetValue(record, null);
            }
        }
    }

    [ResetsStaticState]
    internal static void ResetStatics() => Plans.Clear();

    private static void RestoreItems(IList items, ElementOutline element)
    {
        var itemType = ItemType(items.GetType());
        if (itemType is null || !IsRecord(itemType))
        {
            return;
        }

        // Items pair with the elements named after their type, in order; the serializer skips the others.
        var next = 0;
        var children = element.Children;
        foreach (var item in items)
        {
            while (next < children.Count && !string.Equals(children[next].Name, itemType.Name, StringComparison.Ordinal))
            {
                next++;
            }

            if (next == children.Count)
            {
                return;
            }

            if (item is not null)
            {
                Restore(item, children[next]);
            }

            next++;
        }
    }

    private static FieldPlan[] MakePlans(Type type)
    {
        var fresh = type.GetConstructor(Type.EmptyTypes) is null ? null : Activator.CreateInstance(type);
        return
        [
            .. type.GetFields(BindingFlags.Public | BindingFlags.Instance)
                .Where(field => !field.IsInitOnly && !field.IsDefined(typeof(XmlIgnoreAttribute)) && (IsList(field.FieldType) || IsRecord(field.FieldType)))
                .Select(field => new FieldPlan(
                    field,
                    IsList(field.FieldType) ? FieldKind.List : FieldKind.Record,
                    fresh is not null && field.GetValue(fresh) is null)),
        ];
    }

    private static bool IsList(Type type) => typeof(IList).IsAssignableFrom(type);

    private static bool IsRecord(Type type) =>
        !type.IsValueType && type != typeof(string) && !typeof(IEnumerable).IsAssignableFrom(type);

    private static Type? ItemType(Type listType) =>
        listType.IsArray ? listType.GetElementType() : listType.IsGenericType ? listType.GetGenericArguments()[0] : null;

    private sealed record FieldPlan(FieldInfo Field, FieldKind Kind, bool NewRecordLeavesItAbsent);
}
