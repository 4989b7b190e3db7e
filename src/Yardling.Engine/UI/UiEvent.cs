namespace Yardling.Engine.UI;

/// <summary>
/// A notice of an interface element (a button's click): the calls the scene data bound, in order,
/// then the listeners the code added, as they stood when the notice began.
/// </summary>
public sealed class UiEvent
{
    public List<UiCall> calls = [];

    private Action? listeners;

    public void AddListener(Action listener) => listeners += listener;

    public void RemoveListener(Action listener) => listeners -= listener;

    /// <summary>Removes the listeners the code added; the calls of the scene data stay.</summary>
    public void RemoveAllListeners() => listeners = null;

    public void Invoke()
    {
        var current = listeners;
        foreach (var call in calls.ToArray())
        {
            call.Invoke(null);
        }

        current?.Invoke();
    }
}
