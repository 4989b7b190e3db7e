using System.Globalization;
using Xunit.Abstractions;
using Yardling.Game;
using Yardling.Game.UI;
using Yardling.Game.World;
using Yardling.Engine.Scenes;
using Yardling.Testing;

namespace Yardling.Web.Tests.Browser;

/// <summary>
/// Every line of text is drawn at the width the game laid it out, in each engine: WebKit rounds the
/// monospace font's character widths to whole pixels, which at some sizes draws a line several per
/// cent wider or narrower than the game measured it, out of a box it fills.
/// </summary>
[Collection(TestCollections.EngineState)]
public sealed class PageTextWidthTests(VirtualDesktop desktop, BrowserFixture chromium, ITestOutputHelper output) : IClassFixture<VirtualDesktop>
{
    private const int Width = 1280;
    private const int Height = 800;

    /// <summary>How much wider or narrower than laid out a drawn line may be: a hair, far below a character.</summary>
    private const double Tolerance = 0.005;

    // Each shown line: its text and its drawn width over its laid-out width, both in window pixels.
    private const string LineWidthsScript =
        """
        (() => {
          const root = document.getElementById('interface');
          const scale = root.getBoundingClientRect().width / parseFloat(root.style.width);
          return JSON.stringify([...root.querySelectorAll('.line')].filter(row => row.textContent.trim()).map(row => {
            const range = document.createRange();
            range.selectNodeContents(row);
            return { text: row.textContent, ratio: range.getBoundingClientRect().width / (parseFloat(row.dataset.width) * scale) };
          }));
        })()
        """;

    [FirefoxFact]
    public async Task In_Firefox_every_line_is_drawn_at_its_laid_out_width()
    {
        await using var page = await FirefoxPage.OpenAsync(desktop, Width, Height);
        await CheckAsync(page);
    }

    [WebKitFact]
    public async Task In_WebKit_every_line_is_drawn_at_its_laid_out_width()
    {
        await using var page = await WebKitPage.OpenAsync(desktop, Width, Height);
        await CheckAsync(page);
    }

    /// <summary>Upright, the texts are small, where whole pixels per character differ the most from the font's advance.</summary>
    [WebKitFact]
    public async Task In_WebKit_on_a_phone_held_upright_every_line_is_drawn_at_its_laid_out_width()
    {
        await using var page = await WebKitPage.OpenAsync(desktop, 390, 844);
        await CheckAsync(page);
    }

    [BrowserFact]
    public async Task In_Chromium_every_line_is_drawn_at_its_laid_out_width()
    {
        await using var page = await PlaywrightPage.OpenAsync(chromium, Width, Height);
        await CheckAsync(page);
    }

    /// <summary>The welcome over the yard, then the hints and the HUD: texts of several sizes.</summary>
    private async Task CheckAsync(DrivenPage page)
    {
        await using var game = await RunningGame.StartAsync(GameEntry.Start);
        await page.GoAsync(game.Address);
        await page.UntilAsync("window.yardling && yardling.drawnFrame >= 0 && yardling.state.screenWidth === innerWidth");
        await game.UntilAsync(_ => Scenes.ActiveSceneName == "location-1" && MenuMessage.Instance is { isOn: true, isBusy: false } && Darkness.Instance?.state == DarknesState.Clear, "the welcome stands open over the yard");
        await page.UntilAsync($"yardling.drawnFrame >= {await game.AskAsync(r => r.Clock.FrameCount)}");

        var lines = (await page.EvaluateAsync<string>(LineWidthsScript)) is { } json
            ? System.Text.Json.JsonSerializer.Deserialize<List<LineWidth>>(json, new System.Text.Json.JsonSerializerOptions { PropertyNameCaseInsensitive = true })!
            : [];
        var worst = lines.MaxBy(line => Math.Abs(line.Ratio - 1))!;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{page.BrowserName}: {lines.Count} lines, the farthest from its laid-out width drawn at {worst.Ratio:0.0000} of it (\"{worst.Text}\")"));
        Assert.True(lines.Count > 5, "the welcome and the HUD show their texts");
        Assert.All(lines, line => Assert.True(Math.Abs(line.Ratio - 1) <= Tolerance, string.Create(CultureInfo.InvariantCulture, $"{page.BrowserName} draws \"{line.Text}\" at {line.Ratio:0.0000} of its laid-out width")));
        Assert.Empty(await page.ErrorsAsync());
    }

    private sealed record LineWidth(string Text, double Ratio);
}
