/*
 * Reads text from files below one root folder, answering false for a path that resolves outside it
 * or names no file.
 */
namespace Yardling.Engine.Content;

/// <summary>Packaged files in a folder on disk; paths never leave the folder.</summary>
public sealed class FolderResourceSource : IResourceSource
{
    private readonly string root;

    public FolderResourceSource(string folder) => root = Path.GetFullPath(folder);

    public bool TryReadText(string path, out string text)
    {
        text = string.Empty;
        var full = Path.GetFullPath(Path.Combine(root, path));
        // The added separator keeps a root of "/data/pack" from matching "/data/packs/a.txt".
        if (!full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal) || !File.Exists(full))
        {
            return false;
        }

        text = File.ReadAllText(full);
        return true;
    }
}
