using Yardling.Engine.Core;
using Yardling.Engine.UI;
using Yardling.Game.Core.Accounts;

namespace Yardling.Game.UI;

/// <summary>The pause popup: quit, restart after a confirmation, write to the makers, and the developer mode.</summary>
public class MenuPause : Menu
{
    private const float DeveloperOnAlpha = 1f;
    private const float DeveloperOffAlpha = 0.3f;

    private static MenuPause? instance;

    /// <summary>The developer-mode button; its opacity shows the mode.</summary>
    public CanvasGroup? buttonDeveloper;

    /// <summary>Objects shown only in developer mode.</summary>
    public List<GameObject?>? developerTools;

    /// <summary>The first pause popup registered; absent once it is destroyed.</summary>
    public static MenuPause? Instance { get => instance.Live(); private set => instance = value; }

    [ResetsStaticState]
    internal static new void ResetStatics() => instance = null;

    /// <summary>Brings the developer objects in line with the mode, then opens.</summary>
    public override void SwitchOn()
    {
        UpdateButtonDeveloper();
        base.SwitchOn();
    }

    public void UpdateButtonDeveloper()
    {
        if (buttonDeveloper is not null)
        {
            buttonDeveloper.alpha = Account.developerMode ? DeveloperOnAlpha : DeveloperOffAlpha;
        }

        foreach (var tool in developerTools ?? [])
        {
            tool.Live()?.SetActive(Account.developerMode);
        }
    }

    protected override void Init()
    {
        if (Instance is null)
        {
            Instance = this;
        }
    }
}
