namespace Yardling.Engine.UI;

public enum FitMode
{
    /// <summary>The size stays as set.</summary>
    Unconstrained = 0,

    /// <summary>The size follows the content: the rows of a layout group, or the lines of a text.</summary>
    PreferredSize = 1,
}
