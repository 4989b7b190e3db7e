using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;
using System.Xml.Serialization;
using Yardling.Engine.Core;

namespace Yardling.Game.Core.Accounts;

/// <summary>
/// Finds and mends numbers that are not finite in a record. XML writes "NaN" and "INF" as
/// numbers, so the serializer reads them, but play never makes one, and one such number in a save
/// (a stamina, an hour, a position) poisons everything computed from it.
/// </summary>
internal static class FiniteNumbers
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> Plans = new();

    /// <summary>
    /// Puts each field of the record that holds a number that is not finite, however deep, back to
    /// its value in <paramref name="start"/>, a record of the same type as a new game makes it; a
    /// list instead loses the items that hold one. Gives the path of each bad number mended
    /// ("avatar_state.position.y", "places[1].rotation.w"), none when all were finite.
    /// </summary>
    public static List<string> Mend(object record, object start)
    {
        var mended = new List<string>();
        foreach (var field in Plans.GetOrAdd(record.GetType(), MakePlan))
        {
            switch (field.GetValue(record))
            {
                case IList items:
                    for (var i = items.Count - 1; i >= 0; i--)
                    {
                        if (items[i] is { } item && Find(item, field.Name + "[" + i.ToString(CultureInfo.InvariantCulture) + "]") is { } badItem)
                        {
                            items.RemoveAt(i);
                            mended.Insert(0, badItem);
                        }
                    }

                    break;
                case { } value when Find(value, field.Name) is { } bad:
                    field.SetValue(record, field.GetValue(start));
                    mended.Add(bad);
                    break;
            }
        }

        return mended;
    }

    [ResetsStaticState]
    internal static void ResetStatics() => Plans.Clear();
    private static string? Find(object value, string where)
    {
        switch (value)
        {
            case float single:
                return float.IsFinite(single) ? null : where;
            case double number:
                return double.IsFinite(number) ? null : where;
            case string or Enum:
                return null;
            case IList items:
                foreach (var item in items)
                {
                    if (item is not null && Find(item, where) is { } found)
                    {
                        return found;
                    }
                }

                return null;
        }

        foreach (var field in Plans.GetOrAdd(value.GetType(), MakePlan))
        {
            if (field.GetValue(value) is { } fieldValue && Find(fieldValue, where + "." + field.Name) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>The fields that may hold a number: floating-point ones, structures, lists and records.</summary>
    private static FieldInfo[] MakePlan(Type type) =>
    [
        .. type.GetFields(BindingFlags.Public | BindingFlags.Instance)
            .Where(field => !field.IsDefined(typeof(XmlIgnoreAttribute)) && MayHoldNumbers(field.FieldType)),
    ];

    private static bool MayHoldNumbers(Type type)
    {
        type = Nullable.GetUnderlyingType(type) ?? type;
        return type == typeof(float) || type == typeof(double) || (!type.IsPrimitive && !type.IsEnum && type != typeof(string) && type != typeof(decimal));
    }
}
