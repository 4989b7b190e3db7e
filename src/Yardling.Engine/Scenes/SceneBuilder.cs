using System.Text.Json;
using Yardling.Engine.Core;

namespace Yardling.Engine.Scenes;

/// <summary>
/// Builds objects from scene and template files. A scene file is JSON:
/// <code>
/// {
///   "objects": [ OBJECT, ... ],
///   "templates": { "key": OBJECT, ... }          (optional; fields of type Template name them)
/// }
/// OBJECT = {
///   "id": "for references", "name": "Door", "tag": "OBSTACLE", "layer": 0, "active": true,
///   "position": [x, y, z], "rotation": [pitch, yaw, roll] or [x, y, z, w], "scale": [x, y, z],
///   "template": "path",                          (optional: build this template here first)
///   "overrides": { "ComponentType": { FIELDS } },  (fields of the template's components)
///   "components": [ { "type": "ComponentType", "id": "...", "enabled": true, "fields": { FIELDS } } ],
///   "children": [ OBJECT, ... ]
/// }
/// </code>
/// Fields are set after every object of the file exists, so references may point forward; then
/// the objects wake, parents first, in file order.
/// </summary>
internal static class SceneBuilder
{
    private static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>
    /// Makes one object of the file, its components and, when it comes from a template, the
    /// template's tree; its own children are put on <paramref name="rest"/>, the first on top, so
    /// that taking from it makes a file's objects in file order, parents first. Its fields wait for
    /// the file's binding.
    /// </summary>
    public static GameObject BuildOne(SceneBuildContext context, PendingObject pending, Stack<PendingObject> rest)
    {
        var (json, parent, where) = pending;
        var gameObject = BuildSelf(context, json, parent, where);
        if (json.TryGetProperty("children", out var children))
        {
            for (var i = children.GetArrayLength() - 1; i >= 0; i--)
            {
                rest.Push(new PendingObject(children[i], gameObject.Transform, $"{where}.children[{i}]"));
            }
        }

        return gameObject;
    }

    public static GameObject BuildTemplate(Runtime runtime, Template template, Transform? parent)
    {
        var context = new SceneBuildContext(runtime, template.Name, template.LocalTemplates);
        var root = BuildObject(context, template.Root, parent, template.Name);
        context.BindFields();
        runtime.Lifecycle.WakeTree(root);
        return root;
    }

    public static JsonElement Parse(string text)
    {
        using var document = JsonDocument.Parse(text, Options);
        return document.RootElement.Clone();
    }

    public static IReadOnlyDictionary<string, JsonElement> ReadTemplates(JsonElement root)
    {
        var templates = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        if (root.ValueKind == JsonValueKind.Object && root.TryGetProperty("templates", out var section))
        {
            foreach (var entry in section.EnumerateObject())
            {
                templates[entry.Name] = entry.Value;
            }
        }

        return templates;
    }

    /// <summary>An object with everything below it.</summary>
    private static GameObject BuildObject(SceneBuildContext context, JsonElement json, Transform? parent, string where)
    {
        var rest = new Stack<PendingObject>();
        var root = BuildOne(context, new PendingObject(json, parent, where), rest);
        while (rest.Count > 0)
        {
            BuildOne(context, rest.Pop(), rest);
        }

        return root;
    }

    private static GameObject BuildSelf(SceneBuildContext context, JsonElement json, Transform? parent, string where)
    {
        var gameObject = json.TryGetProperty("template", out var templatePath)
            ? BuildFromTemplate(context, templatePath.GetString()!, where)
            : new GameObject("GameObject", context.Runtime, underConstruction: true);

        if (parent is not null)
        {
            gameObject.Transform.SetParent(parent, worldPositionStays: false);
        }

        ApplyObjectProperties(context, gameObject, json, where);
        if (json.TryGetProperty("overrides", out var overrides))
        {
            foreach (var entry in overrides.EnumerateObject())
            {
                var type = context.Runtime.ComponentTypes.Find(entry.Name);
                var target = type is null ? null : gameObject.GetComponentInChildren(type, includeInactive: true);
                if (target is null)
                {
                    context.Fail($"{where}.overrides: the template has no {entry.Name}");
                    continue;
                }

                context.QueueFields(target, entry.Value, $"{where}.overrides.{entry.Name}");
            }
        }

        if (json.TryGetProperty("components", out var components))
        {
            var index = 0;
            foreach (var item in components.EnumerateArray())
            {
                AddComponent(context, gameObject, item, $"{where}.components[{index++}]");
            }
        }

        return gameObject;
    }

    private static GameObject BuildFromTemplate(SceneBuildContext context, string path, string where)
    {
        var template = context.LoadTemplate(path, where);
        if (template is null)
        {
            return new GameObject(path, context.Runtime, underConstruction: true);
        }

        var nested = new SceneBuildContext(context.Runtime, template.Name, template.LocalTemplates);
        var root = BuildObject(nested, template.Root, null, template.Name);
        nested.BindFields();
        return root;
    }

    private static void ApplyObjectProperties(SceneBuildContext context, GameObject gameObject, JsonElement json, string where)
    {
        if (json.TryGetProperty("id", out var id))
        {
            context.AddObject(id.GetString()!, gameObject, where);
        }

        if (json.TryGetProperty("name", out var name))
        {
            gameObject.Name = name.GetString()!;
        }

        if (json.TryGetProperty("tag", out var tag))
        {
            gameObject.Tag = tag.GetString()!;
        }

        if (json.TryGetProperty("layer", out var layer))
        {
            gameObject.Layer = layer.GetInt32();
        }

        if (json.TryGetProperty("position", out var position))
        {
            gameObject.Transform.LocalPosition = SceneValueReader.ReadVector3(position, $"{where}.position");
        }

        if (json.TryGetProperty("rotation", out var rotation))
        {
            gameObject.Transform.LocalRotation = SceneValueReader.ReadRotation(rotation, $"{where}.rotation");
        }

        if (json.TryGetProperty("scale", out var scale))
        {
            gameObject.Transform.LocalScale = SceneValueReader.ReadVector3(scale, $"{where}.scale");
        }

        if (json.TryGetProperty("active", out var active))
        {
            gameObject.SetActive(active.GetBoolean());
        }
    }

    private static void AddComponent(SceneBuildContext context, GameObject gameObject, JsonElement json, string where)
    {
        var typeName = json.TryGetProperty("type", out var typeValue) ? typeValue.GetString() ?? string.Empty : string.Empty;
        var type = context.Runtime.ComponentTypes.Find(typeName);
        if (type is null)
        {
            var why = context.Runtime.ComponentTypes.IsAmbiguous(typeName) ? "names two component types; write its full name" : "is not a known component type";
            context.Fail($"{where}: \"{typeName}\" {why}");
            return;
        }

        var component = gameObject.AddComponent(type);
        if (json.TryGetProperty("id", out var id))
        {
            context.AddComponent(id.GetString()!, component, where);
        }

        if (json.TryGetProperty("enabled", out var enabled) && component is Behaviour behaviour)
        {
            behaviour.Enabled = enabled.GetBoolean();
        }

        if (json.TryGetProperty("fields", out var fields))
        {
            context.QueueFields(component, fields, $"{where}({typeName})");
        }
    }
}
