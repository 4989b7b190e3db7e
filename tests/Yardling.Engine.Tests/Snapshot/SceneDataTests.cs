using Yardling.Engine.Animation;
using Yardling.Engine.Audio;
using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;
using Yardling.Engine.Rendering;
using Yardling.Engine.Snapshot;
using Yardling.Testing;
using SceneFiles = Yardling.Engine.Scenes.Scenes;

namespace Yardling.Engine.Tests.Snapshot;

[Collection(TestCollections.EngineState)]
public sealed class SceneDataTests : IDisposable
{
    private const string Manifest = """
        {
          "textures": { "textures/brick": [256, 256] },
          "clips": { "sounds/birds": 12.5 },
          "videos": { "videos/channel-1": [250, 25, 320, 240] }
        }
        """;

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
        GameObject.FindObjectOfType<Animator>()!.SetTrigger("ready");
        harness.RunFrames(2);

        var snapshot = harness.Runtime.Module<SnapshotRecorder>().Take();

        Assert.Equal((true, FogMode.Linear, 60f), (snapshot.Environment.Fog, snapshot.Environment.FogMode, snapshot.Environment.FogEnd));
        var wall = snapshot.Objects.Single(o => o.Name == "wall");
        Assert.Equal(new Vector3(0f, 1f, 5f), wall.Position);
        Assert.Equal("brick", Assert.Single(wall.Renderer!.Materials).Texture);
        Assert.Equal("ready", snapshot.Objects.Single(o => o.Name == "door").Animator!.State);
        var birds = Assert.Single(snapshot.Sounds);
        Assert.Equal(("birds", 0.4f, AudioRolloffMode.Linear), (birds.Clip, birds.Volume, birds.Rolloff));
        var video = Assert.Single(snapshot.Videos);
        Assert.Equal(("channel-1", 250L, true), (video.Source, video.FrameCount, video.Playing));
    }
}
