namespace Yardling.Engine.UI;

/// <summary>The element stopped being the event system's selected element.</summary>
public interface IDeselectHandler
{
    void OnDeselect();
}
