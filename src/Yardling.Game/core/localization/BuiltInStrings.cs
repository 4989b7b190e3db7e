using Yardling.Game.Core.Records;
using Yardling.Game.Tables;

namespace Yardling.Game.Core.Localization;

/// <summary>
/// The texts the game carries itself, in the order of the key list: the interface rows of
/// "tables/strings/interface.tsv", then the story rows of "tables/strings/story.tsv" when the
/// build has them.
/// </summary>
internal static class BuiltInStrings
{
    public const string InterfacePath = "tables/strings/interface.tsv";
    public const string StoryPath = "tables/strings/story.tsv";

    public static List<StringLocalized> Load()
    {
        var rows = new List<StringLocalized>();
        Append(rows, InterfacePath);
        if (typeof(BuiltInStrings).Assembly.GetManifestResourceInfo(StoryPath) is not null)
        {
            Append(rows, StoryPath);
        }

        return rows;
    }

    private static void Append(List<StringLocalized> rows, string path)
    {
        foreach (var (key, english, russian) in StringRowsFile.ReadEmbedded(path))
        {
            rows.Add(new StringLocalized { key = key, en = english, ru = russian });
        }
    }
}
