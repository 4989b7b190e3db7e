using Yardling.Engine.Mathematics;

namespace Yardling.Game.Core.Records;

/// <summary>
/// One unit of one tool added to or taken from the inventory, and where the change is shown:
/// the inventory panel flies the tool's icon between that point and the tool's cell.
/// </summary>
public class ToolReport
{
    public ToolType tool;

    /// <summary>A world position, or a screen point in pixels when <see cref="isScreenPos"/> is set.</summary>
    public Vector3 pos;
    public bool isScreenPos;

    /// <summary>The unit is taken out of the inventory.</summary>
    public bool remove;

    public ToolReport(ToolType tool, Vector3 pos, bool isScreenPos, bool remove)
    {
        this.tool = tool;
        this.pos = pos;
        this.isScreenPos = isScreenPos;
        this.remove = remove;
    }

    public override string ToString() =>
        "{tool=" + tool.ToString() + ", pos=" + pos.ToString() + ", isScreenPos=" + isScreenPos.ToString() + ", remove=" + remove.ToString() + "}";
}
