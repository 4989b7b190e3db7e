using System.Text.Json;
using Microsoft.Playwright;

namespace Yardling.Web.Tests.Browser;

/// <summary>The page in the Chromium the other browser tests use, played as the WebDriver browsers are, to set their figures beside Chromium's.</summary>
internal sealed class PlaywrightPage(IBrowserContext context, IPage page) : DrivenPage
{
    public override string BrowserName => "Chromium";

    /// <param name="touch">Whether the window takes fingers as well as the mouse, as a phone's or a tablet's does.</param>
    public static async Task<PlaywrightPage> OpenAsync(BrowserFixture browser, int width, int height, bool touch = false)
    {
        var context = await (await browser.GetAsync()).NewContextAsync(new BrowserNewContextOptions { ViewportSize = new ViewportSize { Width = width, Height = height }, HasTouch = touch });
        context.SetDefaultTimeout(BrowserFixture.PatienceMilliseconds);
        await context.AddInitScriptAsync($"({ErrorCollector})()");
        return new PlaywrightPage(context, await context.NewPageAsync());
    }

    public override async Task GoAsync(string address) => await page.GotoAsync(address);

    public override async Task<JsonElement> EvaluateAsync(string expression) =>
        JsonDocument.Parse(await page.EvaluateAsync<string>($"async () => JSON.stringify(await ({expression}))") ?? "null").RootElement;

    protected override async Task PerformAsync(object[] actions)
    {
        foreach (var source in JsonSerializer.SerializeToElement(actions).EnumerateArray())
        {
            foreach (var action in source.GetProperty("actions").EnumerateArray())
            {
                switch (action.GetProperty("type").GetString())
                {
                    case "pointerMove":
                        await page.Mouse.MoveAsync(action.GetProperty("x").GetInt32(), action.GetProperty("y").GetInt32());
                        break;
                    case "pointerDown":
                        await page.Mouse.DownAsync();
                        break;
                    case "pointerUp":
                        await page.Mouse.UpAsync();
                        break;
                }
            }
        }
    }

    /// <summary>A finger's tap; the page must have been opened for touch.</summary>
    public override Task TapAsync(double x, double y) => page.Touchscreen.TapAsync((float)x, (float)y);

    public override Task PressAsync(string key) => page.Keyboard.PressAsync(key);

    public override Task<byte[]> ScreenshotAsync() => page.ScreenshotAsync();

    public override async ValueTask DisposeAsync() => await context.DisposeAsync();
}
