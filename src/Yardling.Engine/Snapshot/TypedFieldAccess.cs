/*
 * Reads one property through a getter delegate bound at construction, so comparing and writing
 * values needs no reflection call each time; owners come as plain objects and the cast throws on
 * another type.
 */
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Yardling.Engine.Snapshot;

/// <summary>The access to one field of a <typeparamref name="TOwner"/> holding a <typeparamref name="TValue"/>.</summary>
internal sealed class TypedFieldAccess<TOwner, TValue>(PropertyInfo property, JsonTypeInfo contract) : FieldAccess
{
    /// <summary>
    /// A getter that does not fit this signature throws here, at construction, not at the first
    /// read.
    /// </summary>
    private readonly Func<TOwner, TValue> get = property.GetMethod!.CreateDelegate<Func<TOwner, TValue>>();
    private readonly JsonTypeInfo<TValue> contract = (JsonTypeInfo<TValue>)contract;

    public override Type Type => typeof(TValue);

    /// <summary>
    /// The value's own equality decides, so two ValueList instances with equal items count as the
    /// same.
    /// </summary>
    public override bool Same(object before, object after) => EqualityComparer<TValue>.Default.Equals(get((TOwner)before), get((TOwner)after));

    public override object? Part(object owner) => get((TOwner)owner);

    public override void Write(Utf8JsonWriter writer, object owner)
    {
        var value = get((TOwner)owner);
        if (value is null)
        {
            writer.WriteNullValue();
        }
        else
        {
            JsonSerializer.Serialize(writer, value, contract);
        }
    }
}
