/*
 * Turns JSON values into field values through a chain of type checks in Read, where the first
 * match wins. ReadInto walks a JSON object, finds the target's member for a property name and sets
 * it to what Read returns; Read calls back into ReadInto for nested objects and into ReadItems for
 * arrays and lists, so the recursion follows the JSON. Values of the wrong shape throw, and
 * ReadInto reports the exceptions it catches through the context, which also resolves references
 * and loads templates and resources. The where text grows with the nesting and gives messages
 * their place.
 */
using System.Collections;
using System.Globalization;
using System.Text.Json;
using Yardling.Engine.Content;
using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;

namespace Yardling.Engine.Scenes;

/// <summary>
/// Turns a value of a scene file into the type of the field it sets: numbers, texts, enums by
/// name, vectors and colours as arrays, references to objects and components by id, resources by
/// path, lists, and nested values as objects of their own fields.
/// </summary>
internal sealed class SceneValueReader
{
    private static readonly JsonDocumentOptions SharedFileOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private readonly SceneBuildContext context;

    public SceneValueReader(SceneBuildContext context) => this.context = context;

    public object? Read(JsonElement value, Type type, string where)
    {
        // Null is answered before the type is looked at, so it comes back as null for a value type
        // too, and the member's setter decides what becomes of it.
        if (value.ValueKind == JsonValueKind.Null)
        {
            return null;
        }

        // A boxed int? is the same as a boxed int, so reading the underlying type is enough.
        var underlying = Nullable.GetUnderlyingType(type);
        if (underlying is not null)
        {
            return Read(value, underlying, where);
        }

        if (type == typeof(string))
        {
            // A number or boolean given for a text keeps its JSON spelling: 1.50 becomes "1.50".
            return value.ValueKind == JsonValueKind.String ? value.GetString() : value.GetRawText();
        }

        // Must stay ahead of the primitive check, since bool is a primitive too and would be read
        // as a number there.
        if (type == typeof(bool))
        {
            return value.GetBoolean();
        }

        // Names must match in case. A number is taken as it is, even when no member of the enum
        // has that value.
        if (type.IsEnum)
        {
            return value.ValueKind == JsonValueKind.Number
                ? Enum.ToObject(type, value.GetInt32())
                : Enum.Parse(type, value.GetString()!, ignoreCase: false);
        }

        if (type.IsPrimitive || type == typeof(decimal))
        {
            // Numbers pass through double, and conversion to a whole type rounds halves to even:
            // 2.5 gives 2 and 3.5 gives 4. One out of range, such as 300 for a byte, throws
            // OverflowException.
            return Convert.ChangeType(value.GetDouble(), type, CultureInfo.InvariantCulture);
        }

        if (type == typeof(Vector2))
        {
            var n = Floats(value, 2, where);
            return new Vector2(n[0], n[1]);
        }

        if (type == typeof(Vector3))
        {
            var n = Floats(value, 3, where);
            return new Vector3(n[0], n[1], n[2]);
        }

        if (type == typeof(Vector4))
        {
            var n = Floats(value, 4, where);
            return new Vector4(n[0], n[1], n[2], n[3]);
        }

        if (type == typeof(Quaternion))
        {
            return ReadRotation(value, where);
        }

        if (type == typeof(Color))
        {
            return ReadColor(value, where);
        }

        if (type == typeof(Rect))
        {
            var n = Floats(value, 4, where);
            return new Rect(n[0], n[1], n[2], n[3]);
        }

        // An interface counts as a reference only when the value is text; written otherwise, it
        // goes on to the checks below, where it may still be a list.
        if (type == typeof(GameObject) || typeof(Component).IsAssignableFrom(type) || (type.IsInterface && value.ValueKind == JsonValueKind.String))
        {
            return context.Resolve(value.GetString()!, type, where);
        }

        if (typeof(Template).IsAssignableFrom(type))
        {
            return context.LoadTemplate(value.GetString()!, where);
        }

        if (ResourceCatalog.IsResourceType(type))
        {
            return context.LoadResource(value.GetString()!, type, where);
        }

        if (type.IsArray)
        {
            var element = type.GetElementType()!;
            var items = ReadItems(value, element, where);
            var array = Array.CreateInstance(element, items.Count);
            items.CopyTo(array, 0);
            return array;
        }

        if (SceneLists.ItemType(type) is { } itemType)
        {
            return ReadItems(value, type, itemType, where);
        }

        // Text reaches this point only for types not claimed above, so here it is the path of a
        // shared file. The type needs a public parameterless constructor; without one, text ends
        // in the exception at the bottom.
        if (value.ValueKind == JsonValueKind.String && !type.IsValueType && type.GetConstructor(Type.EmptyTypes) is not null)
        {
            return ReadShared(value.GetString()!, type, where);
        }

        if (value.ValueKind == JsonValueKind.Object)
        {
            // A private constructor will do. Fields the JSON leaves out keep what it gave them,
            // and a struct stays in one box, which ReadInto fills and this returns.
            var target = Activator.CreateInstance(type, nonPublic: true)!;
            ReadInto(target, value, where);
            return target;
        }

        throw new SceneFormatException($"{where}: cannot read {value.ValueKind} as {type.Name}");
    }

    /// <summary>
    /// A plain object that many scenes share (an animator's state machine) is written once in a
    /// JSON file of the resources and named by its path ("animators/figure" for
    /// "animators/figure.json"); every field that names it gets an object of its own.
    /// </summary>
    private object? ReadShared(string path, Type type, string where)
    {
        if (context.LoadResource(path, typeof(TextAsset), where) is not TextAsset file)
        {
            return null;
        }

        // The document is disposed on return, so ReadInto has to be done with its elements by
        // then.
        using var document = JsonDocument.Parse(file.Text, SharedFileOptions);
        var target = Activator.CreateInstance(type, nonPublic: true)!;
        // Places inside a shared file start from its path, as in "animators/figure.speed", not
        // from the field that named it.
        ReadInto(target, document.RootElement, $"{path}");
        return target;
    }

    /// <summary>Sets the named fields of an existing object from a JSON object.</summary>
    public void ReadInto(object target, JsonElement fields, string where)
    {
        var members = SceneMember.Of(target.GetType());
        // A name written twice is set twice, so the last value stays. A value that is no object
        // throws here, outside the try, and reaches the caller.
        foreach (var property in fields.EnumerateObject())
        {
            var at = $"{where}.{property.Name}";
            if (!members.TryGetValue(property.Name, out var member))
            {
                context.Warn($"{at}: {target.GetType().Name} has no settable field of that name");
                continue;
            }

            // A nested object's fields are caught by its own ReadInto, so the message names the
            // innermost field. A bad list item is not caught inside ReadItems: the exception ends
            // up here and the whole list stays unset.
            try
            {
                member.SetValue(target, Read(property.Value, member.Type, at));
            }
            catch (Exception exception) when (exception is FormatException or InvalidOperationException or ArgumentException or OverflowException or SceneFormatException or InvalidCastException)
            {
                context.Fail($"{at}: {exception.Message}");
            }
        }
    }

    private IList ReadItems(JsonElement value, Type element, string where) => ReadItems(value, typeof(List<>).MakeGenericType(element), element, where);

    private IList ReadItems(JsonElement value, Type listType, Type element, string where)
    {
        // The list type must have a public parameterless constructor and implement IList.
        var list = (IList)Activator.CreateInstance(listType)!;
        if (value.ValueKind != JsonValueKind.Array)
        {
            throw new SceneFormatException($"{where}: a list is written as an array");
        }

        var index = 0;
        foreach (var item in value.EnumerateArray())
        {
            // The place counts from 0, so the third item of "points" is "points[2]".
            list.Add(Read(item, element, $"{where}[{index++}]"));
        }

        return list;
    }

    /// <summary>
    /// An array must hold exactly count numbers, while an object may leave some out: {"y": 2} read
    /// for three gives 0, 2, 0. Count can be at most 4, the number of names there are.
    /// </summary>
    private static float[] Floats(JsonElement value, int count, string where)
    {
        var numbers = new float[count];
        if (value.ValueKind == JsonValueKind.Array)
        {
            var i = 0;
            foreach (var item in value.EnumerateArray())
            {
                // Checked before the write, so a surplus item gives this message and not an index
                // error.
                if (i == count)
                {
                    throw new SceneFormatException($"{where}: expected {count} numbers");
                }

                numbers[i++] = item.GetSingle();
            }

            if (i != count)
            {
                throw new SceneFormatException($"{where}: expected {count} numbers");
            }

            return numbers;
        }

        if (value.ValueKind == JsonValueKind.Object)
        {
            string[] names = ["x", "y", "z", "w"];
            for (var i = 0; i < count; i++)
            {
                numbers[i] = value.TryGetProperty(names[i], out var component) ? component.GetSingle() : 0f;
            }

            return numbers;
        }

        throw new SceneFormatException($"{where}: expected {count} numbers");
    }

    /// <summary>Three numbers are Euler angles in degrees; four are a quaternion (x, y, z, w).</summary>
    public static Quaternion ReadRotation(JsonElement value, string where)
    {
        // An object is a quaternion when it has a "w", else Euler angles. An array of any length
        // but 4 is read as three numbers, so Floats refuses it unless it has 3.
        var length = value.ValueKind == JsonValueKind.Array ? value.GetArrayLength() : value.TryGetProperty("w", out _) ? 4 : 3;
        if (length == 4)
        {
            var q = Floats(value, 4, where);
            // Normalizing lets rounded numbers in the file still give a rotation of unit length.
            return Quaternion.Normalize(new Quaternion(q[0], q[1], q[2], q[3]));
        }

        var e = Floats(value, 3, where);
        return Quaternion.Euler(e[0], e[1], e[2]);
    }

    public static Vector3 ReadVector3(JsonElement value, string where)
    {
        var n = Floats(value, 3, where);
        return new Vector3(n[0], n[1], n[2]);
    }

    private static Color ReadColor(JsonElement value, string where)
    {
        if (value.ValueKind == JsonValueKind.String)
        {
            return Color.TryParseHtml(value.GetString()!, out var parsed)
                ? parsed
                : throw new SceneFormatException($"{where}: a colour is \"#RRGGBB\" or \"#RRGGBBAA\"");
        }

        if (value.ValueKind == JsonValueKind.Array && value.GetArrayLength() == 3)
        {
            var rgb = Floats(value, 3, where);
            return new Color(rgb[0], rgb[1], rgb[2]);
        }

        // An object is read by x, y, z and w here as well, in the order red, green, blue, alpha.
        var rgba = Floats(value, 4, where);
        return new Color(rgba[0], rgba[1], rgba[2], rgba[3]);
    }
}
