/*
 * Answers lookups from one dictionary keyed by path and type, which Register and AddManifest fill
 * ahead of time and Load fills as it reads. A lookup that misses goes on to the sources only for
 * TextAsset and Template; for other types it gives null. Sources and manifests must therefore be
 * added before the loads that rely on them.
 */
using System.Text.Json;
using Yardling.Engine.Scenes;
using Yardling.Engine.Video;

namespace Yardling.Engine.Content;

/// <summary>
/// Packaged resources by path. Texts and templates are read from the sources on first use
/// (a template at "path.template.json"); pictures and sounds are declared by a manifest or
/// registered, since only their names, sizes and lengths matter to the game.
/// </summary>
public sealed class ResourceCatalog
{
    private static readonly string[] TextExtensions = ["", ".txt", ".xml", ".json"];
    /// <summary>
    /// The type is part of the key, so a sprite and a texture can share a path without replacing
    /// each other.
    /// </summary>
    private readonly Dictionary<(string, Type), object> assets = [];
    private readonly List<IResourceSource> sources = [];

    public static bool IsResourceType(Type type) =>
        type == typeof(TextAsset) || type == typeof(Sprite) || type == typeof(Texture) || type == typeof(AudioClip) || type == typeof(VideoClip) || type == typeof(Template);

    public void AddSource(IResourceSource source) => sources.Add(source);

    /// <summary>
    /// Files the asset under its runtime type, so Load must ask for exactly that class; registering
    /// the same path and type again replaces the earlier asset.
    /// </summary>
    public void Register(string path, object asset) => assets[(path, asset.GetType())] = asset;

    /// <summary>
    /// Declares pictures, sounds and videos: { "sprites": { "path": [w, h] }, "textures": { "path": [w, h] },
    /// "clips": { "path": seconds }, "videos": { "path": [frames, frames a second, w, h] } }.
    /// </summary>
    public void AddManifest(string json)
    {
        using var document = JsonDocument.Parse(json);
        var root = document.RootElement;
        if (root.TryGetProperty("sprites", out var sprites))
        {
            foreach (var entry in sprites.EnumerateObject())
            {
                Register(entry.Name, new Sprite(NameOf(entry.Name), entry.Value[0].GetInt32(), entry.Value[1].GetInt32()));
            }
        }

        if (root.TryGetProperty("textures", out var textures))
        {
            foreach (var entry in textures.EnumerateObject())
            {
                Register(entry.Name, new Texture(NameOf(entry.Name), entry.Value[0].GetInt32(), entry.Value[1].GetInt32()));
            }
        }

        if (root.TryGetProperty("clips", out var clips))
        {
            foreach (var entry in clips.EnumerateObject())
            {
                Register(entry.Name, new AudioClip(NameOf(entry.Name), entry.Value.GetSingle()));
            }
        }

        if (root.TryGetProperty("videos", out var videos))
        {
            foreach (var entry in videos.EnumerateObject())
            {
                var v = entry.Value;
                Register(entry.Name, new VideoClip(NameOf(entry.Name), v[0].GetInt64(), v[1].GetSingle(), v[2].GetInt32(), v[3].GetInt32()));
            }
        }
    }

    public T? Load<T>(string path)
        where T : class => Load(path, typeof(T)) as T;

    public object? Load(string path, Type type)
    {
        if (assets.TryGetValue((path, type), out var asset))
        {
            return asset;
        }

        object? loaded = null;
        if (type == typeof(TextAsset))
        {
            // The path as given is tried first, so "xml/strings" and "xml/strings.xml" can both
            // find the same file, though each is cached as its own asset. All sources are asked
            // for one extension before the next is tried.
            foreach (var extension in TextExtensions)
            {
                if (TryRead(path + extension, out var text))
                {
                    loaded = new TextAsset(NameOf(path), text);
                    break;
                }
            }
        }
        else if (type == typeof(Template) && TryRead(path + ".template.json", out var templateText))
        {
            loaded = Template.FromText(path, templateText);
        }

        // A miss is not remembered, so a later call searches again and can find a file from a
        // source added since. A hit is cached, and later calls return that same instance.
        if (loaded is not null)
        {
            assets[(path, type)] = loaded;
        }

        return loaded;
    }

    private bool TryRead(string path, out string text)
    {
        // Sources are asked in the order they were added, and the first that has the path wins.
        foreach (var source in sources)
        {
            if (source.TryReadText(path, out text))
            {
                return true;
            }
        }

        text = string.Empty;
        return false;
    }

    private static string NameOf(string path)
    {
        // Keeps what follows the last slash, extension included: "ui/star.png" gives "star.png".
        var slash = path.LastIndexOf('/');
        return slash < 0 ? path : path[(slash + 1)..];
    }
}
