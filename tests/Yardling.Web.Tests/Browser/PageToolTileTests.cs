/*
 * Gives the player tools in a running game and measures in the browser how their names are drawn
 * on the inventory tiles. Both tests wait for the yard to fade in, change the account through the
 * game, then wait for the labels to appear in the page before measuring. The two scripts return
 * JSON that is read into the records at the end: one counts the lines each word takes, the other
 * measures how far words reach past the tile.
 */
using System.Text.Json;
using Yardling.Game;
using Yardling.Game.Core.Accounts;
using Yardling.Game.Core.Records;
using Yardling.Testing;

namespace Yardling.Web.Tests.Browser;

/// <summary>A tool in the inventory panel on a phone held upright, drawn as a tile without art: it says the tool's name in the player's language, broken between words.</summary>
[Collection(TestCollections.EngineState)]
public sealed class PageToolTileTests(BrowserFixture browser)
{
    // The tile labels of the inventory panel, each with the number of lines every word of it takes.
    private const string TileWordsScript =
        """
        () => JSON.stringify([...document.querySelectorAll('#interface .tile-label')].map(label => {
          const text = label.firstChild;
          const lines = [];
          for (const match of label.textContent.matchAll(/\S+/g)) {
            const range = document.createRange();
            range.setStart(text, match.index);
            range.setEnd(text, match.index + match[0].length);
            lines.push(new Set([...range.getClientRects()].map(r => Math.round(r.top))).size);
          }
          return { text: label.textContent, lines };
        }))
        """;

    // Each tile label: its text, and how far its drawn words reach past the tile on each side, in window pixels.
    private const string TileOverrunScript =
        """
        () => JSON.stringify([...document.querySelectorAll('#interface .tile-label')].map(label => {
          const range = document.createRange();
          range.selectNodeContents(label);
          const tile = label.parentElement.getBoundingClientRect();
          const words = [...range.getClientRects()];
          const overrun = Math.max(0, ...words.map(r => Math.max(tile.left - r.left, r.right - tile.right, tile.top - r.top, r.bottom - tile.bottom)));
          return { text: label.textContent, overrun };
        }))
        """;

    // "Бутылка из-под лимонада" and "Трёхлитровая банка": the longest words of the tools' names.
    private static readonly ToolType[] LongNamedTools = [ToolType.Bottle_1, ToolType.Bottle_2, ToolType.Bottle_Milk, ToolType.Jar];

    /// <summary>
    /// The sizes cover phones upright and on their side and a desktop window. Widths under 1024 are
    /// opened as touch pages, so only the 1280 case uses a mouse.
    /// </summary>
    [BrowserTheory]
    [InlineData(360, 640)]
    [InlineData(390, 844)]
    [InlineData(844, 390)]
    [InlineData(1280, 800)]
    public async Task A_long_tool_name_fits_its_tile_with_no_word_cut_at_any_window_size(int width, int height)
    {
        await using var game = await RunningGame.StartAsync(GameEntry.Start);
        await using var page = await GamePage.OpenAsync(browser, game, width, height, touch: width < 1024);
        await game.UntilAsync(_ => Yardling.Game.World.Location.currentLocation is not null && Yardling.Game.World.Darkness.Instance?.state == Yardling.Game.World.DarknesState.Clear, "the yard has faded in");

        // The account is changed inside the game through AskAsync, and awaiting its answer means
        // the language and tools are set before the page is watched. The returned true only serves
        // as that answer.
        await game.AskAsync(_ =>
        {
            Account.SetLanguage(Language.Russian);
            foreach (var tool in LongNamedTools)
            {
                Account.AddTool(tool, true);
            }

            return true;
        });
        // Waits for exactly one label per added tool, four in all. This also keeps the checks
        // below from running over an empty list, which Assert.All would accept.
        await page.Page.WaitForFunctionAsync("(count) => document.querySelectorAll('#interface .tile-label').length === count", LongNamedTools.Length);

        var tiles = JsonSerializer.Deserialize<List<TileOverrun>>(await page.Page.EvaluateAsync<string>(TileOverrunScript), new JsonSerializerOptions { PropertyNameCaseInsensitive = true })!;
        // Overrun is the largest reach past any side and is zero when all words lie inside. Less
        // than half a pixel is tolerated for fractional layout: a word ending at 100.4 in a tile
        // ending at 100 passes, one ending at 100.6 fails.
        Assert.All(tiles, tile => Assert.True(tile.Overrun < 0.5, $"\"{tile.Text}\" runs {tile.Overrun:0.#} px past its tile at {width} x {height}"));
        // A word's line count is the number of distinct rounded tops among its rectangles. Words
        // are split at white space only, so "из-под" is one word, and a break after its hyphen
        // counts 2 and fails.
        var words = JsonSerializer.Deserialize<List<TileWords>>(await page.Page.EvaluateAsync<string>(TileWordsScript), new JsonSerializerOptions { PropertyNameCaseInsensitive = true })!;
        Assert.All(words, tile => Assert.All(tile.Lines, lines => Assert.Equal(1, lines)));
    }

    /// <summary>
    /// The same tool is shown in both languages, so the expected name depends on the language
    /// alone.
    /// </summary>
    [BrowserTheory]
    [InlineData(Language.Russian, "Бутылка из-под лимонада")]
    [InlineData(Language.English, "Lemonade bottle")]
    public async Task A_tool_tile_without_art_says_the_tools_name_in_the_players_language_with_no_word_broken(Language language, string name)
    {
        await using var game = await RunningGame.StartAsync(GameEntry.Start);
        await using var page = await GamePage.OpenAsync(browser, game, 390, 844, touch: true);
        await game.UntilAsync(_ => Yardling.Game.World.Location.currentLocation is not null && Yardling.Game.World.Darkness.Instance?.state == Yardling.Game.World.DarknesState.Clear, "the yard has faded in");

        await game.AskAsync(_ =>
        {
            Account.SetLanguage(language);
            Account.AddTool(ToolType.Bottle_1, true);
            return true;
        });
        // Matches the whole label text, so the wait ends only once the name is drawn in the chosen
        // language.
        await page.Page.WaitForFunctionAsync("(name) => [...document.querySelectorAll('#interface .tile-label')].some(l => l.textContent === name)", name);

        var tiles = JsonSerializer.Deserialize<List<TileWords>>(await page.Page.EvaluateAsync<string>(TileWordsScript), new JsonSerializerOptions { PropertyNameCaseInsensitive = true })!;
        // Exactly one tile may carry the name. "Бутылка из-под лимонада" yields three counts,
        // which must be 1, 1, 1; the name may wrap between words but not inside one.
        var tile = Assert.Single(tiles, tile => tile.Text == name);
        Assert.All(tile.Lines, lines => Assert.Equal(1, lines));
        // No label may show a text beginning with "tool-" in place of a readable name.
        Assert.DoesNotContain(tiles, other => other.Text.StartsWith("tool-", StringComparison.Ordinal));
    }

    /// <summary>
    /// Filled from the script's lower-case text and lines keys, which is why the reader ignores
    /// case. Renaming a property here means renaming the key in the script.
    /// </summary>
    private sealed record TileWords(string Text, List<int> Lines);

    /// <summary>
    /// Overrun is in window pixels and never negative, since the script takes the maximum with 0.
    /// </summary>
    private sealed record TileOverrun(string Text, double Overrun);
}
