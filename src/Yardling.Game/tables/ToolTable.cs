using Yardling.Game.Core.Records;
using Yardling.Game.Core.Store;

namespace Yardling.Game.Tables;

/// <summary>The built-in tool catalogue, kept in "tools.xml" beside this file and packaged in the game's assembly.</summary>
internal static class ToolTable
{
    private const string ResourceName = "tables/tools.xml";

    public static List<RecordTool> Load()
    {
        using var stream = typeof(ToolTable).Assembly.GetManifestResourceStream(ResourceName)
            ?? throw new InvalidOperationException("the tool catalogue " + ResourceName + " is not packaged");
        return (List<RecordTool>?)RecordXml.Read(typeof(List<RecordTool>), stream)
            ?? throw new InvalidOperationException("the tool catalogue " + ResourceName + " is empty");
    }
}
