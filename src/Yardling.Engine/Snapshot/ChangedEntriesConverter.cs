using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;

namespace Yardling.Engine.Snapshot;

/// <summary>
/// Writes the changed entries of a difference field by field: a new entry whole, a changed one as
/// its id and the fields that differ from the entry it replaces, a field that is gone as null. A
/// part of an entry that is an object of its own (a renderer, an image) and was there before is
/// written the same way, as its fields that changed. The fields are found from the types' own JSON
/// contracts, so a field added to an entry takes part without more code.
/// </summary>
internal sealed class ChangedEntriesConverter<T> : JsonConverter<List<T>>
    where T : class, ISnapshotEntry
{
    private const string IdName = "id";

    public override List<T> Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        var entries = new ChangedEntries<T>();
        if (JsonNode.Parse(ref reader) is not JsonArray array)
        {
            throw new JsonException("changed entries are written as an array");
        }

        foreach (var node in array)
        {
            if (node is not JsonObject fields)
            {
                throw new JsonException("a changed entry is written as an object");
            }

            entries.AddRead(fields.Deserialize<T>(options) ?? throw new JsonException("an empty changed entry"), fields);
        }

        return entries;
    }

    public override void Write(Utf8JsonWriter writer, List<T> value, JsonSerializerOptions options)
    {
        var changes = value as ChangedEntries<T>;
        writer.WriteStartArray();
        for (var i = 0; i < value.Count; i++)
        {
            if (changes?.Replaced(i) is { } before)
            {
                WriteChangedFields(writer, typeof(T), before, value[i], options);
            }
            else
            {
                JsonSerializer.Serialize(writer, value[i], options);
            }
        }

        writer.WriteEndArray();
    }

    private static void WriteChangedFields(Utf8JsonWriter writer, Type type, object before, object after, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        foreach (var property in options.GetTypeInfo(type).Properties)
        {
            var was = property.Get!(before);
            var now = property.Get(after);
            if (Equals(was, now) && !(type == typeof(T) && property.Name == IdName))
            {
                continue;
            }

            writer.WritePropertyName(property.Name);
            if (now is null)
            {
                writer.WriteNullValue();
            }
            else if (was is not null && IsAPart(property.PropertyType))
            {
                WriteChangedFields(writer, property.PropertyType, was, now, options);
            }
            else
            {
                JsonSerializer.Serialize(writer, now, property.PropertyType, options);
            }
        }

        writer.WriteEndObject();
    }

    /// <summary>Whether a field holds an object of fields of its own, not a text, a list or a value.</summary>
    private static bool IsAPart(Type type) =>
        !type.IsValueType && type != typeof(string) && !typeof(System.Collections.IEnumerable).IsAssignableFrom(type);
}
