using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;
using Yardling.Engine.UI;

namespace Yardling.Game.UI;

/// <summary>
/// A part of a popup that stands in one of two places across: where the popup was made, beside a
/// part that may be hidden (an OK button beside Cancel, a label beside coins), or, alone, where it
/// looks centred without that part.
/// </summary>
internal sealed class PlaceAcross(RectTransform part, float alone)
{
    private readonly float beside = part.AnchoredPosition.x;

    /// <summary>The OK button of a popup: alone it stands in the middle, between its place and Cancel's.</summary>
    public static PlaceAcross? OkBeside(GameObject? ok, GameObject? cancel) =>
        ok.Live()?.GetComponent<RectTransform>() is { } okPlace && cancel.Live()?.GetComponent<RectTransform>() is { } cancelPlace
            ? new PlaceAcross(okPlace, (okPlace.AnchoredPosition.x + cancelPlace.AnchoredPosition.x) / 2f)
            : null;

    public void Place(bool isAlone) => part.AnchoredPosition = new Vector2(isAlone ? alone : beside, part.AnchoredPosition.y);
}
