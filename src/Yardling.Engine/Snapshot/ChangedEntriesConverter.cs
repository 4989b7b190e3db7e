using System.Collections.Concurrent;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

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

    // What writing each field of an entry or a part needs, worked out once per type: a frame writes many changed entries.
    // The converter belongs to one set of options; pages may write their frames on threads of their own.
    private readonly ConcurrentDictionary<Type, Field[]> fieldsOfType = new();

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
        if (changes is null || !changes.ReplacesAny)
        {
            // Only new entries, as when a scene comes in: written as one list, not entry by entry, which costs a third more.
            JsonSerializer.Serialize(writer, value, (JsonTypeInfo<List<T>>)options.GetTypeInfo(typeof(List<T>)));
            return;
        }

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

    private void WriteChangedFields(Utf8JsonWriter writer, Type type, object before, object after, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        foreach (var field in FieldsOf(type, options))
        {
            if (!field.IsId && field.Access.Same(before, after))
            {
                continue;
            }

            writer.WritePropertyName(field.Name);
            if (field.IsAPart && field.Access.Part(before) is { } was && field.Access.Part(after) is { } now)
            {
                WriteChangedFields(writer, field.Access.Type, was, now, options);
            }
            else
            {
                field.Access.Write(writer, after);
            }
        }

        writer.WriteEndObject();
    }

    private Field[] FieldsOf(Type type, JsonSerializerOptions options) =>
        fieldsOfType.GetOrAdd(type, static (type, options) => [.. options.GetTypeInfo(type).Properties.Select(property => new Field(
            FieldAccess.Of(type, property, options),
            JsonEncodedText.Encode(property.Name),
            IsAPart(property.PropertyType),
            type == typeof(T) && property.Name == IdName))], options);

    /// <summary>Whether a field holds an object of fields of its own, not a text, a list or a value.</summary>
    private static bool IsAPart(Type type) =>
        !type.IsValueType && type != typeof(string) && !typeof(System.Collections.IEnumerable).IsAssignableFrom(type);

    private sealed record Field(FieldAccess Access, JsonEncodedText Name, bool IsAPart, bool IsId);
}
