using System.Collections;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Yardling.Engine.Mathematics;

namespace Yardling.Engine.Snapshot;

/// <summary>
/// The JSON form of snapshots and differences for the browser page: names in lower camel case,
/// enums by name, vectors, rotations, colours and rectangles as arrays of numbers ([x, y] and
/// [x, y, z], [x, y, z, w], [r, g, b, a], [x, y, width, height]), times to a tenth of a
/// millisecond; missing values and empty lists are left out. In a difference a changed entry
/// carries its id and only the fields that changed, a field that is gone written as null; a new
/// entry is written whole.
/// </summary>
public static class SnapshotJson
{
    public static JsonSerializerOptions Options { get; } = MakeOptions();

    public static string Write(DrawableSnapshot snapshot) => JsonSerializer.Serialize(snapshot, Options);

    public static string Write(SnapshotDifference difference) => JsonSerializer.Serialize(difference, Options);

    public static DrawableSnapshot ReadSnapshot(string json) =>
        JsonSerializer.Deserialize<DrawableSnapshot>(json, Options) ?? throw new JsonException("no snapshot in the text");

    public static SnapshotDifference ReadDifference(string json) =>
        JsonSerializer.Deserialize<SnapshotDifference>(json, Options) ?? throw new JsonException("no difference in the text");

    /// <summary>A game or real time as the page is sent it: to a tenth of a millisecond, where a mover at a run strays by a fraction of a millimetre.</summary>
    public static double RoundedTime(double seconds) => Math.Round(seconds, Decimals);

    private static JsonSerializerOptions MakeOptions()
    {
        var options = new JsonSerializerOptions
        {
            PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
            DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
            TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { LeaveOutEmptyLists, WriteChangedFieldsOnly, LeaveOutTheFrameBefore, LeaveOutARealTimeThatIsTheGameTime } },
            Converters =
            {
                new JsonStringEnumConverter(JsonNamingPolicy.CamelCase),
                new FloatsConverter<Vector2>(2, (v, n) => (n[0], n[1]) = (v.x, v.y), n => new Vector2(n[0], n[1])),
                new FloatsConverter<Vector3>(3, (v, n) => (n[0], n[1], n[2]) = (v.x, v.y, v.z), n => new Vector3(n[0], n[1], n[2])),
                new FloatsConverter<Quaternion>(4, (q, n) => (n[0], n[1], n[2], n[3]) = (q.x, q.y, q.z, q.w), n => new Quaternion(n[0], n[1], n[2], n[3])),
                new FloatsConverter<Color>(4, (c, n) => (n[0], n[1], n[2], n[3]) = (c.r, c.g, c.b, c.a), n => new Color(n[0], n[1], n[2], n[3])),
                new FloatsConverter<Rect>(4, (r, n) => (n[0], n[1], n[2], n[3]) = (r.x, r.y, r.width, r.height), n => new Rect(n[0], n[1], n[2], n[3])),
                new TimeConverter(),
            },
        };
        options.MakeReadOnly(populateMissingResolver: true);
        return options;
    }

    private static void LeaveOutEmptyLists(JsonTypeInfo type)
    {
        foreach (var property in type.Properties)
        {
            if (typeof(ICollection).IsAssignableFrom(property.PropertyType))
            {
                property.ShouldSerialize = static (_, value) => value is not (null or ICollection { Count: 0 });
            }
        }
    }

    /// <summary>
    /// A difference from the frame just before its own, as nearly every one is, leaves out the
    /// frame it was made from: a message a frame is one field shorter. Read back, a difference
    /// that names none is from the frame before.
    /// </summary>
    private static void LeaveOutTheFrameBefore(JsonTypeInfo type)
    {
        if (type.Type != typeof(SnapshotDifference))
        {
            return;
        }

        var fromFrame = type.Properties.Single(p => p.Name == "fromFrame");
        fromFrame.ShouldSerialize = static (difference, _) => ((SnapshotDifference)difference).FromFrame != ((SnapshotDifference)difference).Frame - 1;
        type.OnDeserializing = static difference => ((SnapshotDifference)difference).FromFrame = NoFrame;
        type.OnDeserialized = static read =>
        {
            var difference = (SnapshotDifference)read;
            if (difference.FromFrame == NoFrame)
            {
                difference.FromFrame = difference.Frame - 1;
            }
        };
    }

    private const int NoFrame = int.MinValue;

    /// <summary>
    /// While the game runs at its normal pace its real time is its game time: a frame then names
    /// only the game time, and one read back without a real time has the game time for it.
    /// </summary>
    private static void LeaveOutARealTimeThatIsTheGameTime(JsonTypeInfo type)
    {
        if (type.Type == typeof(DrawableSnapshot))
        {
            LeaveOutRealTime<DrawableSnapshot>(type, static s => s.GameTime, static s => s.RealTime, static (s, time) => s.RealTime = time);
        }
        else if (type.Type == typeof(SnapshotDifference))
        {
            LeaveOutRealTime<SnapshotDifference>(type, static d => d.GameTime, static d => d.RealTime, static (d, time) => d.RealTime = time);
        }
    }

    private static void LeaveOutRealTime<T>(JsonTypeInfo type, Func<T, double> gameTime, Func<T, double> realTime, Action<T, double> setRealTime)
    {
        type.Properties.Single(p => p.Name == "realTime").ShouldSerialize = (frame, _) => realTime((T)frame) != gameTime((T)frame);
        var deserializing = type.OnDeserializing;
        var deserialized = type.OnDeserialized;
        type.OnDeserializing = frame =>
        {
            deserializing?.Invoke(frame);
            setRealTime((T)frame, double.NaN);
        };
        type.OnDeserialized = frame =>
        {
            deserialized?.Invoke(frame);
            if (double.IsNaN(realTime((T)frame)))
            {
                setRealTime((T)frame, gameTime((T)frame));
            }
        };
    }

    /// <summary>The changed entries of a difference carry only their changed fields.</summary>
    private static void WriteChangedFieldsOnly(JsonTypeInfo type)
    {
        if (type.Type != typeof(SnapshotDifference))
        {
            return;
        }

        foreach (var property in type.Properties)
        {
            var propertyType = property.PropertyType;
            if (propertyType.IsGenericType && propertyType.GetGenericTypeDefinition() == typeof(List<>) &&
                typeof(ISnapshotEntry).IsAssignableFrom(propertyType.GetGenericArguments()[0]))
            {
                property.CustomConverter = (JsonConverter)Activator.CreateInstance(typeof(ChangedEntriesConverter<>).MakeGenericType(propertyType.GetGenericArguments()[0]))!;
            }
        }
    }

    /// <summary>
    /// Positions, turns, colours and screen rectangles go to the page to a ten-thousandth: far
    /// finer than a pixel or a colour step, and a float's last digits would only cost bytes.
    /// Not finite stays not finite, so that the writer still refuses it.
    /// </summary>
    private static float Rounded(float number) => (float)Math.Round(number, Decimals);

    private const int Decimals = 4;

    private sealed class TimeConverter : JsonConverter<double>
    {
        public override double Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) => reader.GetDouble();

        public override void Write(Utf8JsonWriter writer, double value, JsonSerializerOptions options) => writer.WriteNumberValue(RoundedTime(value));
    }

    private delegate void Split<T>(T value, Span<float> numbers);

    private sealed class FloatsConverter<T>(int count, Split<T> split, Func<float[], T> join) : JsonConverter<T>
    {
        public override T Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType != JsonTokenType.StartArray)
            {
                throw new JsonException($"{typeof(T).Name} is written as an array of {count} numbers");
            }

            var numbers = new float[count];
            for (var i = 0; i < count; i++)
            {
                if (!reader.Read() || reader.TokenType != JsonTokenType.Number)
                {
                    throw new JsonException($"{typeof(T).Name} is written as an array of {count} numbers");
                }

                numbers[i] = reader.GetSingle();
            }

            if (!reader.Read() || reader.TokenType != JsonTokenType.EndArray)
            {
                throw new JsonException($"{typeof(T).Name} is written as an array of {count} numbers");
            }

            return join(numbers);
        }

        public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options)
        {
            writer.WriteStartArray();
            Span<float> numbers = stackalloc float[count];
            split(value, numbers);
            foreach (var number in numbers)
            {
                writer.WriteNumberValue(Rounded(number));
            }

            writer.WriteEndArray();
        }
    }
}
