using Yardling.Engine.Core;
using Yardling.Engine.Diagnostics;
using Yardling.Engine.UI;
using Yardling.Game.Core.Accounts;
using Yardling.Game.Services;
using Yardling.Game.World;

namespace Yardling.Game.UI;

/// <summary>
/// The pause popup: quit, restart after a confirmation, write to the makers, and the developer
/// mode. A choice closes the popup and takes effect once the close has ended, so the
/// confirmation or the feedback form never stands on screen together with it.
/// </summary>
public class MenuPause : Menu
{
    private const float DeveloperOnAlpha = 1f;
    private const float DeveloperOffAlpha = 0.3f;
    private const string MailNotSetUpKey = "txt_mail_not_set_up";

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

    /// <summary>The quit button: the game quits once the popup has closed.</summary>
    public void QuitGame() => SwitchOffOnceOpen(Root.Instance is { } root ? root.QuitGame : null);

    /// <summary>The restart button: the confirmation opens once the popup has closed.</summary>
    public void RestartGame() => SwitchOffOnceOpen(Root.Instance is { } root ? root.RestartGame : null);

    /// <summary>
    /// The mail button: the feedback form opens once the popup has closed; when the build has no
    /// mail set up, a message says so instead, with only an OK button: there is nothing to refuse.
    /// </summary>
    public void MailUs()
    {
        if (!MenuEmail.IsMailSetUp)
        {
            SwitchOff(static () => MenuError.Instance?.SwitchOnWithKey(MailNotSetUpKey, static () => { }, null));
            return;
        }

        var email = MenuEmail.Instance;
        if (email is null)
        {
            Log.Warning("MenuPause.MailUs: there is no feedback form to open");
        }

        SwitchOffOnceOpen(email is null ? null : email.EmailUs);
    }

    /// <summary>The developer button: switches the mode at once; the popup stays open.</summary>
    public void SwitchDeveloperMode()
    {
        Account.developerMode = !Account.developerMode;
        UpdateButtonDeveloper();
        Log.Info("developerMode=" + (Account.developerMode ? "True" : "False"));
    }

    /// <summary>The developer button's opacity shows the mode, and the developer objects show only in it.</summary>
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
