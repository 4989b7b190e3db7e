using Yardling.Engine.UI;

namespace Yardling.Engine.Snapshot;

/// <summary>
/// A sprite drawn over the element's rectangle (the colour alone without a sprite), whole or
/// filled in part. A fill that changes steadily carries its <see cref="FillRate"/>: it is then
/// <see cref="FillAmount"/> plus the rate times the game time since <see cref="FillSince"/>.
/// </summary>
public sealed record ImageSnapshot
{
    public string? Sprite { get; set; }
    public ImageType Type { get; set; }
    public FillMethod FillMethod { get; set; }
    public int FillOrigin { get; set; }
    public bool FillClockwise { get; set; }
    public float FillAmount { get; set; }

    /// <summary>How much the fill changes a second of game time; none while it stays.</summary>
    public float? FillRate { get; set; }

    /// <summary>The game time at which the fill was <see cref="FillAmount"/>, while it changes.</summary>
    public double? FillSince { get; set; }
}
