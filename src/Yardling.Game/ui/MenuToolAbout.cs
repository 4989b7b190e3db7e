using Yardling.Engine.Core;
using Yardling.Game.Core.Localization;
using Yardling.Game.Core.Records;

namespace Yardling.Game.UI;

/// <summary>The popup that describes one tool of the inventory.</summary>
public class MenuToolAbout : Menu
{
    private static MenuToolAbout? instance;

    /// <summary>The tool described.</summary>
    public ToolType tool;

    /// <summary>The first tool description popup registered; absent once it is destroyed.</summary>
    public static MenuToolAbout? Instance { get => instance.Live(); private set => instance = value; }

    public ToolType CurrentTool => tool;

    [ResetsStaticState]
    internal static new void ResetStatics() => instance = null;

    /// <summary>Opens with the tool's description, or with "no information" for a tool the catalogue lacks; no buttons show.</summary>
    public void SwitchOn(ToolType tool)
    {
        this.tool = tool;
        var key = RecordTool.GetTool(tool)?.key_about ?? "txt_no_info";
        SwitchOn(RecordLocalization.getStringLoc(key).getString(), null, null);
    }

    protected override void Init() => Instance ??= this;
}
