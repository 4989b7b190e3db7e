using Yardling.Engine.Core;
using Yardling.Engine.Diagnostics;

namespace Yardling.Game.Services;

/// <summary>The listener the platform store talks to: it starts the store with the packs and hands purchases on.</summary>
public class IAPProcessor : Behaviour
{
    /// <summary>Starts the store with the packs as consumable products; the store service is not part of this build yet, so it stays not ready.</summary>
    public void Init(List<string> consumableIds) =>
        Log.Info("IAPProcessor.Init: products " + string.Join(", ", consumableIds) + "; the store service is not part of this build yet, so no pack can be bought");
}
