/*
 * Checks that the page goes on using the programs, meshes and materials it has while the look of
 * things changes. One test walks the game's clock through the dusk, the other changes the colour
 * and alpha of a single box. Both wait for the fade to clear, take a first reading, make a change
 * in the game, wait until the page has drawn it and read again. The scripts keep what they have
 * seen on the page's window object, so the readings of a test must come from the same page without
 * a reload.
 */
using System.Text.Json;
using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;
using Yardling.Engine.Rendering;
using Yardling.Engine.Scenes;
using Yardling.Game.Core.Accounts;
using Yardling.Testing;

namespace Yardling.Web.Tests.Browser;

/// <summary>
/// The yard in the browser through the dusk: the light and the sky change every frame, and the page
/// draws them with the programs it built while the yard faded in, linking none in play.
/// </summary>
[Collection(TestCollections.EngineState)]
public sealed class PageProgramsTests(BrowserFixture browser)
{
    /// <summary>The dusk as the game has it, from late afternoon to the last hour of the day yard.</summary>
    private const float DuskFrom = 17.5f;
    private const float DuskTo = 20.75f;
    /// <summary>
    /// Quarters are exact in a float, so adding them up lands on 20.75 itself and the last hour is
    /// read: 13 readings from 17.75 on, after the first at 17.5.
    /// </summary>
    private const float HourStep = 0.25f;

    // The programs three.js holds (each of them linked once), and the sky domes' meshes and materials so far.
    private const string WhatIsDrawn =
        """
        () => {
          const { world } = window.yardling;
          const domes = [...world.views].filter(([, v]) => v.mesh?.userData.sky);
          window.domesSeen ??= new Map();
          for (const [id, view] of domes) {
            const seen = window.domesSeen.get(id) ?? { meshes: new Set(), materials: new Set() };
            seen.meshes.add(view.mesh);
            seen.materials.add(view.mesh.material);
            window.domesSeen.set(id, seen);
          }
          return {
            programs: world.renderer.info.programs.map(p => p.id).sort((a, b) => a - b),
            domes: window.domesSeen.size,
            domesNow: domes.map(([id, v]) => `${id} ${v.group.name} ${v.mesh.visible} ${v.mesh.material.uniforms.opacity.value}`).join('; '),
            domeMeshes: [...window.domesSeen.values()].reduce((sum, s) => sum + s.meshes.size, 0),
            domeMaterials: [...window.domesSeen.values()].reduce((sum, s) => sum + s.materials.size, 0),
          };
        }
        """;

    [BrowserFact]
    public async Task Through_the_dusk_the_page_links_no_program_and_keeps_its_sky()
    {
        var (game, page) = await YardInTheBrowser.OpenAsync(browser);
        await using var running = game;
        await using var shown = page;
        // Programs are still being built during the fade, so a first reading taken earlier would
        // lack some and the later ones would seem to have added them.
        await page.UntilFadeClearAsync();
        var first = await DrawnAtHourAsync(game, page, DuskFrom);

        var hours = new List<(float Hour, JsonElement Drawn)>();
        for (var hour = DuskFrom + HourStep; hour <= DuskTo; hour += HourStep)
        {
            hours.Add((hour, await DrawnAtHourAsync(game, page, hour)));
        }

        // The readings can be compared only within one scene: had the game moved on to another,
        // its programs and domes would be different ones.
        Assert.Equal("location-1", await game.AskAsync(_ => Scenes.ActiveSceneName));
        var programs = Programs(first);
        // The ids come sorted, so a program added or dropped makes the sequences differ, and the
        // message names the hour at which it happened.
        Assert.All(hours, seen => Assert.True(programs.SequenceEqual(Programs(seen.Drawn)), $"at {seen.Hour} the page holds programs [{string.Join(", ", Programs(seen.Drawn))}], at {DuskFrom} [{string.Join(", ", programs)}]"));
        // The page adds to its record of domes at each reading, so the last one covers the whole
        // dusk.
        var last = hours[^1].Drawn;
        // Without a dome the two comparisons below would be 0 against 0 and pass with no sky at
        // all.
        Assert.True(last.GetProperty("domes").GetInt32() >= 1, "no sky dome is drawn at dusk");
        // Two domes that keep their meshes count 2 and 2; replacing one mesh once makes it 2 and
        // 3. The message lists the domes of each hour to show where that happened.
        Assert.True(last.GetProperty("domes").GetInt32() == last.GetProperty("domeMeshes").GetInt32(), string.Join("\n", hours.Select(h => $"{h.Hour}: {h.Drawn.GetProperty("domesNow")}")));
        Assert.Equal(last.GetProperty("domes").GetInt32(), last.GetProperty("domeMaterials").GetInt32());
        Assert.Empty(page.Errors);
    }

    [BrowserFact]
    public async Task A_thing_that_changes_colour_and_alpha_keeps_its_mesh_and_its_material()
    {
        var (game, page) = await YardInTheBrowser.OpenAsync(browser);
        await using var running = game;
        await using var shown = page;
        await page.UntilFadeClearAsync();
        // The box is chosen once and then followed by its id. Choosing again after the fade to
        // alpha 0.4 would give another box, since only opaque ones qualify.
        var id = await game.AskAsync(_ => Thing()!.GameObject.InstanceId);
        var before = await LookAsync(page, id);

        await ChangeAsync(game, page, id, new Color(0.9f, 0.2f, 0.1f, 1f));
        var recoloured = await LookAsync(page, id);
        await ChangeAsync(game, page, id, new Color(0.9f, 0.2f, 0.1f, 0.4f));
        var faded = await LookAsync(page, id);
        await ChangeAsync(game, page, id, new Color(0.2f, 0.9f, 0.1f, 1f));
        var shownAgain = await LookAsync(page, id);

        Assert.Equal(before.Mesh, recoloured.Mesh);
        Assert.Equal(before.Mesh, faded.Mesh);
        Assert.Equal(before.Mesh, shownAgain.Mesh);
        // The material is compared from the first recolouring on, so that change may still give
        // the box a new one; its mesh has to stay the same from the start.
        Assert.Equal(recoloured.Material, faded.Material);
        Assert.Equal(recoloured.Material, shownAgain.Material);
        Assert.Equal((0.9f, 0.4f, true), (faded.Red, faded.Opacity, faded.Transparent));
        Assert.Equal((0.2f, 1f, false), (shownAgain.Red, shownAgain.Opacity, shownAgain.Transparent));
        Assert.Equal(before.Programs, shownAgain.Programs);
        Assert.Empty(page.Errors);
    }

    private static IReadOnlyList<int> Programs(JsonElement drawn) =>
        [.. drawn.GetProperty("programs").EnumerateArray().Select(p => p.GetInt32())];

    /// <summary>Sets the game's clock to the hour, lets it run on a second of game time and gives what the page drew then.</summary>
    private static async Task<JsonElement> DrawnAtHourAsync(RunningGame game, GamePage page, float hour)
    {
        // The hour is set and the frame counted in one call, so the count belongs to the moment of
        // the change and the wait below is measured from it.
        var set = await game.AskAsync(runtime =>
        {
            Account.SetDayHour(hour);
            return runtime.Clock.FrameCount;
        });
        await page.DrawnOnAsync(set + Yardling.Web.Loop.GameLoop.FramesPerSecond, 2);
        return await page.Page.EvaluateAsync<JsonElement>(WhatIsDrawn);
    }

    /// <summary>A visible box of the yard, away from the sky: the thing whose look the test changes.</summary>
    private static MeshRenderer? Thing() => GameObject.FindObjectsOfType<MeshRenderer>()
        .Where(r => r.IsVisible && r.shape == PrimitiveShape.Box && r.model is null && r.materials.Count == 1 && r.Material.color.a >= 1f)
        .OrderBy(r => r.GameObject.InstanceId)
        .FirstOrDefault();

    private static async Task ChangeAsync(RunningGame game, GamePage page, int id, Color color)
    {
        // Single throws if the box has gone, so a change can't silently miss it.
        var frame = await game.AskAsync(runtime =>
        {
            GameObject.FindObjectsOfType<MeshRenderer>().Single(r => r.GameObject.InstanceId == id).Material.color = color;
            return runtime.Clock.FrameCount;
        });
        // A change made while the count stands at 200 is looked for from frame 201, as frame 200
        // may have been sent without it.
        await page.DrawnOnAsync(frame + 1, 1);
    }

    /// <summary>
    /// Objects of the page can't be compared from here, so each mesh and material is told by its
    /// place in a list of those seen: the first is 0, a replacement gets the next number. Equal
    /// numbers mean the same object. The colour is cloned before its conversion to sRGB, which
    /// works in place and would otherwise alter the material being drawn.
    /// </summary>
    private static async Task<DrawnLook> LookAsync(GamePage page, int id)
    {
        var look = await page.Page.EvaluateAsync<JsonElement>(
            """
            (id) => {
              const { world } = window.yardling;
              const mesh = world.views.get(id).mesh;
              window.seenMeshes ??= [];
              window.seenMaterials ??= [];
              for (const [list, item] of [[window.seenMeshes, mesh], [window.seenMaterials, mesh.material]]) {
                if (!list.includes(item)) list.push(item);
              }
              return {
                mesh: window.seenMeshes.indexOf(mesh),
                material: window.seenMaterials.indexOf(mesh.material),
                red: mesh.material.color.clone().convertLinearToSRGB().r,
                opacity: mesh.material.opacity,
                transparent: mesh.material.transparent,
                programs: world.renderer.info.programs.map(p => p.id).sort((a, b) => a - b).join(','),
              };
            }
            """,
            id);
        // Rounding to two decimals takes out what the conversion between colour spaces adds, so a
        // red of 0.8999 compares equal to 0.9.
        return new DrawnLook(
            look.GetProperty("mesh").GetInt32(),
            look.GetProperty("material").GetInt32(),
            MathF.Round(look.GetProperty("red").GetSingle(), 2),
            MathF.Round(look.GetProperty("opacity").GetSingle(), 2),
            look.GetProperty("transparent").GetBoolean(),
            look.GetProperty("programs").GetString()!);
    }

    private sealed record DrawnLook(int Mesh, int Material, float Red, float Opacity, bool Transparent, string Programs);
}
