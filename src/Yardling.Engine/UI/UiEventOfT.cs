namespace Yardling.Engine.UI;

/// <summary>A notice with a value (an input field's text): the bound calls receive the value when their method takes one.</summary>
public sealed class UiEvent<T>
{
    public List<UiCall> calls = [];

    private Action<T>? listeners;

    public void AddListener(Action<T> listener) => listeners += listener;

    public void RemoveListener(Action<T> listener) => listeners -= listener;

    public void RemoveAllListeners() => listeners = null;

    public void Invoke(T value)
    {
        var current = listeners;
        foreach (var call in calls.ToArray())
        {
            call.Invoke(value);
        }

        current?.Invoke(value);
    }
}
