using Yardling.Engine.Core;
using Yardling.Engine.Diagnostics;

namespace Yardling.Engine.UI;

/// <summary>A call bound by scene data: the method of this name on this behaviour, as a button's "OnOk" on its menu.</summary>
public sealed class UiCall
{
    public Behaviour? target;
    public string method = string.Empty;

    internal void Invoke(object? argument)
    {
        var behaviour = target.Live();
        if (behaviour is null)
        {
            return;
        }

        if (!MessageTable.Invoke(behaviour, method, argument))
        {
            Log.Error($"{behaviour.GetType().Name} on {behaviour.Name} has no method {method} for an interface event");
        }
    }
}
