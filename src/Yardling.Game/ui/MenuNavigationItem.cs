using Yardling.Engine.Core;
using Yardling.Engine.UI;
using Yardling.Game.Core.Accounts;
using Yardling.Game.Core.Records;
using Yardling.Game.Core.Localization;
using Yardling.Game.Tables;
using Action = Yardling.Game.Story.Action;

namespace Yardling.Game.UI;

/// <summary>
/// One row of the navigation list: the title of a place the player has met, a mark when something
/// can be done there now, and a go button shown only while the row is selected.
/// </summary>
public class MenuNavigationItem : Behaviour
{
    public Text? textTitle;

    /// <summary>The go button; shown only on the selected row.</summary>
    public GameObject? buttonGo;

    /// <summary>The mark shown when something can be done there now.</summary>
    public GameObject? hightlight;

    /// <summary>Called with the row's navigation id by the go button.</summary>
    public System.Action<string>? onGoAction;

    /// <summary>Called with the row's navigation id by a tap on the row.</summary>
    public System.Action<string>? onTapAction;

    public string? navigation_id;

    public string? NavigationId => navigation_id;

    /// <summary>Shows the place of the navigation id: the title of the scene's action there, else of the table's first row with the id.</summary>
    public void Set(string navigation_id, System.Action<string>? onTapAction, System.Action<string>? onGoAction)
    {
        this.navigation_id = navigation_id;
        this.onTapAction = onTapAction;
        this.onGoAction = onGoAction;
        ShowTitle();
        Select(false);
    }

    public void Select(bool isSelected) => buttonGo.Live()?.SetActive(isSelected);

    public void HighLight(bool yes) => hightlight.Live()?.SetActive(yes);

    public void OnTap()
    {
        if (navigation_id is not null)
        {
            onTapAction?.Invoke(navigation_id);
        }
    }

    public void OnGo()
    {
        if (navigation_id is not null)
        {
            onGoAction?.Invoke(navigation_id);
        }
    }

    protected override void Awake() => Select(false);

    protected override void Start() => Account.onLanguageChanged += OnLanguageChanged;

    protected override void OnDestroy() => Account.onLanguageChanged -= OnLanguageChanged;

    private void OnLanguageChanged(Language language)
    {
        if (navigation_id is not null)
        {
            ShowTitle();
        }
    }

    /// <summary>The title of the scene's action at the place, else of the table's first row with the id, in the game's language.</summary>
    private void ShowTitle()
    {
        var row = Action.GetActionOnSceneByNavigationId(navigation_id!)?.action ?? Actions.GetActionByNavigationId(navigation_id!);
        if (textTitle.Live() is { } title)
        {
            title.text = row?.key_title is { } key ? RecordLocalization.GetStringLoc(key).getString() ?? string.Empty : "null";
        }
    }
}
