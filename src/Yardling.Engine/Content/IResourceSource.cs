namespace Yardling.Engine.Content;

/// <summary>Packaged files by path, such as "xml/strings.xml" or "avatars/pioneer.template.json".</summary>
public interface IResourceSource
{
    bool TryReadText(string path, out string text);
}
