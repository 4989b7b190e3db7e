using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;

namespace Yardling.Engine.Snapshot;

/// <summary>
/// Writes the changed entries of a difference field by field: a new entry whole, a changed one as
/// its id and the fields that differ from the entry it replaces, a field that is gone as null. The
/// fields are found from the entry type's own JSON contract, so a field added to an entry takes
/// part without more code.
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
                WriteChangedFields(writer, before, value[i], options);
            }
            else
            {
                JsonSerializer.Serialize(writer, value[i], options);
            }
        }

        writer.WriteEndArray();
    }

    private static void WriteChangedFields(Utf8JsonWriter writer, T before, T after, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        foreach (var property in options.GetTypeInfo(typeof(T)).Properties)
        {
            var now = property.Get!(after);
            if (property.Name != IdName && Equals(property.Get(before), now))
            {
                continue;
            }

            writer.WritePropertyName(property.Name);
            if (now is null)
            {
                writer.WriteNullValue();
            }
            else
            {
                JsonSerializer.Serialize(writer, now, property.PropertyType, options);
            }
        }

        writer.WriteEndObject();
    }
}
