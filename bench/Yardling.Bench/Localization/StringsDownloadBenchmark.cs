using System.Text;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Yardling.Engine.Core;
using Yardling.Engine.Platform;
using Yardling.Game;
using Yardling.Game.Core;
using Yardling.Game.Core.Localization;
using Yardling.Game.Core.Records;
using Yardling.Game.Core.Store;
using Yardling.Testing;

namespace Yardling.Bench.Localization;

/// <summary>
/// The frames from a finished strings download to a ready table: the game's own table (taken),
/// a 3 MB table within the size bound, and a well-formed 15.5 MB table over it, refused
/// as it arrives. Goal: no start frame over 50 ms for the refused one.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 10, invocationCount: 1)]
public class StringsDownloadBenchmark
{
    private const string Host = "files.velmora.test";
    private const string Url = "https://" + Host + "/yardling/resources/" + "mobi.velmora.yardling.localizations.xml";

    private byte[] body = [];
    private EngineHarness harness = null!;

    [Params("own table", "3 MB", "15.5 MB")]
    public string Table { get; set; } = "own table";

    [GlobalSetup]
    public void Setup()
    {
        using var scratch = NewHarness();
        List<StringLocalized> rows = Table == "own table" ? [.. RecordLocalization.strsHardcoded] : Rows(Table == "3 MB" ? 3_000_000 : 15_500_000);
        XMLStoreClass.SaveToXml(rows, "table.xml");
        body = File.ReadAllBytes(Path.Combine(scratch.DataFolder, "table.xml"));
        Console.WriteLine($"// {Table}: {body.Length} bytes");
    }

    [IterationSetup]
    public void StartDownload()
    {
        harness = NewHarness();
        File.WriteAllText(Path.Combine(harness.DataFolder, GameSettings.FileName), $$"""{ "web_host": "{{Host}}" }""");
        harness.Http.Answer(Url, 200, body);
        RecordLocalization.Init();
    }

    [IterationCleanup]
    public void Cleanup() => harness.Dispose();

    [Benchmark]
    public void FramesUntilReady() => harness.RunUntil(() => RecordLocalization.IsReady, 5f, "the strings are ready");

    private static EngineHarness NewHarness() => new(
        folder => new EngineOptions { PersistentDataPath = folder, ApplicationName = "YardlingBench", Platform = RuntimePlatform.Android },
        typeof(GameEntry).Assembly);

    /// <summary>About this many bytes of rows the size of the game's own, each a new key with two texts of 60 Cyrillic letters.</summary>
    private static List<StringLocalized> Rows(long bytes)
    {
        var text = new string('т', 60);
        var rows = new List<StringLocalized>();
        for (long size = 0; size < bytes; size += 330)
        {
            rows.Add(new StringLocalized { key = "row-" + rows.Count, en = text, ru = text });
        }

        return rows;
    }
}
