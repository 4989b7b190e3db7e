using Yardling.Engine.Content;
using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;
using Yardling.Engine.UI;
using Yardling.Game.UI;

namespace Yardling.Game.MiniGames;

/// <summary>
/// One loaf slot of the bread tray: a draggable loaf over its shadow, a copy of the loaf left at
/// the slot that fades as the loaf is dragged away.
/// </summary>
public class MiniGameBread_Item : Behaviour
{
    /// <summary>The draggable loaf.</summary>
    public ObjectDragUI? item;

    /// <summary>The copy of the loaf left at the slot.</summary>
    public CanvasGroup? shadow;

    /// <summary>How far the loaf goes before its shadow has faded out.</summary>
    public float shadowFadeDistance = 100f;

    public System.Action<MiniGameBread_Item>? onDragStart;
    public System.Action<MiniGameBread_Item>? onRelease;

    public bool isDragging;
    public bool isBack;
    public MiniGameBreadType breadType;

    public void Set(MiniGameBreadType breadType, Sprite? sprite)
    {
        isDragging = false;
        this.breadType = breadType;
        SetSprite(item.Live()?.GameObject, sprite);
        SetSprite(shadow.Live()?.GameObject, sprite);
        if (shadow.Live() is { } copy)
        {
            copy.alpha = 1f;
        }
    }

    public void OnDragEvent(DragState state, Vector2 pointer)
    {
        switch (state)
        {
            case DragState.Begin:
                onDragStart?.Invoke(this);
                isDragging = true;
                break;
            case DragState.Release:
                onRelease?.Invoke(this);
                isDragging = false;
                break;
            case DragState.Back:
                isBack = true;
                break;
            case DragState.Idle:
                isBack = false;
                break;
        }
    }

    protected override void Start()
    {
        if (item.Live() is { } loaf)
        {
            loaf.onDragEvent += OnDragEvent;
        }
    }

    protected override void OnDestroy()
    {
        if (item.Live() is { } loaf)
        {
            loaf.onDragEvent -= OnDragEvent;
        }
    }

    protected override void Update()
    {
        if ((!isDragging && !isBack) || item.Live() is not { } loaf || shadow.Live() is not { } copy)
        {
            return;
        }

        copy.alpha = 1f - MathF.Min(1f, Vector2.Distance(loaf.StartPosition, loaf.CurrentPosition) / shadowFadeDistance);
    }

    private static void SetSprite(GameObject? holder, Sprite? sprite)
    {
        if (holder?.GetComponent<Image>() is { } image)
        {
            image.sprite = sprite;
        }
    }
}
