using Yardling.Engine.Core;

namespace Yardling.Engine.UI;

/// <summary>
/// Makes its element as tall as its content at every layout: the preferred height of the
/// vertical layout group beside it (its rows, spacing and padding), or of the text beside it.
/// The pivot stays in place, so content pivoted at its top grows downwards.
/// </summary>
public sealed class ContentSizeFitter : Behaviour
{
    public FitMode verticalFit = FitMode.PreferredSize;
}
