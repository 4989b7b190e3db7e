using Yardling.Engine.Content;
using Yardling.Engine.Core;
using Yardling.Engine.Diagnostics;
using Yardling.Game.Core.Records;

namespace Yardling.Game.UI;

/// <summary>Hands out the interface's pictures: the coin pictures of the two money currencies and the picture of any tool.</summary>
public class SpritesManager : Behaviour
{
    private static SpritesManager? instance;

    /// <summary>The coin picture of real money.</summary>
    public Sprite? iconReal;

    /// <summary>The coin picture of in-game money.</summary>
    public Sprite? iconIngame;

    /// <summary>The last one made; absent once it is destroyed.</summary>
    public static SpritesManager? Instance { get => instance.Live(); private set => instance = value; }

    [ResetsStaticState]
    internal static void ResetStatics() => instance = null;

    /// <summary>Calls back at once with the tool's packaged picture ("tools/" + its visual id); a missing picture is logged and never called back.</summary>
    public static void RequestToolIcon(int tool_id, Action<Texture>? callback)
    {
        var row = RecordTool.GetTool(tool_id);
        var sprite = row is null ? null : Resources.Load<Sprite>("tools/" + row.visual);
        if (callback is null)
        {
            return;
        }

        if (sprite is null)
        {
            Log.Error("sprite for tool " + ((ToolType)tool_id).ToString() + " not found!");
            return;
        }

        callback(new Texture(sprite.Name, sprite.Width, sprite.Height));
    }

    protected override void Awake() => Instance = this;
}
