using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;
using Yardling.Engine.UI;
using Yardling.Game.Core.Accounts;
using Yardling.Game.UI;

namespace Yardling.Game.World;

/// <summary>
/// The clock on the screen: a bar filled over the 24 hours of the day, the hour as "17:15",
/// marks where the day begins (6:00) and ends (21:00), and a warning during the last half hour
/// before the night. It redraws from the account's hour every frame.
/// </summary>
public class DayTimeDisplay : ProgressBar
{
    private const float HoursOfDay = 24f;
    private const float DayEndHour = 21f;
    private const float DayFromRate = 6f / HoursOfDay;
    private const float DayToRate = DayEndHour / HoursOfDay;

    /// <summary>Filled by hour / 24; the reference rectangle of the two marks.</summary>
    public Image? progress;

    /// <summary>The hour as text; required.</summary>
    public Text? textHour;

    /// <summary>The mark at 6:00; it shares the bar's parent and anchoring.</summary>
    public RectTransform? dayFromPointer;

    /// <summary>The mark at 21:00; it shares the bar's parent and anchoring.</summary>
    public RectTransform? dayToPointer;

    /// <summary>How long before 21:00 the warning shows, in game hours.</summary>
    public float dayEndIndicatorHours = 0.5f;

    /// <summary>The warning that the night is near.</summary>
    public GameObject? dayEndIndicator;

    /// <summary>Where the mark at 6:00 stands.</summary>
    public Vector2 DayFromPointerPosition => PointerPosition(DayFromRate);

    /// <summary>Where the mark at 21:00 stands.</summary>
    public Vector2 DayToPointerPosition => PointerPosition(DayToRate);

    public static int Hours(float hour) => (int)MathF.Floor(hour);

    /// <summary>The whole minutes past the hour; the seconds are cut, not rounded.</summary>
    public static int Mins(float hour) => (int)MathF.Floor((hour - Hours(hour)) * 60f);

    /// <summary>The number with a leading "0" when it has one digit.</summary>
    public static string IntToString(int i) => i <= 9 ? "0" + i : i.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The bar's text and colours, then the hour, the fill and the warning, from the account's hour.</summary>
    public override void Redraw()
    {
        base.Redraw();
        var h = Account.DayHour;
        if (textHour is not null)
        {
            textHour.text = Hours(h).ToString(System.Globalization.CultureInfo.InvariantCulture) + ":" + IntToString(Mins(h));
        }

        if (progress is not null)
        {
            progress.fillAmount = h / HoursOfDay;
        }

        dayEndIndicator.Live()?.SetActive(h < DayEndHour && DayEndHour - h < dayEndIndicatorHours);
    }

    protected override void Start()
    {
        if (dayFromPointer is not null)
        {
            dayFromPointer.AnchoredPosition = DayFromPointerPosition;
        }

        if (dayToPointer is not null)
        {
            dayToPointer.AnchoredPosition = DayToPointerPosition;
        }

        Set(Account.DayHour, HoursOfDay);
    }

    /// <summary>Follows the account's hour; no timed change of the bar runs on the clock.</summary>
    protected override void Update() => Set(Account.DayHour);

    /// <summary>A quarter of the bar's width left of its anchor is 6:00 (6 / 24), three eighths right of it 21:00.</summary>
    private Vector2 PointerPosition(float rate)
    {
        if (progress is null)
        {
            return Vector2.Zero;
        }

        var rectangle = progress.RectTransform;
        var width = rectangle.Rect.width;
        return rectangle.AnchoredPosition + new Vector2(width * rate - width * 0.5f, 0f);
    }
}
