namespace Yardling.Engine.UI;

/// <summary>The element became the event system's selected element.</summary>
public interface ISelectHandler
{
    void OnSelect();
}
