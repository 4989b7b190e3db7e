/*
 * Checks that a scene file alone can set up fog, renderers, animators, sounds and videos, and that
 * the snapshot reports them. The constructor adds the manifest and registers the yard scene; the
 * animator tests register their own street scene and a shared machine file. A test loads a scene,
 * runs a frame or two so that components act, then reads the snapshot or the components. Resources
 * have to be registered before the load, because names in the scene are looked up there.
 */
using Yardling.Engine.Animation;
using Yardling.Engine.Audio;
using Yardling.Engine.Content;
using Yardling.Engine.Core;
using Yardling.Engine.Diagnostics;
using Yardling.Engine.Mathematics;
using Yardling.Engine.Rendering;
using Yardling.Engine.Snapshot;
using Yardling.Testing;
using SceneFiles = Yardling.Engine.Scenes.Scenes;

namespace Yardling.Engine.Tests.Snapshot;

[Collection(TestCollections.EngineState)]
public sealed class SceneDataTests : IDisposable
{
    /// <summary>
    /// Declares assets by name with their measures in place of real files. The first number of a
    /// video comes back in the snapshot as its frame count, 250.
    /// </summary>
    private const string Manifest = """
        {
          "textures": { "textures/brick": [256, 256] },
          "clips": { "sounds/birds": 12.5 },
          "videos": { "videos/channel-1": [250, 25, 320, 240] }
        }
        """;

    /// <summary>
    /// Fields are set by member name, properties such as Volume included. Enums are given by name,
    /// assets by their path in the manifest, and the animator's controller is written out in place.
    /// </summary>
    private const string Yard = """
        {
          "objects": [
            { "name": "yard", "components": [
                { "type": "EnvironmentSettings", "fields": { "fog": true, "fogMode": "Linear", "fogEndDistance": 60, "fogColor": "#8090A0FF" } } ] },
            { "name": "wall", "position": [0, 1, 5], "components": [
                { "type": "MeshRenderer", "fields": { "shape": "Box", "materials": [ { "color": "#FF000080", "mainTexture": "textures/brick" } ] } } ] },
            { "name": "door", "components": [
                { "type": "Animator", "fields": { "controller": {
                    "states": [ { "name": "idle" }, { "name": "ready", "length": 0.5, "next": "idle" } ],
                    "transitions": [ { "from": "idle", "to": "ready", "trigger": "ready" } ] } } },
                { "type": "MeshRenderer", "fields": { "model": "props/door" } } ] },
            { "name": "trees", "components": [
                { "type": "AudioSource", "fields": { "clip": "sounds/birds", "loop": true, "Volume": 0.4, "rolloffMode": "Linear" } } ] },
            { "name": "tv", "components": [
                { "type": "VideoPlayer", "fields": { "clip": "videos/channel-1", "isLooping": true } } ] }
          ]
        }
        """;

    private readonly EngineHarness harness = new(typeof(SceneDataTests).Assembly);

    public SceneDataTests()
    {
        harness.Runtime.Resources.AddManifest(Manifest);
        SceneFiles.Registry.Register("yard", () => Yard);
    }

    public void Dispose() => harness.Dispose();

    [Fact]
    public void A_scene_file_sets_up_what_is_seen_and_heard()
    {
        Assert.True(SceneFiles.LoadScene("yard"));
        // The trigger is set before frames run, and only two follow: ready has a length of 0.5 and
        // then goes back to idle by itself, so a long run would miss it.
        GameObject.FindObjectOfType<Animator>()!.SetTrigger("ready");
        harness.RunFrames(2);

        var snapshot = harness.Runtime.Module<SnapshotRecorder>().Take();

        Assert.Equal((true, FogMode.Linear, 60f), (snapshot.Environment.Fog, snapshot.Environment.FogMode, snapshot.Environment.FogEnd));
        var wall = snapshot.Objects.Single(o => o.Name == "wall");
        Assert.Equal(new Vector3(0f, 1f, 5f), wall.Position);
        // The snapshot gives the last part of the asset's path, so textures/brick is seen as
        // brick; the sound and the video below follow the same rule.
        Assert.Equal("brick", Assert.Single(wall.Renderer!.Materials).Texture);
        Assert.Equal("ready", snapshot.Objects.Single(o => o.Name == "door").Animator!.State);
        var birds = Assert.Single(snapshot.Sounds);
        Assert.Equal(("birds", 0.4f, AudioRolloffMode.Linear), (birds.Clip, birds.Volume, birds.Rolloff));
        var video = Assert.Single(snapshot.Videos);
        Assert.Equal(("channel-1", 250L, true), (video.Source, video.FrameCount, video.Playing));
    }

    /// <summary>
    /// Opens with a comment line, which strict JSON forbids, so the reader of machine files has to
    /// accept comments. The star in the transition stands for any state, which lets the trigger
    /// work from shut.
    /// </summary>
    private const string SharedMachine = """
        // the doors' machine, kept once
        { "defaultState": "shut", "states": [ { "name": "shut" }, { "name": "open" } ],
          "transitions": [ { "from": "*", "to": "open", "trigger": "open" } ] }
        """;

    /// <summary>
    /// Two doors name the same machine file, and the gate names one that the tests do not register.
    /// </summary>
    private const string Street = """
        {
          "objects": [
            { "name": "front door", "components": [ { "type": "Animator", "fields": { "controller": "animators/door" } } ],
              "children": [ { "name": "handle", "components": [ { "type": "MeshRenderer", "fields": { "shape": "Box" } } ] } ] },
            { "name": "back door", "components": [ { "type": "Animator", "fields": { "controller": "animators/door" } } ] },
            { "name": "gate", "components": [ { "type": "Animator", "fields": { "controller": "animators/gate" } } ] }
          ]
        }
        """;

    [Fact]
    public void Animators_that_name_one_machine_file_each_get_a_machine_of_their_own()
    {
        harness.Runtime.Resources.Register("animators/door", new TextAsset("door", SharedMachine));
        SceneFiles.Registry.Register("street", () => Street);
        Assert.True(SceneFiles.LoadScene("street"));
        var front = GameObject.Find("front door")!.GetComponent<Animator>()!;
        var back = GameObject.Find("back door")!.GetComponent<Animator>()!;

        // Only the front door is triggered. With one machine between them, changing a door's
        // controller would change the other's too, so both the controllers and the states are
        // compared.
        front.SetTrigger("open");
        harness.RunFrames(2);

        Assert.NotSame(front.controller, back.controller);
        Assert.Equal(("open", "shut"), (front.CurrentState, back.CurrentState));
        // A missing machine file costs a warning and leaves the controller null; the load itself
        // still returns true.
        Assert.Null(GameObject.Find("gate")!.GetComponent<Animator>()!.controller);
        Assert.True(harness.LogContains("no TextAsset \"animators/gate\"", LogLevel.Warning));
    }

    [Fact]
    public void An_object_in_the_snapshot_names_the_object_it_hangs_under()
    {
        harness.Runtime.Resources.Register("animators/door", new TextAsset("door", SharedMachine));
        SceneFiles.Registry.Register("street", () => Street);
        Assert.True(SceneFiles.LoadScene("street"));
        harness.RunFrames(1);

        var objects = harness.Runtime.Module<SnapshotRecorder>().Take().Objects;

        var door = objects.Single(o => o.Name == "front door");
        // Parent holds the snapshot id of the object above, and null for an object at the top.
        Assert.Equal(door.Id, objects.Single(o => o.Name == "handle").Parent);
        Assert.Null(door.Parent);
    }
}
