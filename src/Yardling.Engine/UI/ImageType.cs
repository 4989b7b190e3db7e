namespace Yardling.Engine.UI;

public enum ImageType
{
    /// <summary>The whole sprite over the whole rectangle.</summary>
    Simple = 0,

    /// <summary>Only the part given by the fill amount is drawn (bars, timers).</summary>
    Filled = 1,
}
