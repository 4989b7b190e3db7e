using System.Xml.Serialization;
using Yardling.Game.Tables;

namespace Yardling.Game.Core.Records;

/// <summary>
/// One row of the tool catalogue: a tool and its visual id, which names its icon ("tools/" +
/// visual), its description ("txt-about-" + visual) and the tool in the developer console.
/// </summary>
[Serializable]
public class RecordTool
{
    public ToolType type;
    public string? visual;

    /// <summary>The catalogue, one row per tool in table order; shared, so callers do not change it.</summary>
    public static List<RecordTool> tools { get; } = ToolTable.Load();

    /// <summary>The string key of the tool's description.</summary>
    [XmlIgnore]
    public string key_about => "txt-about-" + visual;

    /// <summary>The string key of the tool's name, which a picture without art shows in its place.</summary>
    [XmlIgnore]
    public string key_name => "txt-name-" + visual;

    /// <summary>The first row whose tool has this number; none when there is none.</summary>
    public static RecordTool? GetTool(int type_int) => tools.Find(tool => (int)tool.type == type_int);

    /// <summary>The first row of this tool; none for <see cref="ToolType.NONE"/>, <see cref="ToolType.UNKNOWN"/> and any value without a row.</summary>
    public static RecordTool? GetTool(ToolType type) => tools.Find(tool => tool.type == type);

    /// <summary>The first row whose visual id is exactly this text (case counts).</summary>
    public static RecordTool? GetTool(string visual) => tools.Find(tool => string.Equals(tool.visual, visual, StringComparison.Ordinal));
}
