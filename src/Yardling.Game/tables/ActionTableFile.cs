/*
 * Turns the text of the action table into RecordAction objects, in the order their ids appear.
 * Parse walks the lines once, holding the row being filled; SplitField cuts each indented line in
 * two and Value converts the text by the type of the record field, which is found by reflection. A
 * public field added to RecordAction can therefore be set from the table without a change here, as
 * long as Value handles its type. A FormatException from Value is turned into an error that
 * carries the file name and line number.
 */
using System.Globalization;
using System.Reflection;
using Yardling.Game.Core;
using Yardling.Game.Core.Records;

namespace Yardling.Game.Tables;

/// <summary>
/// Reads the action table. A row begins with its id at the start of a line; the indented lines
/// after it set fields by their record names, "field: value", or name a flag alone. Lists are
/// separated by spaces, money is in-game kopecks, enums and tools are written by member name.
/// </summary>
public static class ActionTableFile
{
    private static readonly Dictionary<string, FieldInfo> Fields =
        typeof(RecordAction).GetFields(BindingFlags.Public | BindingFlags.Instance).ToDictionary(f => f.Name, StringComparer.Ordinal);

    public static List<RecordAction> Parse(string text, string fileName)
    {
        var rows = new List<RecordAction>();
        RecordAction? row = null;
        // Field names already set in the current row; emptied at each new id, so two rows may set
        // the same field but one row may not set it twice.
        var named = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (number, line) in EmbeddedTable.ContentLines(text))
        {
            if (!char.IsWhiteSpace(line[0]))
            {
                row = new RecordAction { id = line.Trim() };
                // Listed before its fields are read: later lines fill this same object, so the
                // last row needs no closing step and an id alone still makes a row.
                rows.Add(row);
                named.Clear();
                continue;
            }

            if (row is null)
            {
                throw EmbeddedTable.Error(fileName, number, "a field comes before the first row's id");
            }

            var (name, value) = SplitField(line.Trim());
            if (!Fields.TryGetValue(name, out var field) || name == nameof(RecordAction.id))
            {
                throw EmbeddedTable.Error(fileName, number, $"\"{name}\" is not a field of an action");
            }

            if (!named.Add(name))
            {
                throw EmbeddedTable.Error(fileName, number, $"\"{name}\" is set twice in {row.id}");
            }

            try
            {
                field.SetValue(row, Value(field.FieldType, value));
            }
            catch (FormatException error)
            {
                throw EmbeddedTable.Error(fileName, number, $"{name}: {error.Message}");
            }
        }

        return rows;
    }

    private static (string Name, string? Value) SplitField(string line)
    {
        // Only the first colon splits: "a: b:c" gives "a" and "b:c". Without a colon the value is
        // null, while "a:" gives an empty string, which Value refuses even for a flag.
        var colon = line.IndexOf(':', StringComparison.Ordinal);
        return colon < 0 ? (line, null) : (line[..colon].Trim(), line[(colon + 1)..].Trim());
    }

    private static object? Value(Type type, string? text)
    {
        if (type == typeof(bool))
        {
            return text is null ? true : throw new FormatException("a flag is written by its name alone");
        }

        if (text is null || text.Length == 0)
        {
            throw new FormatException("the field has no value");
        }

        if (type == typeof(string))
        {
            return text;
        }

        if (type == typeof(float))
        {
            return float.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture);
        }

        if (type == typeof(Money))
        {
            // Whole numbers only: "-50" is read, "1.5" and "1,000" are format errors.
            return new Money { ingame = int.Parse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture) };
        }

        if (type.IsEnum)
        {
            return EnumValue(type, text);
        }

        if (type == typeof(List<string>))
        {
            return Words(text).ToList();
        }

        if (type == typeof(List<ToolType>))
        {
            return Words(text).Select(word => (ToolType)EnumValue(typeof(ToolType), word)).ToList();
        }

        if (type == typeof(List<TutorType>))
        {
            return Words(text).Select(word => (TutorType)EnumValue(typeof(TutorType), word)).ToList();
        }

        throw new FormatException($"no way to read a {type.Name}");
    }

    /// <summary>
    /// The exact name check comes first because Enum.Parse alone would also take numeric text such
    /// as "3".
    /// </summary>
    private static object EnumValue(Type type, string name) =>
        Enum.GetNames(type).Contains(name, StringComparer.Ordinal)
            ? Enum.Parse(type, name)
            : throw new FormatException($"\"{name}\" is not a {type.Name}");

    private static string[] Words(string text) => text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
}
