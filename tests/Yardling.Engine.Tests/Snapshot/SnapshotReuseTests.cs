/*
 * Checks that a SnapshotRecorder which reuses its earlier entries still gives correct snapshots.
 * The constructor builds a small scene of world objects and UI and runs one frame. A test then
 * takes a snapshot from the runtime's own recorder, changes the scene, runs a frame and takes
 * again. The result is held by JSON against a recorder with no past, or by reference against the
 * earlier snapshot. The recorder carries state from one Take to the next, so the first Take
 * matters even where its result is dropped.
 */
using Yardling.Engine.Animation;
using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;
using Yardling.Engine.Rendering;
using Yardling.Engine.Snapshot;
using Yardling.Engine.Tests.UI;
using Yardling.Engine.UI;
using Yardling.Testing;

namespace Yardling.Engine.Tests.Snapshot;

/// <summary>
/// The recorder keeps what it saw and gives unchanged entries again: every snapshot it gives must
/// still equal one taken afresh, whatever changed, and what did not change must be the very
/// entries given before.
/// </summary>
[Collection(TestCollections.EngineState)]
public sealed class SnapshotReuseTests : IDisposable
{
    private readonly UiFixture ui = new();
    private readonly GameObject house;
    private readonly MeshRenderer window;
    private readonly Light lamp;
    private readonly Animator walker;
    private readonly Image panel;
    private readonly Image bar;
    private readonly Text label;

    /// <summary>A house with a window and a lamp on it, a walker, and a panel with a bar and a label.</summary>
    public SnapshotReuseTests()
    {
        house = new GameObject("house");
        house.AddComponent<MeshRenderer>().shape = PrimitiveShape.Box;
        window = new GameObject("window").AddComponent<MeshRenderer>();
        // Window and lamp hang on the house, so moving or destroying the house must renew or drop
        // their entries as well.
        window.Transform.SetParent(house.Transform, worldPositionStays: false);
        window.Transform.LocalPosition = new Vector3(1f, 2f, 0f);
        window.materials.Add(new Material { color = Color.White });
        lamp = new GameObject("lamp").AddComponent<Light>();
        lamp.Transform.SetParent(house.Transform, worldPositionStays: false);
        walker = new GameObject("walker").AddComponent<Animator>();
        walker.controller = new AnimatorController { states = [new AnimatorState { name = "idle" }, new AnimatorState { name = "run" }] };
        panel = ui.Box("panel", 100f, 100f, 400f, 300f);
        bar = ui.Box("bar", 10f, 10f, 200f, 20f, panel);
        bar.type = ImageType.Filled;
        label = ui.Element("label", panel, Vector2.Zero, Vector2.One, size: Vector2.Zero).GameObject.AddComponent<Text>();
        label.text = "17:00";
        ui.Frame();
    }

    /// <summary>
    /// Each name must match a case in Change letter for letter. Change has no default, so a
    /// misspelt name would run as a second "nothing" and test no change at all.
    /// </summary>
    public static TheoryData<string> Changes() =>
    [
        "the house moves", "the window moves", "the window's material is recoloured", "the window is hidden", "the lamp dims",
        "the walker speeds up", "a new box appears", "the house is destroyed", "the panel moves", "the panel turns", "the bar fills",
        "the label changes", "the label is hidden", "the panel grows", "the bar becomes a button", "the bar's button is switched off",
        "the bar's button is destroyed", "nothing",
    ];

    public void Dispose() => ui.Dispose();

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_snapshot_after_a_change_equals_one_taken_afresh(string change)
    {
        var recorder = ui.Harness.Runtime.Module<SnapshotRecorder>();
        // Fills the recorder with entries of the unchanged scene. Without this Take the second one
        // would have nothing to reuse, and the comparison would not test reuse.
        recorder.Take();

        Change(change);
        ui.Frame();
        var kept = recorder.Take();

        // A new recorder has no earlier entries to give again, so what it returns is read from the
        // scene as it stands. JSON compares by content, which lets two separate sets of entries
        // count as equal.
        var fresh = new SnapshotRecorder { Runtime = ui.Harness.Runtime }.Take();
        Assert.Equal(SnapshotJson.Write(fresh), SnapshotJson.Write(kept));
    }

    [Fact]
    public void An_unchanged_scene_gives_the_very_entries_and_lists_of_the_snapshot_before()
    {
        var recorder = ui.Harness.Runtime.Module<SnapshotRecorder>();
        var before = recorder.Take();
        ui.Frame();

        var after = recorder.Take();

        // Same asks for the identical list, where Equal would also accept a rebuilt one with like
        // contents.
        Assert.Same(before.Objects, after.Objects);
        Assert.Same(before.Interface, after.Interface);
        Assert.Same(before.Environment, after.Environment);
        Assert.Same(before.Cameras, after.Cameras);
        Assert.Same(before.Sounds, after.Sounds);
        Assert.Same(before.Videos, after.Videos);
        Assert.Same(before.DebugLines, after.DebugLines);
        Assert.True(after.DifferenceFrom(before).IsEmpty);
    }

    [Fact]
    public void A_change_gives_new_entries_only_for_what_it_changed()
    {
        var recorder = ui.Harness.Runtime.Module<SnapshotRecorder>();
        var before = recorder.Take();
        lamp.intensity = 0.25f;
        bar.fillAmount = 0.5f;
        ui.Frame();

        var after = recorder.Take();

        // Finds entries by reference: one rebuilt with equal values would count as new and fail
        // the test. The lamp hangs on the house and the bar on the panel, yet neither parent may
        // be renewed.
        var newEntries = after.Objects.Where(o => !before.Objects.Contains(o, ReferenceEqualityComparer.Instance)).Select(o => o.Name);
        Assert.Equal(["lamp"], newEntries);
        var newElements = after.Interface.Elements.Where(e => !before.Interface.Elements.Contains(e, ReferenceEqualityComparer.Instance)).Select(e => e.Name);
        Assert.Equal(["bar"], newElements);
        Assert.Same(before.Objects.Single(o => o.Name == "window").Renderer, after.Objects.Single(o => o.Name == "window").Renderer);
    }

    /// <summary>Late in a long session a float's steps of game time are a good part of a frame: the mover must keep to its line all the same.</summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(3600f)]
    [InlineData(20000f)]
    public void A_steady_mover_is_sent_with_its_velocity_and_again_only_when_it_leaves_its_line(float sessionSeconds)
    {
        var clock = ui.Harness.Runtime.Clock;
        var longestStep = clock.MaximumDeltaTime;
        // The cap on a frame's time is lifted for one frame, so that the whole session can pass in
        // it, then put back for the steady frames. At 20000 s neighbouring floats lie about 0.002
        // s apart, against a frame of about 0.017 s.
        clock.MaximumDeltaTime = float.MaxValue;
        ui.Harness.RunFrame(sessionSeconds);
        clock.MaximumDeltaTime = longestStep;
        var recorder = ui.Harness.Runtime.Module<SnapshotRecorder>();
        var shown = recorder.Take();
        var changedIn = new List<int>();
        for (var frame = 1; frame <= 70; frame++)
        {
            // Steady for a second, then it stops where it is.
            if (frame <= 60)
            {
                house.Transform.Position += new Vector3(0.1f, 0f, 0.05f);
            }

            ui.Frame();
            var now = recorder.Take();
            if (now.DifferenceFrom(shown).ObjectsChanged.Any(o => o.Name == "house"))
            {
                changedIn.Add(frame);
            }

            // Where the entry says the house is at this game time must match the scene within
            // 0.002 units, also in the frames where the entry was not renewed.
            var entry = now.Objects.Single(o => o.Name == "house");
            Assert.Equal(0f, Vector3.Distance(house.Transform.Position, entry.PositionAt(now.GameTime)), 0.002f);
            shown = now;
        }

        // Frame 1 brings the first step, frame 2 the velocity that two steps show, and frame 61
        // the stop. Frames 3 to 60 send nothing for the house, as its position follows from the
        // velocity already sent.
        Assert.Equal([1, 2, 61], changedIn);
        Assert.Null(shown.Objects.Single(o => o.Name == "house").Velocity);
        Assert.False(shown.HasMovers);
    }

    /// <summary>
    /// Makes one named change on the scene and leaves the frame and the snapshot after it to the
    /// caller, save for the two cases that first need a recorded button.
    /// </summary>
    private void Change(string change)
    {
        switch (change)
        {
            case "the house moves":
                house.Transform.Position += new Vector3(0f, 0f, 3f);
                break;
            case "the window moves":
                window.Transform.LocalPosition = new Vector3(-1f, 2f, 0f);
                break;
            case "the window's material is recoloured":
                window.materials[0].color = Color.Red;
                break;
            case "the window is hidden":
                window.Enabled = false;
                break;
            case "the lamp dims":
                lamp.intensity = 0.1f;
                break;
            case "the walker speeds up":
                walker.speed = 2f;
                break;
            case "a new box appears":
                new GameObject("box").AddComponent<MeshRenderer>();
                break;
            case "the house is destroyed":
                GameObject.Destroy(house);
                break;
            case "the panel moves":
                panel.RectTransform.AnchoredPosition += new Vector2(30f, 0f);
                break;
            case "the panel turns":
                panel.Transform.LocalEulerAngles = new Vector3(0f, 0f, 30f);
                break;
            case "the bar fills":
                bar.fillAmount = 0.75f;
                break;
            case "the label changes":
                label.text = "17:01";
                break;
            case "the label is hidden":
                label.GameObject.SetActive(false);
                break;
            case "the bar becomes a button":
                bar.GameObject.AddComponent<Button>();
                break;
            case "the bar's button is switched off":
                bar.GameObject.AddComponent<Button>();
                // The button is recorded before it is switched off. Without this frame and Take,
                // adding it and switching it off would reach the recorder as one change, and reuse
                // of an entry with a live button would not be put to the test.
                ui.Frame();
                ui.Harness.Runtime.Module<SnapshotRecorder>().Take();
                bar.GetComponent<Button>()!.interactable = false;
                break;
            case "the bar's button is destroyed":
                bar.GameObject.AddComponent<Button>();
                ui.Frame();
                ui.Harness.Runtime.Module<SnapshotRecorder>().Take();
                GameObject.DestroyImmediate(bar.GetComponent<Button>());
                break;
            case "the panel grows":
                panel.RectTransform.SizeDelta = new Vector2(500f, 350f);
                break;
        }
    }
}
