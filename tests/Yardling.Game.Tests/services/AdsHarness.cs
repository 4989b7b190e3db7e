using System.Buffers.Binary;
using Yardling.Engine.Content;
using Yardling.Engine.Core;
using Yardling.Engine.Platform;
using Yardling.Game.Core.Store;
using Yardling.Game.Services.Sdk;
using Yardling.Testing;

namespace Yardling.Game.Tests.Services;

/// <summary>
/// A phone without the game's scenes for the ad providers: the game's packaged screens (unless a
/// test wants them missing), stand-in networks that have ads, answer a load in 1 s and run an ad for 5 s,
/// and an analytics service that records.
/// </summary>
internal sealed class AdsHarness : IDisposable
{
    public AdsHarness(bool withScreens = true)
    {
        Harness = new EngineHarness(
            folder => new EngineOptions { PersistentDataPath = folder, ApplicationName = "YardlingTests", Platform = RuntimePlatform.Android, ScreenWidth = 1024, ScreenHeight = 768 },
            typeof(GameEntry).Assembly);
        if (withScreens)
        {
            Harness.Runtime.Resources.AddSource(new EmbeddedResourceSource(typeof(GameEntry).Assembly, "resources/"));
        }

        Network.Fill = true;
        Network.LoadSeconds = 1f;
        Network.AdSeconds = 5f;
        Analytics = RecordingAnalytics.Install();
    }

    public EngineHarness Harness { get; }

    public RecordingAnalytics Analytics { get; }

    public static AdNetworkSimulation Network => AdNetworkSimulation.Current;

    /// <summary>The stand-in networks' open full-screen ad, or none.</summary>
    public static SimulatedAdScreen? AdScreen => GameObject.FindObjectOfType<SimulatedAdScreen>();

    /// <summary>The header of a PNG file of this size: all a picture needs to be taken as one.</summary>
    public static byte[] Png(int width, int height)
    {
        var bytes = new byte[33];
        byte[] signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R'];
        signature.CopyTo(bytes, 0);
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(16), width);
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(20), height);
        return bytes;
    }

    /// <summary>The record as the store scrambles it, the form in which the server sends the ads list.</summary>
    public static byte[] Scrambled(object record)
    {
        const string scratch = "scrambled.scratch";
        XMLStoreClass.SaveToEncrypted(record, scratch);
        var path = XMLStoreClass.getPath() + scratch;
        var bytes = File.ReadAllBytes(path);
        File.Delete(path);
        return bytes;
    }

    public void Dispose() => Harness.Dispose();
}
