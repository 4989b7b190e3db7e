using System.Reflection;

namespace Yardling.Engine.Content;

/// <summary>
/// Files embedded in an assembly under logical names that are their paths with a prefix, for
/// example "content/xml/strings.xml" with the prefix "content/".
/// </summary>
public sealed class EmbeddedResourceSource : IResourceSource
{
    private readonly Assembly assembly;
    private readonly string prefix;
    private readonly HashSet<string> names;

    public EmbeddedResourceSource(Assembly assembly, string prefix)
    {
        this.assembly = assembly;
        this.prefix = prefix;
        names = new HashSet<string>(assembly.GetManifestResourceNames(), StringComparer.Ordinal);
    }

    public bool TryReadText(string path, out string text)
    {
        text = string.Empty;
        var name = prefix + path;
        if (!names.Contains(name))
        {
            return false;
        }

        using var stream = assembly.GetManifestResourceStream(name);
        if (stream is null)
        {
            return false;
        }

        using var reader = new StreamReader(stream, detectEncodingFromByteOrderMarks: true);
        text = reader.ReadToEnd();
        return true;
    }
}
