using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Xml;
using System.Xml.Linq;

namespace Yardling.Game.Core.Accounts;

/// <summary>
/// Finds the values in a saved record's XML that its fields cannot take ("twelve" for a number, a
/// number too large for its field, a name that no choice of an enumeration has, elements where a
/// value belongs: "&lt;stamina&gt;&lt;x&gt;1&lt;/x&gt;&lt;/stamina&gt;") and puts the
/// start record's value in their place; a list loses such an item, and a value the start record
/// leaves out is left out, so the field keeps what a new record has. One such value would
/// otherwise make the whole record unreadable.
/// </summary>
internal static class UnreadableFields
{
    private static readonly XNamespace Instance = "http://www.w3.org/2001/XMLSchema-instance";

    /// <summary>How the reader reads a value of each type that a text may fail to be; any text is a string.</summary>
    private static readonly Dictionary<Type, Action<string>> Readers = new()
    {
        [typeof(bool)] = text => XmlConvert.ToBoolean(text),
        [typeof(byte)] = text => XmlConvert.ToByte(text),
        [typeof(short)] = text => XmlConvert.ToInt16(text),
        [typeof(int)] = text => XmlConvert.ToInt32(text),
        [typeof(long)] = text => XmlConvert.ToInt64(text),
        [typeof(float)] = text => XmlConvert.ToSingle(text),
        [typeof(double)] = text => XmlConvert.ToDouble(text),
        [typeof(decimal)] = text => XmlConvert.ToDecimal(text),
    };

    /// <summary>Mends the record's XML by the record's type; gives the path of each value mended ("stamina", "places[1].position.x").</summary>
    public static List<string> Mend(XElement record, Type type, XElement start)
    {
        var mended = new List<string>();
        Mend(record, type, start, string.Empty, mended);
        return mended;
    }

    private static void Mend(XElement element, Type type, XElement? start, string path, List<string> mended)
    {
        foreach (var child in element.Elements().ToList())
        {
            var name = child.Name.LocalName;
            if (MemberType(type, name) is not { } memberType || IsNil(child))
            {
                continue;
            }

            var where = path.Length == 0 ? name : path + "." + name;
            if (ItemType(memberType) is { } itemType)
            {
                var items = child.Elements().ToList();
                for (var i = 0; i < items.Count; i++)
                {
                    var itemWhere = where + "[" + i.ToString(CultureInfo.InvariantCulture) + "]";
                    if (!IsLeaf(itemType))
                    {
                        Mend(items[i], itemType, null, itemWhere, mended);
                    }
                    else if (!IsNil(items[i]) && !TakesValueOf(itemType, items[i]))
                    {
                        items[i].Remove();
                        mended.Add(itemWhere);
                    }
                }
            }
            else if (!IsLeaf(memberType))
            {
                Mend(child, memberType, start?.Element(child.Name), where, mended);
            }
            else if (!TakesValueOf(memberType, child))
            {
                if (start?.Element(child.Name) is { } startValue)
                {
                    child.Value = startValue.Value;
                }
                else
                {
                    child.Remove();
                }

                mended.Add(where);
            }
        }
    }

    private static bool IsNil(XElement element) => (string?)element.Attribute(Instance + "nil") == "true";

    /// <summary>The type of the public field or property of that name; none when the record has none, as the reader then passes the element by.</summary>
    private static Type? MemberType(Type type, string name) =>
        type.GetField(name, BindingFlags.Public | BindingFlags.Instance)?.FieldType
        ?? type.GetProperty(name, BindingFlags.Public | BindingFlags.Instance)?.PropertyType;

    private static Type? ItemType(Type type) =>
        type.IsArray ? type.GetElementType()
        : type.IsGenericType && typeof(IList).IsAssignableFrom(type) ? type.GetGenericArguments()[0]
        : null;

    private static bool IsLeaf(Type type)
    {
        type = Nullable.GetUnderlyingType(type) ?? type;
        return type.IsPrimitive || type.IsEnum || type == typeof(string) || type == typeof(decimal);
    }

    /// <summary>Whether the reader takes the element as a value of the type: a text it reads, and no elements inside, which no value holds.</summary>
    private static bool TakesValueOf(Type type, XElement element) => !element.HasElements && Takes(type, element.Value);

    /// <summary>Whether the reader takes the text as a value of the type, by the same rules.</summary>
    private static bool Takes(Type type, string text)
    {
        type = Nullable.GetUnderlyingType(type) ?? type;
        if (type.IsEnum)
        {
            return IsEnumName(type, text);
        }

        if (!Readers.TryGetValue(type, out var read))
        {
            return true;
        }

        try
        {
            read(text);
            return true;
        }
        catch (Exception exception) when (exception is FormatException or OverflowException)
        {
            return false;
        }
    }

    private static bool IsEnumName(Type type, string text)
    {
        var names = Enum.GetNames(type);
        return type.IsDefined(typeof(FlagsAttribute))
            ? text.Split(' ', StringSplitOptions.RemoveEmptyEntries).All(part => names.Contains(part, StringComparer.Ordinal))
            : names.Contains(text, StringComparer.Ordinal);
    }
}
