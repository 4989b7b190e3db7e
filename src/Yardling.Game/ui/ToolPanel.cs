using Yardling.Engine.Core;
using Yardling.Engine.Diagnostics;

namespace Yardling.Game.UI;

/// <summary>
/// The inventory panel: one cell per kind of tool the player holds, rebuilt from the account
/// after every location load and restart. Only the non-local panel registers and listens.
/// </summary>
public class ToolPanel : Behaviour
{
    private static ToolPanel? instance;

    /// <summary>A local panel does not register and ignores the account; the scene sets it off on the inventory panel.</summary>
    public bool isLocal = true;

    /// <summary>The registered inventory panel; absent once it is destroyed.</summary>
    public static ToolPanel? Instance { get => instance.Live(); private set => instance = value; }

    [ResetsStaticState]
    internal static void ResetStatics() => instance = null;

    /// <summary>Without a report, rebuilds the cells from the account; with one, shows that one change.</summary>
    public void SynchAccount(ToolReport? report)
    {
        if (isLocal)
        {
            return;
        }

        Log.Warning("ToolPanel.SynchAccount: the inventory cells are not built yet, so the panel shows nothing (report " + (report?.ToString() ?? "none") + ")");
    }

    protected override void Awake()
    {
        if (!isLocal && Instance is null)
        {
            Instance = this;
        }
    }
}
