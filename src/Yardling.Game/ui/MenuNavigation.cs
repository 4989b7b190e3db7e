using Yardling.Engine.Core;
using Yardling.Engine.Diagnostics;
using Yardling.Engine.Mathematics;
using Yardling.Engine.Timing;
using Yardling.Engine.UI;
using Yardling.Game.Core;
using Yardling.Game.Core.Records;
using Yardling.Game.World;

namespace Yardling.Game.UI;

/// <summary>
/// The navigation list: the places of this location the player has already met, sorted by their
/// titles, each marked when something can be done there now. Tapping a row shows its go button;
/// the go button walks the avatar to the place and closes the list. The rows are drawn again at
/// every opening; rows are copies of a template row, kept for reuse, and spare rows are hidden.
/// A list with no place in it says so.
/// </summary>
public class MenuNavigation : Menu
{
    private static MenuNavigation? instance;

    public MenuNavigationItem? itemTemplate;

    /// <summary>The visible area of the scroll list.</summary>
    public RectTransform? scrollViewPort;

    /// <summary>The scrolled content that holds the rows.</summary>
    public RectTransform? scrollContent;

    /// <summary>Lays the rows out; its spacing counts in the content's height.</summary>
    public VerticalLayoutGroup? itemsLayout;

    public List<MenuNavigationItem> items = [];

    /// <summary>Says that no place is listed yet, shown only while the list is empty; optional.</summary>
    public GameObject? emptyNote;

    /// <summary>The first navigation list registered; absent once it is destroyed.</summary>
    public static MenuNavigation? Instance { get => instance.Live(); private set => instance = value; }

    [ResetsStaticState]
    internal static new void ResetStatics() => instance = null;

    /// <summary>Whether one of the scene's actions of the place shows Ready and can be done now.</summary>
    public static bool IsHightLightRequired(string navigation_id) =>
        NavigationManager.Instance?.GetActionsByNavigation(navigation_id, false)?.Exists(action => action.state == RecordAction.State.Ready && action.IsReadyToDo) == true;

    /// <summary>Draws the rows, then opens.</summary>
    public override void SwitchOn()
    {
        Redraw();
        base.SwitchOn();
    }

    /// <summary>One row for each place met in this location, marked where something can be done; the content is sized two frames later, once the rows are laid out.</summary>
    public void Redraw()
    {
        var ids = NavigationManager.Instance?.CollectNavigationIds() ?? [];
        emptyNote.Live()?.SetActive(ids.Count == 0);
        for (var index = 0; index < Math.Max(ids.Count, items.Count); index++)
        {
            if (index >= ids.Count)
            {
                items[index].GameObject.SetActive(false);
                continue;
            }

            if (Row(index) is not { } row)
            {
                break;
            }

            var id = ids[index];
            row.GameObject.SetActive(true);
            row.Set(id, OnItemTap, OnItemGo);
            var highlight = IsHightLightRequired(id);
            row.HighLight(highlight);
            Log.Info(id + " highlight=" + highlight);
        }

        if (IsActiveAndEnabled)
        {
            StartRoutine(Tools.IEAction(2f * Time.DeltaTime, ResizeScrollContent));
        }
    }

    /// <summary>Makes the content tall enough for the shown rows, and never shorter than the viewport, from its top.</summary>
    public void ResizeScrollContent()
    {
        if (scrollContent.Live() is not { } content)
        {
            return;
        }

        var rowHeight = itemTemplate.Live()?.GetComponent<RectTransform>()?.Rect.height ?? 0f;
        var shown = items.Count(row => row.Live() is not null && row.GameObject.ActiveSelf);
        var height = MathF.Max(scrollViewPort.Live()?.Rect.height ?? 0f, ((itemsLayout.Live()?.spacing ?? 0f) + rowHeight) * shown);
        var top = new Vector2(content.OffsetMax.x, 0f);
        content.OffsetMax = top;
        content.OffsetMin = new Vector2(content.OffsetMin.x, top.y - height);
    }

    /// <summary>Only the tapped row shows its go button.</summary>
    public void OnItemTap(string navigation_id)
    {
        foreach (var row in items)
        {
            row.Live()?.Select(row.navigation_id == navigation_id);
        }
    }

    /// <summary>Walks the avatar to the place and closes the list; a place with no action here leaves the list open.</summary>
    public void OnItemGo(string navigation_id)
    {
        var action = NavigationManager.Instance?.GetActionByNavigation(navigation_id);
        Log.Info("go to " + navigation_id + " action=" + (action?.Name ?? "null"));
        if (action is null)
        {
            return;
        }

        AvatarController.Instance?.OnActionTap(action);
        TutorManager.Instance?.DoneTutor(TutorType.NavigationItem);
        SwitchOffOnceOpen();
    }

    protected override void Init()
    {
        base.Init();
        Instance ??= this;
        itemTemplate.Live()?.GameObject.SetActive(false);
        items = [];
    }

    /// <summary>The row at the index, adding copies of the template under its parent until there is one.</summary>
    private MenuNavigationItem? Row(int index)
    {
        while (items.Count <= index && itemTemplate.Live() is { } template)
        {
            var copy = GameObject.Instantiate(template.GameObject, template.Transform.Parent).GetComponent<MenuNavigationItem>()!;
            copy.GameObject.SetActive(true);
            items.Add(copy);
        }

        return index < items.Count ? items[index] : null;
    }
}
