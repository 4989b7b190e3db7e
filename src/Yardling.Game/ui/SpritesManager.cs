using Yardling.Engine.Content;
using Yardling.Engine.Core;
using Yardling.Engine.Diagnostics;
using Yardling.Game.Core.Records;

namespace Yardling.Game.UI;

/// <summary>
/// Hands out the interface's pictures: the coins of the two money currencies, set by the scene,
/// and each tool's picture, packaged under "tools/" plus the tool's visual id.
/// </summary>
public class SpritesManager : Behaviour
{
    private const string ToolsFolder = "tools/";

    private static SpritesManager? instance;

    /// <summary>The coin of real money.</summary>
    public Sprite? iconReal;

    /// <summary>The coin of in-game money (kopecks).</summary>
    public Sprite? iconIngame;

    /// <summary>The newest pictures manager; absent once it is destroyed.</summary>
    public static SpritesManager? Instance { get => instance.Live(); private set => instance = value; }

    [ResetsStaticState]
    internal static void ResetStatics() => instance = null;

    /// <summary>The coin of the currency; none for a currency without one.</summary>
    public Sprite? CoinSprite(Currency currency) => currency switch
    {
        Currency.Ingame => iconIngame,
        Currency.Real => iconReal,
        _ => null,
    };

    /// <summary>
    /// Calls back at once with the picture of the tool of this number; a tool without a catalogue
    /// row or a picture is logged and never called back for.
    /// </summary>
    public void RequestToolIcon(int tool_id, Action<Texture>? callback)
    {
        var row = RecordTool.GetTool(tool_id);
        var sprite = row is null ? null : Resources.Load<Sprite>(ToolsFolder + row.visual);
        if (callback is null)
        {
            return;
        }

        if (sprite is null)
        {
            Log.Error("sprite for tool " + (ToolType)tool_id + " not found!");
            return;
        }

        callback(sprite.Texture);
    }

    protected override void Awake() => Instance = this;
}
