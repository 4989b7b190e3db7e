using Yardling.Engine.UI;

namespace Yardling.Engine.Snapshot;

/// <summary>A sprite drawn over the element's rectangle (the colour alone without a sprite), whole or filled in part.</summary>
public sealed record ImageSnapshot
{
    public string? Sprite { get; set; }
    public ImageType Type { get; set; }
    public FillMethod FillMethod { get; set; }
    public int FillOrigin { get; set; }
    public bool FillClockwise { get; set; }
    public float FillAmount { get; set; }
}
