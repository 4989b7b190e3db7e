using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;
using Yardling.Engine.Platform;
using Yardling.Engine.UI;

namespace Yardling.Game.UI;

/// <summary>
/// Makes room on tall screens (taller than 1.78 times their width): the panel's top edge comes
/// down 60 units and its bottom edge up 75, clear of notches and the gesture bar. Other screens
/// keep the scene's edges. A screen that changes its size (a phone turned, a page opened after
/// the game started) is laid out again.
/// </summary>
public class ResizeController : Behaviour
{
    public const float dYTop = 60f;
    public const float dYBottom = 75f;
    public const float minRate = 1.78f;

    public Vector2 baseOffsetMin;
    public Vector2 baseOffsetMax;

    private RectTransform? _rect;
    private (int Width, int Height) laidOutFor;

    /// <summary>The screen's height over its width.</summary>
    public static float Rate => App.ScreenHeight / (float)App.ScreenWidth;

    private RectTransform Rect => _rect ??= GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    public virtual void Resize()
    {
        var tall = Rate > minRate;
        Rect.OffsetMin = tall ? baseOffsetMin + new Vector2(0f, dYBottom) : baseOffsetMin;
        Rect.OffsetMax = tall ? baseOffsetMax - new Vector2(0f, dYTop) : baseOffsetMax;
    }

    protected override void Start()
    {
        baseOffsetMin = Rect.OffsetMin;
        baseOffsetMax = Rect.OffsetMax;
        LayOut();
    }

    protected override void Update()
    {
        if (laidOutFor != (App.ScreenWidth, App.ScreenHeight))
        {
            LayOut();
        }
    }

    private void LayOut()
    {
        laidOutFor = (App.ScreenWidth, App.ScreenHeight);
        Resize();
    }
}
