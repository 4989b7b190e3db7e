using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Xml.Serialization;
using Yardling.Engine.Core;

namespace Yardling.Game.Core.Accounts;

/// <summary>
/// Finds a number that is not finite in a record. XML writes "NaN" and "INF" as numbers, so the
/// serializer reads them, but play never makes one, and one such number in a save (a stamina, an
/// hour, a position) poisons everything computed from it.
/// </summary>
internal static class FiniteNumbers
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> Plans = new();

    /// <summary>The first field whose number is not finite, as a path from the record ("RecordAccount.avatar_state.position.x"); none when all are.</summary>
    public static string? Find(object record) => Find(record, record.GetType().Name);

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
