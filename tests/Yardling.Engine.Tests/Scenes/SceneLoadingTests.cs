/*
 * Checks how scene texts turn into live objects, loaded at once or over several frames, and what
 * becomes of the scene that was there before. A test registers a name with a function returning
 * JSON, loads that name, runs frames through the harness where time matters, then looks at the
 * objects, the log or LifecycleRecorder's journal. The journal is static and gathers hook calls in
 * the order they happen, so tests that follow a load step by step clear it just before the part
 * they observe. xUnit makes a new instance for each test, so each has its own harness from the
 * constructor until Dispose.
 */
using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;
using Yardling.Engine.Rendering;
using Yardling.Engine.Scenes;
using Yardling.Engine.Snapshot;
using Yardling.Engine.Tests.Core;
using Yardling.Testing;

namespace Yardling.Engine.Tests.Scenes;

/// <summary>
/// xUnit runs the tests of one collection one after another. Scenes, objects and the journal are
/// reached through static members, which parallel tests would change under each other.
/// </summary>
[Collection(TestCollections.EngineState)]
public sealed class SceneLoadingTests : IDisposable
{
    private const string Street = """
        {
          "objects": [
            { "id": "lamp", "name": "lamp", "position": [1, 2, 3], "rotation": [0, 90, 0],
              "components": [ { "type": "LifecycleRecorder" } ] },
            { "name": "walker", "components": [
                { "type": "Pointer", "fields": { "target": "lamp", "speed": 2.5, "stops": [[0, 0, 0], [4, 0, 4]], "tint": "#FF000080" } } ],
              "children": [ { "name": "hat", "active": false } ] }
          ]
        }
        """;

    private readonly EngineHarness harness = new(typeof(SceneLoadingTests).Assembly);

    public SceneLoadingTests()
    {
        // Registers a function, not a text: the text is asked for when the scene is loaded, so a
        // later test can change it between loads.
        Yardling.Engine.Scenes.Scenes.Registry.Register("street", () => Street);
        Yardling.Engine.Scenes.Scenes.Registry.Register("yard", () => """{ "objects": [ { "name": "bench", "components": [ { "type": "LifecycleRecorder" } ] } ] }""");
    }

    public void Dispose() => harness.Dispose();

    [Fact]
    public void A_scene_file_sets_poses_fields_and_forward_references()
    {
        Assert.True(Yardling.Engine.Scenes.Scenes.LoadScene("street"));

        var lamp = GameObject.Find("lamp")!;
        var pointer = GameObject.FindObjectOfType<Pointer>()!;
        Assert.Equal(new Vector3(1, 2, 3), lamp.Transform.Position);
        // A turn of 90 degrees about y carries forward from (0, 0, 1) to (1, 0, 0); five decimals
        // leave room for float error.
        Assert.Equal(1f, lamp.Transform.Forward.x, 5);
        Assert.Same(lamp.Transform, pointer.target);
        Assert.Equal(2.5f, pointer.speed);
        Assert.Equal([new Vector3(0, 0, 0), new Vector3(4, 0, 4)], pointer.stops);
        // The last pair of #FF000080 is 80 hexadecimal, 128, so alpha is 128 / 255, about 0.502.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), pointer.tint);
        Assert.False(pointer.Transform.Find("hat")!.GameObject.ActiveSelf);
        Assert.Equal("street", Yardling.Engine.Scenes.Scenes.ActiveSceneName);
    }

    [Fact]
    public void An_async_load_creates_and_enables_then_notifies_then_starts_and_keeps_persistent_objects()
    {
        var keeper = new GameObject("keeper");
        // Must come before the street load, which already destroys unmarked objects: leaver goes
        // there, while keeper outlives both loads.
        GameObject.DontDestroyOnLoad(keeper);
        var leaver = new GameObject("leaver");
        Yardling.Engine.Scenes.Scenes.LoadScene("street");
        harness.RunFrame();
        LifecycleRecorder.Journal.Clear();

        var operation = Yardling.Engine.Scenes.Scenes.LoadSceneAsync("yard")!;
        // Adding the handler after the call is still in time, because the load does nothing before
        // the next frame.
        operation.Completed += _ => LifecycleRecorder.Journal.Add("completed");
        Assert.False(operation.IsDone);
        Assert.Empty(LifecycleRecorder.Journal);

        harness.RunFrame();

        // One frame holds all of this. The old scene is torn down before the new one wakes, and
        // Completed comes after OnEnable but before Start, so a handler can still prepare what
        // Start will read.
        Assert.Equal(["lamp.OnDisable", "lamp.OnDestroy", "bench.Awake", "bench.OnEnable", "completed", "bench.Start", "bench.Update", "bench.LateUpdate"], LifecycleRecorder.Journal);
        Assert.True(keeper != null);
        // The variable still holds the reference made above, so this is true only through the
        // engine's own ==, which counts a destroyed object as null. Assert.Null would look at the
        // bare reference and fail.
        Assert.True(leaver == null);
        Assert.Null(GameObject.Find("lamp"));
        Assert.Equal("yard", Yardling.Engine.Scenes.Scenes.ActiveSceneName);
    }

    [Fact]
    public void A_large_scene_is_built_over_frames_unseen_after_the_loaded_one_has_gone_and_comes_in_whole()
    {
        Yardling.Engine.Scenes.Scenes.Registry.Register("town", () => Town(houses: 200));
        Yardling.Engine.Scenes.Scenes.LoadScene("street");
        var recorder = harness.Runtime.Module<SnapshotRecorder>();
        harness.RunFrame();
        var operation = Yardling.Engine.Scenes.Scenes.LoadSceneAsync("town")!;
        LifecycleRecorder.Journal.Clear();

        harness.RunFrame();

        // The street goes in the first frame, while mayor, the first object in the town's text,
        // has not yet woken.
        Assert.Equal(["lamp.OnDisable", "lamp.OnDestroy"], LifecycleRecorder.Journal);
        LifecycleRecorder.Journal.Clear();
        // Counts the frame already run. Each pass runs one more before the counter rises, so after
        // the loop it equals the frames used. The limit of 20 turns a load that never ends into a
        // failed check instead of a hang.
        var framesBuilding = 1;
        var progress = new List<float>();
        for (; !operation.IsDone && framesBuilding < 20; framesBuilding++)
        {
            progress.Add(operation.Progress);
            // Until the town is whole it must stay out of lookups, physics, snapshots and hooks.
            // House 0 stands at x = 0 * 3 = 0, right under the ray below, so a collider added too
            // early would be hit.
            Assert.Null(GameObject.Find("house 0"));
            Assert.Null(GameObject.Find("mayor"));
            Assert.Empty(GameObject.FindObjectsOfType<MeshRenderer>());
            Assert.False(Yardling.Engine.Physics.Physics.Raycast(new Ray(new Vector3(0, 10, 0), Vector3.Down), out _));
            Assert.DoesNotContain(recorder.Take().Objects, o => o.Name.StartsWith("house", StringComparison.Ordinal));
            Assert.Empty(LifecycleRecorder.Journal);
            harness.RunFrame();
        }

        Assert.True(operation.IsDone);
        Assert.InRange(framesBuilding, 3, 19);
        // The list equals its own sorted copy, so progress never fell from one pass to the next.
        Assert.Equal(progress.Order(), progress);
        Assert.Equal(["mayor.Awake", "mayor.OnEnable", "mayor.Start", "mayor.Update", "mayor.LateUpdate"], LifecycleRecorder.Journal);
        Assert.Equal(200, GameObject.FindObjectsOfType<MeshRenderer>().Count);
        Assert.True(Yardling.Engine.Physics.Physics.Raycast(new Ray(new Vector3(0, 10, 0), Vector3.Down), out var hit));
        Assert.Equal("house 0", hit.Collider!.Name);
        Assert.Equal(200, recorder.Take().Objects.Count(o => o.Name.StartsWith("house", StringComparison.Ordinal)));
        Assert.Equal("town", Yardling.Engine.Scenes.Scenes.ActiveSceneName);
    }

    [Fact]
    public void A_large_scene_loaded_at_once_is_ready_when_the_call_returns()
    {
        Yardling.Engine.Scenes.Scenes.Registry.Register("town", () => Town(houses: 200));

        Assert.True(Yardling.Engine.Scenes.Scenes.LoadScene("town"));

        Assert.Equal(200, GameObject.FindObjectsOfType<MeshRenderer>().Count);
        // No frame has run since the call, so Start and the updates are still to come.
        Assert.Equal(["mayor.Awake", "mayor.OnEnable"], LifecycleRecorder.Journal);
    }

    [Fact]
    public void Loads_asked_one_after_another_finish_in_that_order_and_the_last_scene_stays()
    {
        Yardling.Engine.Scenes.Scenes.Registry.Register("town", () => Town(houses: 200));
        var finished = new List<string>();

        // Both loads are asked for before a frame runs. The second neither cancels the town nor
        // overtakes it, though yard on its own needs just one frame.
        Yardling.Engine.Scenes.Scenes.LoadSceneAsync("town")!.Completed += o => finished.Add(o.SceneName);
        Yardling.Engine.Scenes.Scenes.LoadSceneAsync("yard")!.Completed += o => finished.Add(o.SceneName);
        harness.RunUntil(() => finished.Count == 2, 1f, "both loads have finished");

        Assert.Equal(["town", "yard"], finished);
        Assert.Equal("yard", Yardling.Engine.Scenes.Scenes.ActiveSceneName);
        Assert.Empty(GameObject.FindObjectsOfType<MeshRenderer>());
        Assert.NotNull(GameObject.Find("bench"));
    }

    [Fact]
    public void A_scene_loaded_at_once_while_a_large_one_is_being_built_is_replaced_by_it_when_it_is_whole()
    {
        Yardling.Engine.Scenes.Scenes.Registry.Register("town", () => Town(houses: 200));
        var operation = Yardling.Engine.Scenes.Scenes.LoadSceneAsync("town")!;
        harness.RunFrame();
        Assert.False(operation.IsDone);

        // Comes in at once without cancelling the half-built town. The load that finishes last
        // wins, so the town replaces yard although yard was asked for later.
        Yardling.Engine.Scenes.Scenes.LoadScene("yard");
        Assert.NotNull(GameObject.Find("bench"));
        harness.RunUntil(() => operation.IsDone, 1f, "the town is built");

        Assert.Null(GameObject.Find("bench"));
        Assert.Equal(200, GameObject.FindObjectsOfType<MeshRenderer>().Count);
        Assert.Equal("town", Yardling.Engine.Scenes.Scenes.ActiveSceneName);
    }

    /// <summary>A scene of many small objects: a mayor that records its hooks, and a row of houses with a box each.</summary>
    private static string Town(int houses) =>
        "{ \"objects\": [ { \"name\": \"mayor\", \"components\": [ { \"type\": \"LifecycleRecorder\" } ] }, " +
        string.Join(", ", Enumerable.Range(0, houses).Select(i =>
            $"{{ \"name\": \"house {i}\", \"position\": [{i * 3}, 0, 0], \"components\": [ {{ \"type\": \"MeshRenderer\", \"fields\": {{ \"shape\": \"Box\" }} }}, {{ \"type\": \"BoxCollider\" }} ] }}")) +
        " ] }";

    [Fact]
    public void An_unknown_scene_is_an_error_and_changes_nothing()
    {
        Yardling.Engine.Scenes.Scenes.LoadScene("street");

        // The async call refuses with null, the direct one with false. The frame run afterwards
        // would bring out a load that had been left waiting.
        Assert.Null(Yardling.Engine.Scenes.Scenes.LoadSceneAsync("nowhere"));
        Assert.False(Yardling.Engine.Scenes.Scenes.LoadScene("nowhere"));
        harness.RunFrame();

        Assert.True(harness.LogContains("Scene \"nowhere\" cannot be loaded"));
        Assert.NotNull(GameObject.Find("lamp"));
        Assert.Equal("street", Yardling.Engine.Scenes.Scenes.ActiveSceneName);
    }

    [Fact]
    public void A_template_builds_under_a_parent_with_its_own_ids_each_time()
    {
        const string Row = """
            { "name": "row", "position": [0, -10, 0], "components": [ { "type": "Pointer", "fields": { "target": "label" } } ],
              "children": [ { "id": "label", "name": "label" } ] }
            """;
        var template = Template.FromText("ui/row", Row);
        var list = new GameObject("list");

        var first = GameObject.Instantiate(template, list.Transform);
        var second = GameObject.Instantiate(template, list.Transform);

        Assert.Equal(2, list.Transform.ChildCount);
        // Both copies hold an object with the id label. Ids are resolved within the copy being
        // built, so each Pointer gets its own child.
        Assert.Same(first.Transform.Find("label"), first.GetComponent<Pointer>()!.target);
        Assert.Same(second.Transform.Find("label"), second.GetComponent<Pointer>()!.target);
        Assert.Equal(new Vector3(0, -10, 0), second.Transform.LocalPosition);
    }

    [Fact]
    public void Mistakes_in_a_scene_file_are_named_in_the_log()
    {
        // Holds an unknown type, an id that no object has and the misspelt field sped. Loading
        // goes on after a mistake, so one load logs all three.
        Yardling.Engine.Scenes.Scenes.Registry.Register("broken", () => """
            { "objects": [ { "name": "x", "components": [
                { "type": "NoSuchThing" },
                { "type": "Pointer", "fields": { "target": "missing", "sped": 1 } } ] } ] }
            """);

        Yardling.Engine.Scenes.Scenes.LoadScene("broken");

        Assert.True(harness.LogContains("\"NoSuchThing\" is not a known component type"));
        Assert.True(harness.LogContains("no object or component has the id \"missing\""));
        Assert.True(harness.LogContains("Pointer has no settable field of that name"));
    }

    [Fact]
    public void A_scene_entered_again_is_built_afresh_and_a_changed_file_is_read_anew()
    {
        var speed = "1";
        // The lambda captures the variable, so a load sees its value at that moment. With two
        // dollar signs, doubled braces insert and single ones stay JSON.
        Yardling.Engine.Scenes.Scenes.Registry.Register("loop", () => $$"""{ "objects": [ { "name": "runner", "components": [ { "type": "Pointer", "fields": { "speed": {{speed}}, "stops": [[1, 0, 0]] } } ] } ] }""");
        Yardling.Engine.Scenes.Scenes.LoadScene("loop");
        var first = GameObject.FindObjectOfType<Pointer>()!;
        // If loads shared one parsed list, the second runner would show (9, 9, 9) as well.
        first.stops.Add(new Vector3(9, 9, 9));

        Yardling.Engine.Scenes.Scenes.LoadScene("loop");
        var second = GameObject.FindObjectOfType<Pointer>()!;
        speed = "3";
        Yardling.Engine.Scenes.Scenes.LoadScene("loop");
        var third = GameObject.FindObjectOfType<Pointer>()!;

        Assert.NotSame(first, second);
        Assert.Equal([new Vector3(1, 0, 0)], second.stops);
        Assert.Equal(1f, second.speed);
        Assert.Equal(3f, third.speed);
    }

    [Fact]
    public void A_file_that_is_no_longer_valid_is_reported_each_time_it_is_loaded()
    {
        var text = """{ "objects": [ { "name": "runner" } ] }""";
        Yardling.Engine.Scenes.Scenes.Registry.Register("loop", () => text);
        Yardling.Engine.Scenes.Scenes.LoadScene("loop");
        text = """{ "objects": [ { "name": "runner" """;

        Yardling.Engine.Scenes.Scenes.LoadScene("loop");
        Yardling.Engine.Scenes.Scenes.LoadScene("loop");

        Assert.Equal(2, harness.Log.Count(line => line.Message.Contains("the scene file is not valid JSON", StringComparison.Ordinal)));
        // The runner of the first, valid load is gone too: a broken file still costs the loaded
        // scene, whereas an unknown name leaves it standing.
        Assert.Null(GameObject.Find("runner"));
    }

    [Fact]
    public void An_async_load_of_a_file_that_is_not_valid_json_reports_it_once_as_it_finishes()
    {
        Yardling.Engine.Scenes.Scenes.Registry.Register("torn", () => """{ "objects": [ { "name": "runner" """);

        var operation = Yardling.Engine.Scenes.Scenes.LoadSceneAsync("torn")!;
        // The call does not report the broken text; that happens in the next frame, where the
        // operation still ends as done, so code waiting for it is not stuck.
        Assert.DoesNotContain(harness.Log, line => line.Message.Contains("not valid JSON", StringComparison.Ordinal));
        harness.RunFrame();

        Assert.True(operation.IsDone);
        Assert.Single(harness.Log, line => line.Message.Contains("torn: the scene file is not valid JSON", StringComparison.Ordinal));
    }

    /// <summary>
    /// Its public fields are set by name from the texts: target from an object's id, stops from
    /// arrays of three numbers, tint from a hex colour.
    /// </summary>
    public sealed class Pointer : Behaviour
    {
        public Transform? target;
        public float speed;
        public List<Vector3> stops = [];
        public Color tint;
    }
}
