using Yardling.Engine.Mathematics;
using Yardling.Engine.Snapshot;
using Yardling.Engine.Tests.UI;
using Yardling.Engine.UI;
using Yardling.Testing;

namespace Yardling.Engine.Tests.Snapshot;

/// <summary>A mark that pulses, its alpha falling steadily from 1 to 0.4 over a second and starting over, as a blinking badge does.</summary>
[Collection(TestCollections.EngineState)]
public sealed class SteadyFadeTests : IDisposable
{
    private readonly UiFixture ui = new();
    private readonly Image mark;
    private readonly CanvasGroup group;

    public SteadyFadeTests()
    {
        mark = ui.Box("mark", 10f, 10f, 30f, 30f);
        group = mark.GameObject.AddComponent<CanvasGroup>();
        ui.Frame();
    }

    public void Dispose() => ui.Dispose();

    private SnapshotRecorder Recorder => ui.Harness.Runtime.Module<SnapshotRecorder>();

    private InterfaceElementSnapshot MarkIn(DrawableSnapshot snapshot) => snapshot.Interface.Elements.Single(e => e.Id == mark.InstanceId);

    /// <summary>Runs the frames, the alpha following the pulse by the game time; gives the snapshot of each.</summary>
    private List<DrawableSnapshot> Pulse(int frames)
    {
        var taken = new List<DrawableSnapshot>();
        for (var i = 0; i < frames; i++)
        {
            var time = ui.Harness.Runtime.Clock.GameTime;
            group.alpha = 1f - (0.6f * (time - MathF.Floor(time)));
            taken.Add(Recorder.Take());
            ui.Frame();
        }

        return taken;
    }

    [Fact]
    public void A_steady_fade_is_sent_with_its_rate_and_again_only_when_the_pulse_starts_over()
    {
        var taken = Pulse(180);

        var entries = taken.Select(MarkIn).Distinct().Count();
        Assert.InRange(entries, 3, 12);
        Assert.All(taken, snapshot =>
        {
            var entry = MarkIn(snapshot);
            var time = snapshot.GameTime;
            var shown = entry.AlphaRate is { } rate ? entry.Alpha + (rate * (time - entry.AlphaSince!.Value)) : entry.Alpha;
            Assert.Equal(1.0 - (0.6 * (time - Math.Floor(time))), shown, 2);
        });
        Assert.Contains(taken, s => MarkIn(s).AlphaRate is { } rate && MathF.Abs(rate + 0.6f) < 0.001f);
        Assert.All(taken, s => Assert.True(s.HasMovers || MarkIn(s).AlphaRate is null));
    }

    [Fact]
    public void A_bar_that_fills_steadily_while_it_fades_in_is_sent_once_for_both()
    {
        mark.type = ImageType.Filled;
        var taken = new List<(DrawableSnapshot Snapshot, float Fill, float Alpha)>();
        for (var frame = 0; frame < 60; frame++)
        {
            mark.fillAmount = frame / 100f;
            group.alpha = frame / 60f;
            ui.Frame();
            taken.Add((Recorder.Take(), mark.fillAmount, group.alpha));
        }

        var entries = taken.Select(t => MarkIn(t.Snapshot)).ToList();
        Assert.InRange(entries.Distinct().Count(), 2, 4);
        Assert.All(taken.Zip(entries).Skip(3), shown =>
        {
            var (time, image) = (shown.First.Snapshot.GameTime, shown.Second.Image!);
            Assert.Equal(shown.First.Fill, image.FillAmount + (image.FillRate!.Value * (time - image.FillSince!.Value)), 3);
            Assert.Equal(shown.First.Alpha, shown.Second.Alpha + (shown.Second.AlphaRate!.Value * (time - shown.Second.AlphaSince!.Value)), 3);
        });
        Assert.DoesNotContain("elements", SnapshotJson.Write(taken[^1].Snapshot.DifferenceFrom(taken[^2].Snapshot)), StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>Once the page has the pulse's rate, a pulse that starts over at the same rate costs it one entry, not one for the jump, one for the frame after and one for the rate again.</summary>
    [Fact]
    public void A_pulse_that_starts_over_at_its_rate_is_sent_once_a_pulse()
    {
        var taken = Pulse(300);

        var startsOver = taken.Zip(taken.Skip(1)).Count(pair => Math.Floor(pair.Second.GameTime) > Math.Floor(pair.First.GameTime));
        var entries = taken.Select(MarkIn).Distinct().Count();
        Assert.InRange(startsOver, 4, 5);
        Assert.InRange(entries, startsOver + 1, startsOver + 3);
    }

    /// <summary>A bar that counts the seconds of a long wait takes a step too small to see once a second and stands still between: each step is one entry, never a rate the page would run the bar on by.</summary>
    [Fact]
    public void A_bar_that_steps_by_a_hair_once_a_second_is_sent_once_a_step_without_a_rate()
    {
        mark.type = ImageType.Filled;
        var taken = new List<DrawableSnapshot>();
        for (var frame = 0; frame < 240; frame++)
        {
            mark.fillAmount = 0.9f + (0.0002f * MathF.Floor(ui.Harness.Runtime.Clock.GameTime));
            ui.Frame();
            taken.Add(Recorder.Take());
        }

        var steps = taken.Select(s => MarkIn(s).Image!.FillAmount).Distinct().Count();
        Assert.InRange(steps, 4, 5);
        Assert.Equal(steps, taken.Select(MarkIn).Distinct().Count());
        Assert.All(taken, s => Assert.Null(MarkIn(s).Image!.FillRate));
        Assert.DoesNotContain(taken, s => s.HasMovers);
    }

    [Fact]
    public void An_alpha_that_stops_changing_is_sent_without_a_rate()
    {
        Pulse(20);
        ui.Frame();
        var still = Recorder.Take();
        ui.Frame();
        var later = Recorder.Take();

        Assert.Null(MarkIn(later).AlphaRate);
        Assert.Same(MarkIn(still), MarkIn(later));
        Assert.False(later.HasMovers);
        var json = SnapshotJson.Write(later);
        Assert.Equal(json, SnapshotJson.Write(SnapshotJson.ReadSnapshot(json)));
    }
}
