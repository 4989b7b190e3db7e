/*
 * Checks that the night yard shows its sky dome and not the camera's plain background. The test
 * takes the yard into the night, turns the camera up and takes a screenshot once that is drawn. A
 * ray cast in the page then finds a point where the dome is the nearest visible mesh, and the
 * screenshot's colour is read at that point.
 */
using System.Text.Json;
using Yardling.Testing;

namespace Yardling.Web.Tests.Browser;

/// <summary>The real yard at night in the browser: the sky dome is drawn behind the houses.</summary>
[Collection(TestCollections.EngineState)]
public sealed class PageSkyTests(BrowserFixture browser)
{
    // A page point whose nearest thing in the world is the named sky dome, or null when the dome is seen nowhere.
    private const string WhereTheSkyShows =
        """
        (name) => {
          const { world } = window.yardling;
          const caster = new world.three.Raycaster();
          for (let y = 4; y < innerHeight / 2; y += 16) {
            for (let x = 4; x < innerWidth; x += 16) {
              caster.setFromCamera({ x: x / innerWidth * 2 - 1, y: 1 - y / innerHeight * 2 }, world.camera);
              const hit = caster.intersectObjects(world.scene.children, true).find(h => h.object.isMesh && h.object.visible);
              if (hit && hit.object.parent.name === name) return [x, y];
            }
          }
          return null;
        }
        """;

    [BrowserFact]
    public async Task The_night_yard_is_drawn_under_its_night_sky()
    {
        var (game, page) = await YardInTheBrowser.OpenAsync(browser);
        await using var running = game;
        await using var shown = page;
        await YardInTheBrowser.GoIntoTheNightAsync(game, page);
        var lookedUp = await YardInTheBrowser.LookUpAsync(game, -6f);
        // Waiting on the frame given by the look upwards keeps the screenshot from showing the
        // camera as it stood before.
        await page.UntilDrawnAfterAsync(lookedUp);

        var png = await page.Page.ScreenshotAsync();
        var point = await page.Page.EvaluateAsync<JsonElement>(WhereTheSkyShows, "night sky");
        DocsPictures.SaveWhenAsked(png, "night-yard.png");

        // The script gives null when no ray meets the dome first, so this must hold before the
        // point is indexed.
        Assert.Equal(JsonValueKind.Array, point.ValueKind);
        var (x, y) = (point[0].GetSingle(), point[1].GetSingle());
        var seen = Screenshot.Read(png).At(x, y);
        var background = await game.AskAsync(_ => Engine.Cameras.Camera.Main!.backgroundColor);
        Assert.False(Screenshot.Near(seen, background, 3), $"at ({x}, {y}) the camera's background shows, not the sky: {seen}");
        // Blue must exceed red and stay under 120: a blue of 60 over a red of 20 passes, a bright
        // 230 fails.
        Assert.True(seen.B > seen.R && seen.B < 120, $"the night sky at ({x}, {y}) is not a dark blue: {seen}");
        Assert.Empty(page.Errors);
    }
}
