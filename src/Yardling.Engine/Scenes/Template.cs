using System.Text.Json;
using Yardling.Engine.Core;

namespace Yardling.Engine.Scenes;

/// <summary>A packaged object tree that can be built any number of times (an avatar skin, a list row).</summary>
public sealed class Template
{
    internal Template(string name, JsonElement root, IReadOnlyDictionary<string, JsonElement> localTemplates)
    {
        Name = name;
        Root = root;
        LocalTemplates = localTemplates;
    }

    public string Name { get; }

    internal JsonElement Root { get; }

    internal IReadOnlyDictionary<string, JsonElement> LocalTemplates { get; }

    /// <summary>Reads a template file: one object, optionally with a "templates" section of its own.</summary>
    public static Template FromText(string name, string text)
    {
        var root = SceneBuilder.Parse(text);
        var objectRoot = root.TryGetProperty("object", out var inner) ? inner : root;
        return new Template(name, objectRoot, SceneBuilder.ReadTemplates(root));
    }

    /// <summary>Builds the tree under a parent (or at the top of the active scene) and wakes it.</summary>
    public GameObject Instantiate(Transform? parent = null) => SceneBuilder.BuildTemplate(Runtime.Current, this, parent);

    public override string ToString() => Name;
}
