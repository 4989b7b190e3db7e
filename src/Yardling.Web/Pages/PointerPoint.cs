namespace Yardling.Web.Pages;

/// <summary>A point a pointer went through, at window pixels from the top-left corner, and when, in milliseconds of the page's clock.</summary>
internal sealed record PointerPoint
{
    public float X { get; init; }

    public float Y { get; init; }

    public double? Time { get; init; }
}
