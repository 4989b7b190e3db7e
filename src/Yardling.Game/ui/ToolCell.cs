using Yardling.Engine.Animation;
using Yardling.Engine.Content;
using Yardling.Engine.Core;
using Yardling.Engine.Diagnostics;
using Yardling.Engine.Mathematics;
using Yardling.Engine.UI;
using Yardling.Game.Core.Accounts;
using Yardling.Game.Core.Records;

namespace Yardling.Game.UI;

/// <summary>
/// One cell of the inventory panel: a tool's picture, which the player may drag onto the world,
/// and a badge with the count when more than one is held. A cell at count 0 (an arrival still in
/// flight) is invisible; each unit that lands makes the cell pulse. A tap opens the tool's description.
/// The picture carries the tool's name in the player's language, which a screen without the
/// picture's art shows in its place.
/// </summary>
public class ToolCell : Behaviour
{
    /// <summary>The tool's picture; its object carries the draggable element.</summary>
    public RawImage? icon;

    /// <summary>The count badge; optional.</summary>
    public CountDisplay? countDisplay;

    /// <summary>Set by the panel to its drop handler.</summary>
    public System.Action<ToolCell, DragState, Vector2>? onIconDrag;

    /// <summary>The last drag state the picture reported.</summary>
    public DragState currentDragState = DragState.Idle;

    /// <summary>The draggable element of the picture, found when the cell starts.</summary>
    public ObjectDragUI? iconDrag;

    /// <summary>The catalogue row of the cell's tool.</summary>
    public RecordTool? tool;

    /// <summary>Units held.</summary>
    public int count;

    public int GetCount() => count;

    /// <summary>The cell's tool; <see cref="ToolType.NONE"/> without a catalogue row.</summary>
    public ToolType GetToolType() => tool?.type ?? ToolType.NONE;

    public void Add(int count)
    {
        this.count += count;
        RedrawCount();
    }

    public void Set(RecordTool? tool, int count)
    {
        this.tool = tool;
        this.count = count;
        RedrawCount();
        RedrawIcon();
    }

    /// <summary>The badge shows the count above 1; the picture is invisible at 0; a cell that holds any pulses.</summary>
    public void RedrawCount()
    {
        if (countDisplay.Live() is { } badge)
        {
            badge.Set(count);
            badge.GameObject.SetActive(count > 1);
        }

        if (icon.Live() is { } picture)
        {
            var colour = picture.color;
            picture.color = new Color(colour.r, colour.g, colour.b, count > 0 ? 1f : 0f);
        }

        if (count > 0 && GetComponent<Animator>() is { } animator)
        {
            animator.SetTrigger("pulse");
        }
    }

    public void RedrawIcon()
    {
        if (tool is null)
        {
            Log.Error("tool is null in " + Name);
            return;
        }

        SpritesManager.Instance?.RequestToolIcon((int)tool.type, OnIconComplete);
    }

    public void OnIconComplete(Texture tex)
    {
        if (icon.Live() is { } picture)
        {
            picture.texture = tex;
        }
    }

    public void OnIconDrag(DragState state, Vector2 mousePos)
    {
        Log.Info(Name + " OnDrag: state=" + state.ToString() + " pos=" + mousePos.ToString());
        currentDragState = state;
        onIconDrag?.Invoke(this, state, mousePos);
    }

    /// <summary>
    /// Bound to the cell's button: opens the tool's description, closes it when it already shows
    /// this tool, or switches it to this tool once it has closed. Ignored while the picture is
    /// dragged and while the popup opens or closes.
    /// </summary>
    public void OnTap()
    {
        if (currentDragState is not (DragState.Idle or DragState.Release) || MenuToolAbout.Instance is not { } menu)
        {
            return;
        }

        var type = GetToolType();
        if (!menu.IsOn)
        {
            menu.SwitchOn(type);
            return;
        }

        if (menu.IsBusy)
        {
            return;
        }

        if (menu.CurrentTool != type)
        {
            menu.onKillAction = () => menu.SwitchOn(type);
        }

        menu.SwitchOff();
    }

    protected override void Start()
    {
        iconDrag = icon.Live()?.GetComponent<ObjectDragUI>();
        if (iconDrag is not null)
        {
            iconDrag.onDragEvent += OnIconDrag;
        }

        Account.onLanguageChanged += OnLanguageChanged;
    }

    protected override void OnDestroy() => Account.onLanguageChanged -= OnLanguageChanged;

    private void OnLanguageChanged(Language language)
    {
        if (tool is not null && icon.Live()?.texture is { } texture)
        {
            OnIconComplete(texture);
        }
    }
}
