using Yardling.Engine.Core;
using Yardling.Engine.Platform;
using Yardling.Game.Core;
using Yardling.Testing;

namespace Yardling.Game.Tests.Core.Store;

/// <summary>A harness that runs as a phone, so the store keeps its files in the harness's data folder.</summary>
internal static class PhoneHarness
{
    public static EngineHarness Create() => new(
        folder => new EngineOptions { PersistentDataPath = folder, ApplicationName = "YardlingTests", Platform = RuntimePlatform.Android },
        typeof(Money).Assembly);
}
