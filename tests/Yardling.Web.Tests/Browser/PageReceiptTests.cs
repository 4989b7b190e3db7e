using Yardling.Engine.Core;
using Yardling.Engine.UI;
using Yardling.Testing;
using Yardling.Web.Tests.Fixture;

namespace Yardling.Web.Tests.Browser;

/// <summary>What the page sends back for the frames it reads: now and then how far it has read, not a receipt for each.</summary>
[Collection(TestCollections.EngineState)]
public sealed class PageReceiptTests(BrowserFixture browser)
{
    // Counts the page's receipts and the bytes it sends and is sent over its socket.
    private const string CountTheWire =
        """
        () => {
          const wire = window.wire = { receipts: 0, up: 0, down: 0, messages: 0 };
          const send = WebSocket.prototype.send;
          WebSocket.prototype.send = function (data) {
            if (data.startsWith('{"type":"read"')) {
              wire.receipts++;
            }
            wire.up += data.length;
            return send.call(this, data);
          };
          const socket = window.yardling.connection.socket;
          socket.addEventListener('message', (event) => { wire.messages++; wire.down += event.data.length; });
        }
        """;

    [BrowserFact]
    public async Task A_page_that_reads_every_frame_of_a_steady_game_tells_the_host_now_and_then_and_sends_far_less_than_it_gets()
    {
        await using var game = await RunningGame.StartAsync(FixtureScene.Start);
        await using var page = await GamePage.OpenAsync(browser, game);
        // A bar filling steadily: every frame goes to the page, if only as its game time.
        game.Loop.Post(_ =>
        {
            var bar = GameObject.Find("ok")!;
            var image = bar.GetComponent<Image>()!;
            image.type = ImageType.Filled;
            image.fillMethod = FillMethod.Horizontal;
            bar.AddComponent<SteadyFill>();
        });
        await page.Page.WaitForFunctionAsync("() => [...window.yardling.state.elements.values()].some(e => e.name === 'ok' && e.image?.fillRate > 0)");
        await game.HoldFramesAsync();
        // A frame that ended before the hold may still be on its way; the count starts after it.
        var last = await game.AskAsync(runtime => runtime.Clock.FrameCount);
        await page.Page.WaitForFunctionAsync($"() => window.yardling.state.frame >= {last}");
        await page.Page.EvaluateAsync(CountTheWire);

        for (var frame = 0; frame < 240; frame++)
        {
            await game.StepAsync();
            last = await game.AskAsync(runtime => runtime.Clock.FrameCount);
            await page.Page.WaitForFunctionAsync($"() => window.yardling.state.frame >= {last}");
        }

        var wire = await page.Page.EvaluateAsync<Wire>("() => window.wire");
        Assert.Equal(240, wire.Messages);
        Assert.InRange(wire.Receipts, 240 / 8 - 1, 240 / 8 + 1);
        Assert.True(wire.Up * 3 < wire.Down, $"the page sent {wire.Up} bytes for the {wire.Down} it read");
        Assert.Empty(page.Errors);
    }

    private sealed class Wire
    {
        public int Receipts { get; set; }

        public int Up { get; set; }

        public int Down { get; set; }

        public int Messages { get; set; }
    }
}
