/*
 * Holds the state of one scene or template file while its objects are made, and looks up the ids,
 * templates and resources it names. The builder first registers ids and queues fields; BindFields
 * then passes the queue to Values, once every id of the file is known. Each placed template is
 * built with a context of its own, so its ids neither clash with nor resolve from the file that
 * places it. Problems are logged under FileName and the build goes on.
 */
using System.Text.Json;
using Yardling.Engine.Core;
using Yardling.Engine.Diagnostics;

namespace Yardling.Engine.Scenes;

/// <summary>What one scene or template file knows while it is built: its ids, its templates, its pending fields.</summary>
internal sealed class SceneBuildContext
{
    private readonly Dictionary<string, GameObject> objectsById = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Component> componentsById = new(StringComparer.Ordinal);
    private readonly List<(object Target, JsonElement Fields, string Where)> pendingFields = [];
    private readonly IReadOnlyDictionary<string, JsonElement> templates;

    public SceneBuildContext(Runtime runtime, string fileName, IReadOnlyDictionary<string, JsonElement> templates)
    {
        Runtime = runtime;
        FileName = fileName;
        this.templates = templates;
        Values = new SceneValueReader(this);
    }

    public Runtime Runtime { get; }

    public string FileName { get; }

    public SceneValueReader Values { get; }

    public void AddObject(string id, GameObject gameObject, string where)
    {
        // The first holder keeps a repeated id; the later object is still built, but references
        // lead to the first.
        if (!objectsById.TryAdd(id, gameObject))
        {
            Fail($"{where}: the id \"{id}\" is used twice");
        }
    }

    public void AddComponent(string id, Component component, string where)
    {
        // Component ids have their own table, so one shared with an object is not reported;
        // Resolve then finds the component.
        if (!componentsById.TryAdd(id, component))
        {
            Fail($"{where}: the id \"{id}\" is used twice");
        }
    }

    public void QueueFields(object target, JsonElement fields, string where) => pendingFields.Add((target, fields, where));

    public void BindFields()
    {
        // Fields are set in queue order. Nothing may call QueueFields during this loop, since
        // adding to the list makes the enumeration throw.
        foreach (var (target, fields, where) in pendingFields)
        {
            Values.ReadInto(target, fields, where);
        }

        pendingFields.Clear();
    }

    public object? Resolve(string id, Type type, string where)
    {
        if (componentsById.TryGetValue(id, out var component))
        {
            if (type.IsInstanceOfType(component))
            {
                return component;
            }

            // A component of the wrong type ends the search, even if an object has the same id.
            Fail($"{where}: \"{id}\" is a {component.GetType().Name}, not a {type.Name}");
            return null;
        }

        if (!objectsById.TryGetValue(id, out var gameObject))
        {
            Fail($"{where}: no object or component has the id \"{id}\"");
            return null;
        }

        if (type == typeof(GameObject))
        {
            return gameObject;
        }

        if (type == typeof(Transform))
        {
            return gameObject.Transform;
        }

        // An object's id can stand for one of its components: "door" in a field of a component
        // type gives the door's component of that type.
        var found = gameObject.GetComponent(type);
        if (found is null)
        {
            Fail($"{where}: the object \"{id}\" has no {type.Name}");
        }

        return found;
    }

    public Template? LoadTemplate(string path, string where)
    {
        // The file's own templates hide resources of the same path, and are passed on so that they
        // can name one another.
        if (templates.TryGetValue(path, out var local))
        {
            return new Template(path, local, templates);
        }

        var template = Runtime.Resources.Load<Template>(path);
        if (template is null)
        {
            Fail($"{where}: no template \"{path}\"");
        }

        return template;
    }

    public object? LoadResource(string path, Type type, string where)
    {
        var resource = Runtime.Resources.Load(path, type);
        if (resource is null)
        {
            // A missing resource is only a warning, while a missing template is an error; both
            // give null.
            Warn($"{where}: no {type.Name} \"{path}\"");
        }

        return resource;
    }

    public void Warn(string message) => Runtime.Logger.Write(LogLevel.Warning, $"{FileName}: {message}");

    public void Fail(string message) => Runtime.Logger.Write(LogLevel.Error, $"{FileName}: {message}");
}
