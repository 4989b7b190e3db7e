using Yardling.Game.Tables;

namespace Yardling.Game.Tests.Story;

/// <summary>The story's data as the tests read it: the scene plan and the story strings, each read once.</summary>
internal static class StoryData
{
    public static readonly ScenePlan Plan = ScenePlan.Read();

    public static readonly List<(string Key, string English, string Russian)> Strings = StringRowsFile.ReadEmbedded("tables/strings/story.tsv");
}
