using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Yardling.Engine.Snapshot;

/// <summary>
/// Reads, compares and writes one field of a snapshot entry or of a part of one by the field's own
/// type: a frame compares every field of each changed entry, and reading a position or a colour as
/// an object would make a box of it each time.
/// </summary>
internal abstract class FieldAccess
{
    /// <summary>The type of the field's values.</summary>
    public abstract Type Type { get; }

    /// <summary>The access to the JSON property of the owner type, written as the options write the property's type.</summary>
    public static FieldAccess Of(Type owner, JsonPropertyInfo property, JsonSerializerOptions options)
    {
        var access = typeof(TypedFieldAccess<,>).MakeGenericType(owner, property.PropertyType);
        return (FieldAccess)Activator.CreateInstance(access, (PropertyInfo)property.AttributeProvider!, options.GetTypeInfo(property.PropertyType))!;
    }

    /// <summary>Whether the field is equal in the two.</summary>
    public abstract bool Same(object before, object after);

    /// <summary>The field's value, for a field that is a part (an object of its own).</summary>
    public abstract object? Part(object owner);

    /// <summary>Writes the field's value, null when it has none.</summary>
    public abstract void Write(Utf8JsonWriter writer, object owner);
}
