/*
 * Compares the light the page draws with the light the game has at four hours of the evening. For
 * each hour the test sets the game's clock, waits until it has passed that hour, then holds the
 * host on one frame while GameLight.Now records the game's values. With the game standing there,
 * the script reads the three.js scene, and the two readings are compared value by value. The hold
 * ends before the next hour is set, so the host runs again to take the change.
 */
using System.Text.Json;
using Yardling.Engine.Core;
using Yardling.Engine.Rendering;
using Yardling.Game.Core.Accounts;
using Yardling.Game.World;
using Yardling.Testing;
using Color = Yardling.Engine.Mathematics.Color;

namespace Yardling.Web.Tests.Browser;

/// <summary>The yard in the browser as the day clock runs towards the night: the page works out the day's light itself, and draws the game's.</summary>
[Collection(TestCollections.EngineState)]
public sealed class PageDayLightTests(BrowserFixture browser)
{
    // The light the page draws: the sun, the fog, the ambient light and the sky domes it shows, three's colours in linear terms.
    private const string DrawnLight =
        """
        () => {
          const { world, state } = window.yardling;
          const views = [...world.views.values()];
          const sun = views.find(v => v.light?.isDirectionalLight);
          const domes = [];
          for (const view of views) {
            const material = view.mesh?.material;
            if (material && material.side === world.three.BackSide) {
              domes.push([view.group.name, material.uniforms?.opacity?.value ?? material.opacity]);
            }
          }
          const followed = [...state.objects.values()].filter(e => e.follows?.length).map(e => e.name);
          return {
            sun: { color: sun.light.color.toArray(), intensity: sun.light.intensity / Math.PI, shadow: sun.light.shadow.intensity },
            fog: world.scene.fog.color.toArray(),
            ambient: world.ambient.color.toArray(),
            domes,
            followed,
            environmentFollows: (state.environment.follows ?? []).map(f => f.value),
          };
        }
        """;

    [BrowserFact]
    public async Task The_page_draws_the_games_light_at_every_hour_towards_the_night()
    {
        // The locals are disposed in reverse order, so the page closes before the game it is
        // connected to.
        var (game, page) = await YardInTheBrowser.OpenAsync(browser);
        await using var running = game;
        await using var shown = page;

        foreach (var hour in new[] { 17.5f, 18.6f, 20.3f, 20.9f })
        {
            game.Loop.Post(_ => Account.SetDayHour(hour));
            // The clock keeps running after it is set, so a window is accepted: for 18.6, anything
            // from 18.6 up to 18.7. The exact hour need not be known, as the expected light is
            // read from the held frame itself.
            await game.UntilAsync(_ => Account.DayHour >= hour && Account.DayHour < hour + 0.1f, $"the clock runs from {hour}");
            var (light, frame, hold) = await game.HoldAsync(_ => GameLight.Now());
            using (hold)
            {
                // The wait is for a frame later than the one given, so frame - 1 lets the held
                // frame count. While the host is held no newer one would come.
                await page.UntilDrawnAfterAsync(frame - 1);
                var drawn = await page.Page.EvaluateAsync<JsonElement>(DrawnLight);

                // Matching values alone could have been sent by the game. These two checks show
                // that the page holds rules to follow for the sun and the fog colour, and so works
                // them out.
                Assert.Contains("sun", drawn.GetProperty("followed").EnumerateArray().Select(e => e.GetString()));
                Assert.Contains("fogColor", drawn.GetProperty("environmentFollows").EnumerateArray().Select(e => e.GetString()));
                var sun = drawn.GetProperty("sun");
                AssertColor(light.SunColor, sun.GetProperty("color"), $"the sun's colour at {hour}");
                // The script has already divided three's intensity by pi, which puts it on the
                // game's scale.
                Assert.InRange(sun.GetProperty("intensity").GetSingle(), light.SunIntensity - 0.01f, light.SunIntensity + 0.01f);
                Assert.InRange(sun.GetProperty("shadow").GetSingle(), light.SunShadow - 0.01f, light.SunShadow + 0.01f);
                AssertColor(light.Fog, drawn.GetProperty("fog"), $"the fog at {hour}");
                AssertColor(light.Ambient, drawn.GetProperty("ambient"), $"the ambient light at {hour}");
                var domes = drawn.GetProperty("domes").EnumerateArray().ToDictionary(d => d[0].GetString()!, d => d[1].GetSingle());
                // Comparing the sorted names first catches a dome missing or extra on either side,
                // and makes the lookup by name below sure to find its entry.
                Assert.Equal(light.Domes.Keys.Order(), domes.Keys.Order());
                foreach (var (name, alpha) in light.Domes)
                {
                    Assert.True(Math.Abs(domes[name] - alpha) < 0.01f, $"the {name} at {hour} is drawn at alpha {domes[name]}, the game's is {alpha}");
                }
            }
        }

        Assert.Empty(page.Errors);
    }

    private static void AssertColor(Color game, JsonElement drawn, string what)
    {
        // The page reports linear colours, so the game's channels are converted first: a channel
        // of 0.5 becomes about 0.214. Alpha is left out, as three's colour has three components.
        var linear = new[] { game.r, game.g, game.b }.Select(Linear).ToArray();
        var page = drawn.EnumerateArray().Select(c => c.GetSingle()).ToArray();
        Assert.True(linear.Zip(page).All(p => Math.Abs(p.First - p.Second) < 0.01f), $"{what}: the page draws ({string.Join(", ", page)}), the game has ({string.Join(", ", linear)})");
    }

    // The sRGB curve three.js draws the game's colours through.
    private static float Linear(float c) => c < 0.04045f ? c * 0.0773993808f : MathF.Pow((c * 0.9478672986f) + 0.0521327014f, 2.4f);

    private sealed record GameLight(Color SunColor, float SunIntensity, float SunShadow, Color Fog, Color Ambient, Dictionary<string, float> Domes)
    {
        /// <summary>
        /// Runs on the game's side inside the hold, so all the values belong to one frame.
        /// </summary>
        public static GameLight Now()
        {
            // Single throws unless exactly one active light is named "sun".
            var sun = Runtime.Current.Tracked<Light>().Single(l => l.IsActiveAndEnabled && l.GameObject.Name == "sun");
            // Nulls are dropped by OfType, and Distinct keeps a dome listed by several entries
            // from being a duplicate key, on which ToDictionary would throw.
            var domes = GameObject.FindObjectsOfType<DaySky>().SelectMany(s => s.skyies!).Select(k => k.sky.Live()).OfType<GameObject>().Distinct()
                .Where(d => d.ActiveInHierarchy).ToDictionary(d => d.Name, d => d.GetComponent<MeshRenderer>()!.materials[0].color.a);
            return new GameLight(sun.color, sun.intensity, sun.shadowStrength, RenderSettings.FogColor, RenderSettings.AmbientLight, domes);
        }
    }
}
