using Yardling.Engine.Core;
using Yardling.Game.Core.Records;

namespace Yardling.Game.UI;

/// <summary>The description of an inventory tool, with no buttons: the tool's cell opens and closes it.</summary>
public class MenuToolAbout : Menu
{
    private const string NoInfoKey = "txt_no_info";

    private static MenuToolAbout? instance;

    /// <summary>The tool described.</summary>
    public ToolType tool;

    /// <summary>The first tool-description popup registered; absent once it is destroyed.</summary>
    public static MenuToolAbout? Instance { get => instance.Live(); private set => instance = value; }

    public ToolType CurrentTool => tool;

    [ResetsStaticState]
    internal static new void ResetStatics() => instance = null;

    /// <summary>Describes the tool, or says there is no information on a tool the catalogue lacks.</summary>
    public void SwitchOn(ToolType tool)
    {
        this.tool = tool;
        var row = RecordTool.GetTool(tool);
        var text = PopupTexts.Localized(row is null ? NoInfoKey : row.key_about);
        SwitchOn(text, null, null);
    }

    protected override void Init()
    {
        if (Instance is null)
        {
            Instance = this;
        }
    }
}
