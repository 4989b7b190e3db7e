using Yardling.Engine.Content;
using Yardling.Game.Core;
using Yardling.Game.Core.Localization;
using Yardling.Game.Core.Records;
using Yardling.Game.Core.Store;
using Yardling.Game.Tests.Core.Store;
using Yardling.Testing;

namespace Yardling.Game.Tests.Core.Localization;

/// <summary>A phone harness whose game downloads its strings from a test host, with the three sources of the table at hand.</summary>
internal sealed class StringsFixture : IDisposable
{
    public const string Host = "files.velmora.test";
    public const string Folder = "https://" + Host + "/yardling/resources/";
    public const string Url = Folder + "mobi.velmora.yardling.localizations.xml";

    public StringsFixture()
    {
        Harness = PhoneHarness.Create();
        File.WriteAllText(Path.Combine(Harness.DataFolder, GameSettings.FileName), $$"""{ "web_host": "{{Host}}" }""");
    }

    public EngineHarness Harness { get; }

    public string CachePath => Path.Combine(Harness.DataFolder, RecordLocalization.FileName);

    /// <summary>A strings file of rows given as "key|English|Russian".</summary>
    public static string Xml(params string[] rows) => RecordXml.ToText(Rows(rows));

    public static List<StringLocalized> Rows(params string[] rows) =>
    [
        .. rows.Select(row => row.Split('|')).Select(cells => new StringLocalized { key = cells[0], en = cells[1], ru = cells[2] }),
    ];

    public void Download(params string[] rows) => Harness.Http.Answer(Url, 200, Xml(rows));

    /// <summary>A cache that this build wrote.</summary>
    public void Cache(params string[] rows)
    {
        XMLStoreClass.SaveToXml(Rows(rows), RecordLocalization.FileName);
        File.WriteAllText(CachePath + ".build", RecordLocalization.ThisBuildStamp);
    }

    /// <summary>A cache that another build wrote: stamped with its own build, or, from builds before stamps, not at all.</summary>
    public void CacheOfAnotherBuild(string? stamp, params string[] rows)
    {
        XMLStoreClass.SaveToXml(Rows(rows), RecordLocalization.FileName);
        if (stamp is not null)
        {
            File.WriteAllText(CachePath + ".build", stamp);
        }
    }

    /// <summary>The settings file without a web host.</summary>
    public void NoWebHost() => File.WriteAllText(Path.Combine(Harness.DataFolder, GameSettings.FileName), "{ }");

    public void Package(string xml) => Harness.Runtime.Resources.Register("xml/mobi", new TextAsset("mobi", xml));

    /// <summary>Starts the table and runs frames until it is ready.</summary>
    public void Load()
    {
        RecordLocalization.Init();
        Harness.RunUntil(() => RecordLocalization.IsReady, 20f, "the string table is ready");
    }

    /// <summary>The text the key shows in the language.</summary>
    public static string? Text(string key, Language language)
    {
        if (Account.record is null)
        {
            Account.Init();
        }

        Account.language = language;
        return RecordLocalization.GetStringLoc(key).getString();
    }

    public void Dispose() => Harness.Dispose();
}
