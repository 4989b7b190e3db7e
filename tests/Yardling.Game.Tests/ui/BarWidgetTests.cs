/*
 * Exercises three bars built by hand from engine objects: a row of cells, an image filled by a
 * ratio, and the stamina bar. The first two are driven by calling `Set`, while the stamina bar
 * reads the account's record when the harness runs a frame. A test must therefore change
 * `Account.record` first and run a frame before it looks at the stamina bar.
 */
using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;
using Yardling.Engine.UI;
using Yardling.Game.UI;
using Yardling.Testing;

namespace Yardling.Game.Tests.UI;

/// <summary>
/// xUnit runs the tests of one collection one after another, which keeps tests that share the
/// static account from changing it under each other.
/// </summary>
[Collection(TestCollections.EngineState)]
public sealed class BarWidgetTests : IDisposable
{
    private readonly EngineHarness harness = new(typeof(ProgressBar).Assembly);

    /// <summary>
    /// xUnit makes a new instance for each test, so each starts with a fresh account. The harness
    /// is a field initialiser and so is up before this runs.
    /// </summary>
    public BarWidgetTests() => Account.Create();

    public void Dispose() => harness.Dispose();

    [Fact]
    public void A_cells_bar_has_a_cell_per_unit_of_its_maximum_full_below_the_value_and_hides_cells_left_over()
    {
        var holder = new GameObject("bar");
        // The holder stays inactive until the template is wired, so the bar first becomes active
        // with its parts in place. By then the template itself is hidden.
        holder.SetActive(false);
        var bar = holder.AddComponent<ProgressBarCells>();
        var template = Child(holder, "cell").AddComponent<ProgressBarCellsItem>();
        template.itemOn = Child(template.GameObject, "on");
        template.itemOff = Child(template.GameObject, "off");
        bar.itemTemplate = template;
        holder.SetActive(true);
        Assert.False(template.GameObject.ActiveSelf);

        // A cell is on while its index is below the value: 3 < 3.5 lights the fourth cell, and 4
        // is not below 3.5, so the fifth is off.
        bar.Set(3.5f, 5f);
        Assert.Equal(["cell: 0", "cell: 1", "cell: 2", "cell: 3", "cell: 4"], bar.items.Select(item => item.Name));
        Assert.Equal([true, true, true, true, false], bar.items.Select(item => item.itemOn!.ActiveSelf));
        Assert.Equal([false, false, false, false, true], bar.items.Select(item => item.itemOff!.ActiveSelf));

        // Shrinking the maximum keeps the five cells and hides the last three. With a value of 1,
        // cell 0 is on and cell 1 is off, as 1 is not below 1.
        bar.Set(1f, 2f);
        Assert.Equal(5, bar.items.Count);
        Assert.Equal([true, true, false, false, false], bar.items.Select(item => item.GameObject.ActiveSelf));
        Assert.Equal([true, false], bar.items.Take(2).Select(item => item.itemOn!.ActiveSelf));
    }

    [Fact]
    public void A_fill_bar_fills_its_image_by_the_ratio_and_tints_it_by_its_colour_stops()
    {
        var bar = new GameObject("bar").AddComponent<ProgressBarFill>();
        bar.filler = bar.GameObject.AddComponent<Image>();
        bar.colorRates = [new ColorRate { color = Color.Red, rate = 0f }, new ColorRate { color = Color.Green, rate = 1f }];

        // The ratio is 3 / 4 = 0.75, so the colour lies three quarters of the way from red to
        // green: 0.25 red and 0.75 green.
        bar.Set(3f, 4f);

        Assert.Equal(0.75f, bar.filler.fillAmount);
        Assert.Equal(new Color(0.25f, 0.75f, 0f, 1f), bar.filler.color);
    }

    /// <summary>
    /// The limits belong to the higher zone: exactly 3 is still `Run` and exactly 1 is still
    /// `Walk`.
    /// </summary>
    [Theory]
    [InlineData(3f, StaminaDisplayZone.Run)]
    [InlineData(2.99f, StaminaDisplayZone.Walk)]
    [InlineData(1f, StaminaDisplayZone.Walk)]
    [InlineData(0.99f, StaminaDisplayZone.Red)]
    public void The_stamina_bar_takes_the_colour_of_the_zone_the_stamina_is_in(float stamina, StaminaDisplayZone zone)
    {
        Account.record!.stamina = stamina;
        var display = StaminaBar();

        harness.RunFrame();

        Assert.Equal(zone, display.zone);
        // Blue is set in `StaminaBar`; yellow and red are the widget's own colours.
        var expected = zone switch { StaminaDisplayZone.Run => Color.Blue, StaminaDisplayZone.Walk => Color.Yellow, _ => Color.Red };
        Assert.Equal(expected, display.filler!.color);
        Assert.Equal(stamina / 10f, display.filler.fillAmount, 5);
    }

    [Fact]
    public void The_stamina_bar_recolours_only_when_the_zone_changes_and_marks_the_run_threshold()
    {
        var display = StaminaBar();
        display.runPointer = new GameObject("mark").AddComponent<RectTransform>();
        harness.RunFrame();
        // The mark sits at the run threshold, 3 of 10, along a fill 200 wide: 60 from its left
        // edge, less half the width, plus the fill's own offset of 10, which makes -30.
        Assert.Equal(200f * 0.3f - 100f + 10f, display.runPointer.AnchoredPosition.x, 3);

        // Gray is no zone's colour, so if it survives a frame the bar did not write its colour
        // again. A stamina of 2 then enters the walk zone and must replace it.
        display.filler!.color = Color.Gray;
        harness.RunFrame();
        Assert.Equal(Color.Gray, display.filler.color);

        Account.record!.stamina = 2f;
        harness.RunFrame();
        Assert.Equal(Color.Yellow, display.filler.color);
        Assert.Equal(0.2f, display.Value / display.MaxValue, 5);
    }

    /// <summary>
    /// Builds the bar inactive and switches it on last, once filler and run colour are set. The
    /// size and offset of the fill feed the expected position of the run mark.
    /// </summary>
    private StaminaDisplay StaminaBar()
    {
        var holder = new GameObject("stamina");
        holder.SetActive(false);
        var display = holder.AddComponent<StaminaDisplay>();
        var fill = new GameObject("fill");
        fill.Transform.SetParent(holder.Transform, worldPositionStays: false);
        var rect = fill.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(200f, 10f);
        rect.AnchoredPosition = new Vector2(10f, 0f);
        display.filler = fill.AddComponent<Image>();
        display.runZoneColor = Color.Blue;
        holder.SetActive(true);
        return display;
    }

    private static GameObject Child(GameObject parent, string name)
    {
        var child = new GameObject(name);
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        return child;
    }
}
