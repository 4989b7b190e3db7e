/*
 * Checks the engine's HTTP requests against a fake transport held by the harness, so no network is
 * involved. A test sets up an answer for an address or holds it open, starts a request, and
 * advances frames or game time until the request completes. Completion is seen through the
 * request's properties, its event, or a routine that waits for it. Failures are reported as error
 * text on the request and not thrown.
 */
using System.Collections;
using Yardling.Engine.Core;
using Yardling.Engine.Net;
using Yardling.Testing;

namespace Yardling.Engine.Tests.Net;

[Collection(TestCollections.EngineState)]
public sealed class HttpTests : IDisposable
{
    private const string Address = "https://example.test/strings.xml";
    private readonly EngineHarness harness = new(typeof(HttpTests).Assembly);

    public void Dispose() => harness.Dispose();

    /// <summary>
    /// Shared by the redirect cases below, which expect it right after the status.
    /// </summary>
    private const string NotFollowed = ": the redirect was not followed (a loop, too many redirects, or an address that is not followed)";

    // The transport follows redirects itself, so a 3xx that comes back is one it gave up on: a
    // redirect loop ends as the last 302 with an empty body.
    [Theory]
    [InlineData(200, false, "")]
    [InlineData(299, false, "")]
    [InlineData(301, true, "HTTP status 301" + NotFollowed)]
    [InlineData(302, true, "HTTP status 302" + NotFollowed)]
    [InlineData(304, true, "HTTP status 304" + NotFollowed)]
    [InlineData(400, true, "HTTP status 400")]
    [InlineData(404, true, "HTTP status 404")]
    [InlineData(503, true, "HTTP status 503")]
    public void A_redirect_that_comes_back_and_a_status_of_400_or_more_are_errors(int status, bool isError, string error)
    {
        harness.Http.Answer(Address, status, "body");

        var request = harness.Runtime.Http.Get(Address);
        // Even a prepared answer arrives with a frame and not inside the Get call, so callers have
        // time to subscribe.
        Assert.False(request.IsDone);
        harness.RunFrame();

        Assert.True(request.IsDone);
        Assert.Equal(isError, request.IsError);
        Assert.Equal(error, request.Error);
        // The body stays readable when the status makes the request an error.
        Assert.Equal("body", request.Text);
    }

    [Fact]
    public void A_request_that_never_answers_times_out_on_the_engine_clock()
    {
        // A held address gives no answer, so nothing but the time-out can finish the request.
        harness.Http.Hold(Address);
        var request = harness.Runtime.Http.Get(Address, timeoutSeconds: 2f);
        var completions = 0;
        request.Completed += _ => completions++;

        // At 1.9 seconds the request is still open; 0.2 more make 2.1, past the limit of 2.
        harness.RunFor(1.9f);
        Assert.False(request.IsDone);
        harness.RunFor(0.2f);

        Assert.True(request.IsError);
        Assert.Equal("the request timed out after 2 seconds", request.Error);
        // Timing out also counts as completion and raises the event exactly once.
        Assert.Equal(1, completions);
    }

    [Fact]
    public void The_default_time_out_is_fifteen_seconds()
    {
        harness.Http.Hold(Address);
        var request = harness.Runtime.Http.Get(Address);
        harness.RunFor(14.9f);
        Assert.False(request.IsDone);
        harness.RunFor(0.2f);
        Assert.True(request.IsError);
    }

    [Fact]
    public void A_body_over_the_size_cap_is_an_error()
    {
        // The body is twice the cap of 1024 bytes, so the request fails although the status is
        // 200.
        harness.Http.Answer(Address, 200, new byte[2048]);
        var request = harness.Runtime.Http.Get(Address, maxBytes: 1024);
        harness.RunFrame();
        Assert.True(request.IsError);
        Assert.Contains("larger than 1024 bytes", request.Error, StringComparison.Ordinal);
    }

    /// <summary>
    /// The first address is well formed but has no prepared answer; the other two are refused
    /// because they aren't web addresses.
    /// </summary>
    [Theory]
    [InlineData("https://unknown.test/x", "cannot reach https://unknown.test/x")]
    [InlineData("file:///etc/passwd", "not a web address: file:///etc/passwd")]
    [InlineData("not an address", "not a web address: not an address")]
    public void Unreachable_and_non_web_addresses_fail(string url, string error)
    {
        var request = harness.Runtime.Http.Get(url);
        harness.RunFrame();
        Assert.True(request.IsError);
        Assert.Equal(error, request.Error);
    }

    [Fact]
    public void A_form_post_sends_its_fields_and_a_routine_can_wait_for_it()
    {
        // The answer echoes the form fields it received, so the response text shows what was
        // actually sent.
        harness.Http.Answer("https://example.test/post", data => new HttpResponseData(200, System.Text.Encoding.UTF8.GetBytes(string.Join("&", data.Form!.Select(f => $"{f.Key}={f.Value}")))));
        var host = new GameObject("host").AddComponent<Waiter>();
        var results = new List<string>();

        host.StartRoutine(Post(results));
        // Leaves frames for the answer to arrive and for the routine to resume after it.
        harness.RunFrames(2);

        Assert.Equal(["a=1&b=two"], results);
        Assert.Equal("POST", harness.Http.Requests.Single().Method);
    }

    [Fact]
    public void An_aborted_request_never_calls_back()
    {
        harness.Http.Hold(Address);
        var request = harness.Runtime.Http.Get(Address);
        var called = false;
        request.Completed += _ => called = true;
        request.Abort();
        // Goes past the default time-out of fifteen seconds, so a late time-out would be caught
        // calling back too.
        harness.RunFor(20f);
        Assert.False(called);
        // Aborting still leaves the request marked as failed, for code that polls instead of
        // subscribing.
        Assert.True(request.IsError);
    }

    private static IEnumerator Post(List<string> results)
    {
        var request = Http.PostForm("https://example.test/post", new Dictionary<string, string> { ["a"] = "1", ["b"] = "two" });
        // Yielding the request itself suspends the routine until it is done, so the text can be
        // read on the next line.
        yield return request;
        results.Add(request.Text);
    }

    /// <summary>
    /// Has no behaviour of its own; a routine just needs a component to run on.
    /// </summary>
    private sealed class Waiter : Behaviour
    {
    }
}
