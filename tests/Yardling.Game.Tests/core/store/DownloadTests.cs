/*
 * Follows XMLStoreClass.LoadFromURL from request to callback, using the harness in place of a real
 * network. A test registers an answer for an address, starts the load, runs frames and then
 * inspects the results list and the log. The callback is results.Add, so Assert.Single proves that
 * it ran exactly once. Failures arrive as one null result with a logged error, not as an
 * exception.
 */
using Yardling.Engine.Diagnostics;
using Yardling.Game.Core.Records;
using Yardling.Game.Core.Store;
using Yardling.Testing;

namespace Yardling.Game.Tests.Core.Store;

[Collection(TestCollections.EngineState)]
public sealed class DownloadTests : IDisposable
{
    private const string Url = "https://host.test/yardling/resources/mobi.velmora.yardling.localizations.xml";
    private readonly EngineHarness harness = PhoneHarness.Create();
    private readonly List<object?> results = [];

    public void Dispose() => harness.Dispose();

    [Fact]
    public void A_downloaded_record_reaches_the_callback_once_in_a_later_frame()
    {
        // The body starts with a byte order mark, which must not stop the XML from being read.
        harness.Http.Answer(Url + "?133", 200, "\uFEFF<ArrayOfStringLocalized><StringLocalized><key>txt_ok</key><ru>Да</ru></StringLocalized></ArrayOfStringLocalized>");

        XMLStoreClass.LoadFromURL(typeof(List<StringLocalized>), Url + "?133", results.Add);
        // Nothing may arrive inside the call itself; the result needs frames to run, so callers
        // can finish their own setup first.
        Assert.Empty(results);
        harness.RunFrames(3);

        var rows = (List<StringLocalized>)Assert.Single(results)!;
        // The row's text shows en and then ru, and the missing en prints as nothing.
        Assert.Equal("[, Да]", Assert.Single(rows).ToString());
        var line = Assert.Single(harness.Log);
        Assert.Equal(LogLevel.Info, line.Level);
        Assert.StartsWith("data loaded successfully from url=" + Url + "?133 (", line.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(404, "HTTP status 404")]
    [InlineData(500, "HTTP status 500")]
    public void An_error_status_logs_the_request_error_and_calls_back_with_none(int status, string error)
    {
        harness.Http.Answer(Url, status, "<html>gone</html>");

        XMLStoreClass.LoadFromURL(typeof(List<StringLocalized>), Url, results.Add);
        harness.RunFrames(3);

        Assert.Null(Assert.Single(results));
        // The message is that of the request. The body is not parsed, so no second error about bad
        // XML follows.
        Assert.Equal(error, Assert.Single(harness.Log, l => l.Level == LogLevel.Error).Message);
    }

    [Fact]
    public void An_unreachable_host_calls_back_with_none()
    {
        // No answer is registered for the address, which the harness treats as a host that cannot
        // be reached.
        XMLStoreClass.LoadFromURL(typeof(List<StringLocalized>), Url, results.Add);
        harness.RunFrames(3);

        Assert.Null(Assert.Single(results));
        Assert.True(harness.LogContains("cannot reach", LogLevel.Error));
    }

    [Theory]
    [InlineData("<html><body>maintenance</body></html>")]
    [InlineData("not xml")]
    [InlineData("<ArrayOfStringLocalized><StringLocalized>")]
    public void A_body_that_is_not_the_record_logs_an_error_and_calls_back_with_none(string body)
    {
        harness.Http.Answer(Url, 200, body);

        XMLStoreClass.LoadFromURL(typeof(List<StringLocalized>), Url, results.Add);
        harness.RunFrames(3);

        Assert.Null(Assert.Single(results));
        var error = Assert.Single(harness.Log, l => l.Level == LogLevel.Error);
        // List`1 is the .NET name of the generic list type, without its element type.
        Assert.StartsWith("XMLStoreClass.IELoadFromURL error: the data from url=" + Url + " is not a List`1: ", error.Message, StringComparison.Ordinal);
        // The log names the address and the reason but does not repeat what the server sent.
        Assert.DoesNotContain(body, harness.LogText, StringComparison.Ordinal);
    }

    [Fact]
    public void A_download_outlives_the_scene_it_was_started_in()
    {
        harness.Http.Answer(Url, 200, "<ArrayOfStringLocalized />");
        Yardling.Engine.Scenes.Scenes.Registry.Register("location-2", () => """{ "objects": [] }""");

        XMLStoreClass.LoadFromURL(typeof(List<StringLocalized>), Url, results.Add);
        // The scene changes while the load is pending. If the load were tied to an object of the
        // old scene, the callback would never come.
        Assert.True(Yardling.Engine.Scenes.Scenes.LoadScene("location-2"));
        harness.RunFrames(3);

        // An empty list, unlike null, means that the download succeeded.
        Assert.Empty((List<StringLocalized>)Assert.Single(results)!);
    }
}
