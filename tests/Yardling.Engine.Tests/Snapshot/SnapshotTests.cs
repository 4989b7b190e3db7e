/*
 * Checks what a snapshot holds, how it travels as JSON, and how a difference rebuilds the newer
 * snapshot from the older one. The constructor sets up a yard in an EngineHarness and runs one
 * frame; tests change the scene, often run frames, and call Take. Many go from Take through
 * DifferenceFrom, SnapshotJson and ApplyTo, and compare JSON at both ends. The motion tests take a
 * snapshot each frame and check where its entries place things by then. Take gives started sounds
 * and movies once, so the number and order of calls matter.
 */
using Yardling.Engine.Animation;
using Yardling.Engine.Audio;
using Yardling.Engine.Cameras;
using Yardling.Engine.Content;
using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;
using Yardling.Engine.Physics;
using Yardling.Engine.Rendering;
using Yardling.Engine.Snapshot;
using Yardling.Engine.Video;
using Yardling.Testing;

namespace Yardling.Engine.Tests.Snapshot;

/// <summary>
/// Tests in one xUnit collection do not run at the same time. These need that, because
/// RenderSettings and Camera.Main are static and a scene is built with plain constructors, without
/// naming its runtime.
/// </summary>
[Collection(TestCollections.EngineState)]
public sealed class SnapshotTests : IDisposable
{
    private readonly EngineHarness harness = new(typeof(SnapshotTests).Assembly);
    private readonly GameObject house;
    private readonly MeshRenderer window;
    private readonly AudioSource radio;

    /// <summary>A yard: a camera, the sun, a house turned a quarter and doubled in size with a half-transparent window, a radio and smoke.</summary>
    public SnapshotTests()
    {
        var camera = new GameObject("main") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 5f, -10f);
        camera.fieldOfView = 50f;
        var sun = new GameObject("sun").AddComponent<Light>();
        sun.Transform.EulerAngles = new Vector3(50f, -30f, 0f);
        sun.intensity = 0.8f;

        house = new GameObject("house");
        house.Transform.Position = new Vector3(10f, 0f, 0f);
        house.Transform.EulerAngles = new Vector3(0f, 90f, 0f);
        house.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        house.AddComponent<MeshRenderer>().model = "houses/khrushchevka";
        window = new GameObject("window").AddComponent<MeshRenderer>();
        window.Transform.SetParent(house.Transform, worldPositionStays: false);
        window.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
        window.shape = PrimitiveShape.Quad;
        window.materials.Add(new Material { color = new Color(1f, 1f, 1f, 0.5f), mainTexture = new Texture("glass", 64, 64) });

        radio = new GameObject("radio").AddComponent<AudioSource>();
        // Silent until a test calls Play, so the yard starts with no sounds. Looping keeps it
        // playing for as long as a test runs.
        radio.playOnAwake = false;
        radio.loop = true;
        radio.clip = new AudioClip("march", 120f);
        new GameObject("smoke").AddComponent<ParticleSystem>();
        RenderSettings.Fog = true;
        RenderSettings.FogColor = Color.Gray;
        harness.RunFrame();
    }

    public void Dispose() => harness.Dispose();

    private SnapshotRecorder Recorder => harness.Runtime.Module<SnapshotRecorder>();

    /// <summary>
    /// Single throws when no entry or more than one has the name, so a missing object fails the
    /// test here and names must not repeat among the ones looked up.
    /// </summary>
    private static ObjectSnapshot Entry(DrawableSnapshot snapshot, string name) => snapshot.Objects.Single(o => o.Name == name);

    /// <summary>About how many degrees apart two rotations point, told by where they point the forward and up axes.</summary>
    private static float Turned(Quaternion a, Quaternion b) =>
        MathF.Max(Vector3.Distance(a * Vector3.Forward, b * Vector3.Forward), Vector3.Distance(a * Vector3.Up, b * Vector3.Up)) * Mathf.Rad2Deg;

    [Fact]
    public void Objects_are_described_by_their_world_poses_and_what_they_show()
    {
        var snapshot = Recorder.Take();

        var entry = Entry(snapshot, "window");
        Assert.Equal(window.GameObject.InstanceId, entry.Id);
        // The window's place is worked out through the house: its local (1, 0, 0) doubled is (2,
        // 0, 0), a quarter turn about the up axis makes that (0, 0, -2), and the house's (10, 0,
        // 0) is added.
        Assert.Equal(0f, Vector3.Distance(new Vector3(10f, 0f, -2f), entry.Position), 0.001f);
        Assert.Equal(new Vector3(2f, 2f, 2f), entry.Scale);
        Assert.Equal(PrimitiveShape.Quad, entry.Renderer!.Shape);
        Assert.Equal([new MaterialSnapshot(new Color(1f, 1f, 1f, 0.5f), "glass")], entry.Renderer.Materials);
        Assert.Equal("houses/khrushchevka", Entry(snapshot, "house").Renderer!.Model);
        Assert.Equal(0.8f, Entry(snapshot, "sun").Light!.Intensity);
        Assert.True(Entry(snapshot, "smoke").Particles!.Emitting);
        // The radio has a sound source but nothing to draw, so it gets no object entry.
        Assert.DoesNotContain(snapshot.Objects, o => o.Name == "radio");
        Assert.Equal(snapshot.Objects.Select(o => o.Id).Order(), snapshot.Objects.Select(o => o.Id));
    }

    [Fact]
    public void Cameras_fog_and_the_screen_are_described()
    {
        harness.Runtime.App.ScreenWidth = 1920;
        new GameObject("map").AddComponent<Camera>().orthographic = true;
        var snapshot = Recorder.Take();

        Assert.Equal(2, snapshot.Cameras.Count);
        var camera = snapshot.Cameras.Single(c => c.Main);
        Assert.Equal(("main", new Vector3(0f, 5f, -10f), 50f, false), (camera.Name, camera.Position, camera.FieldOfView, camera.Orthographic));
        Assert.False(snapshot.Cameras.Single(c => c.Name == "map").Main);
        Assert.Equal((true, Color.Gray), (snapshot.Environment.Fog, snapshot.Environment.FogColor));
        Assert.Equal((1920, 768), (snapshot.ScreenWidth, snapshot.ScreenHeight));
    }

    [Fact]
    public void A_snapshot_reads_back_from_its_json_unchanged()
    {
        radio.Play();
        new GameObject("walker").AddComponent<Animator>().controller = new AnimatorController { states = [new AnimatorState { name = "idle" }] };
        DebugDraw.Line(Vector3.Zero, Vector3.One, Color.Yellow, 5f);
        harness.RunFrame();
        var snapshot = Recorder.Take();

        var json = SnapshotJson.Write(snapshot);
        var read = SnapshotJson.ReadSnapshot(json);

        // Writing what was read must give the same text. The numbers in the text are rounded, so
        // this holds for the text while the values in memory may differ slightly.
        Assert.Equal(json, SnapshotJson.Write(read));
        Assert.Equal(snapshot.Objects.Select(o => o.Id), read.Objects.Select(o => o.Id));
        Assert.All(snapshot.Objects.Zip(read.Objects), pair =>
        {
            // Poses are compared with a margin for that rounding. The rest is compared by record
            // equality, after the read pose is put into the first entry so that it does not count.
            Assert.True(Vector3.Distance(pair.First.Position, pair.Second.Position) <= 1e-4f);
            Assert.True(Quaternion.Angle(pair.First.Rotation, pair.Second.Rotation) <= 0.05f);
            Assert.Equal(pair.First with { Position = pair.Second.Position, Rotation = pair.Second.Rotation, Scale = pair.Second.Scale }, pair.Second);
        });
        Assert.Equal(snapshot.SoundsStarted, read.SoundsStarted);
        Assert.Equal("idle", Entry(read, "walker").Animator!.State);
        Assert.Contains("\"scale\":[2,2,2]", json, StringComparison.Ordinal);
        Assert.Contains("\"type\":\"directional\"", json, StringComparison.Ordinal);
    }

    [Fact]
    public void The_difference_holds_only_what_changed_and_rebuilds_the_newer_snapshot()
    {
        var before = Recorder.Take();
        house.Transform.Position += new Vector3(0f, 0f, 3f);
        radio.Play();
        harness.RunFrame();
        var after = Recorder.Take();

        var difference = after.DifferenceFrom(before);

        Assert.Equal(["house", "window"], difference.ObjectsChanged.Select(o => o.Name));
        Assert.Empty(difference.ObjectsRemoved);
        Assert.Empty(difference.CamerasChanged);
        Assert.Null(difference.Environment);
        Assert.Null(difference.DebugLines);
        // A sound is known by the id of its AudioSource component, an object by the id of its
        // GameObject.
        Assert.Equal([radio.InstanceId], difference.SoundsChanged.Select(s => s.Id));
        Assert.Equal(["march"], difference.SoundsStarted.Select(s => s.Clip));
        Assert.Equal(SnapshotJson.Write(after), SnapshotJson.Write(difference.ApplyTo(before)));
    }

    [Theory]
    [InlineData("the house turns", "\"rotation\":")]
    [InlineData("a lamp is lit in the house", "\"light\":{")]
    [InlineData("the lamp in the house goes out", "\"light\":null")]
    [InlineData("the lamp in the house dims", "\"light\":{\"intensity\":0.25}")]
    public void A_changed_entry_travels_as_its_id_and_the_fields_that_changed(string change, string field)
    {
        var lamp = house.AddComponent<Light>();
        // The lamp sits on the house itself, so it is part of the house's entry. It starts lit in
        // the two cases that put it out or dim it, dark in the others, and the frame and Take
        // below record that start.
        lamp.Enabled = change is "the lamp in the house goes out" or "the lamp in the house dims";
        harness.RunFrame();
        var before = Recorder.Take();
        switch (change)
        {
            case "the house turns":
                house.Transform.LocalEulerAngles = Vector3.Zero;
                break;
            case "a lamp is lit in the house":
                lamp.Enabled = true;
                break;
            case "the lamp in the house dims":
                lamp.intensity = 0.25f;
                break;
            default:
                lamp.Enabled = false;
                break;
        }

        harness.RunFrame();
        var after = Recorder.Take();

        var json = SnapshotJson.Write(after.DifferenceFrom(before));
        var id = house.InstanceId;
        // Cuts the text from the house's entry to the first }] after it, the end of the changed
        // list. When the house turns, the window's entry follows in the same cut, so the checks
        // below cover it as well.
        var entry = json[json.IndexOf($"{{\"id\":{id},", StringComparison.Ordinal)..];
        entry = entry[..(entry.IndexOf("}]", StringComparison.Ordinal) + 1)];
        // The changed field must come right after the id, which shows that no field was written
        // before it; name and renderer are unchanged and must be missing.
        Assert.StartsWith($"{{\"id\":{id},{field}", entry, StringComparison.Ordinal);
        Assert.DoesNotContain("\"name\"", entry, StringComparison.Ordinal);
        Assert.DoesNotContain("\"renderer\"", entry, StringComparison.Ordinal);
        Assert.Equal(SnapshotJson.Write(after), SnapshotJson.Write(SnapshotJson.ReadDifference(json).ApplyTo(before)));
    }

    /// <summary>
    /// Both snapshots are taken with no frame between them, so Take must see changes at once. The
    /// same text is read twice to show that one result does not add to the lists of another.
    /// </summary>
    [Fact]
    public void Differences_made_or_read_one_after_another_hold_only_their_own_changes()
    {
        radio.Play();
        var before = Recorder.Take();
        window.Enabled = false;
        radio.Stop();
        var after = Recorder.Take();
        var json = SnapshotJson.Write(after.DifferenceFrom(before));

        var first = SnapshotJson.ReadDifference(json);
        var second = SnapshotJson.ReadDifference(json);
        var still = Recorder.Take().DifferenceFrom(after);
        // A text with no lists at all must read as an empty difference, not as one with missing
        // lists or leftovers of an earlier read.
        var readStill = SnapshotJson.ReadDifference("""{"frame":9,"gameTime":1}""");

        Assert.Equal([window.GameObject.InstanceId], second.ObjectsRemoved);
        Assert.Equal(first.SoundsRemoved, second.SoundsRemoved);
        Assert.True(still.IsEmpty);
        Assert.True(readStill.IsEmpty);
        Assert.Equal(SnapshotJson.Write(after), SnapshotJson.Write(second.ApplyTo(before)));
    }

    [Fact]
    public void What_is_no_longer_seen_or_heard_is_named_as_removed()
    {
        radio.Play();
        var before = Recorder.Take();
        // With its renderer off the window has nothing left to show, so its entry goes although
        // the GameObject lives on.
        window.Enabled = false;
        radio.Stop();
        RenderSettings.Fog = false;
        var after = Recorder.Take();

        var difference = SnapshotJson.ReadDifference(SnapshotJson.Write(after.DifferenceFrom(before)));

        Assert.Equal([window.GameObject.InstanceId], difference.ObjectsRemoved);
        Assert.Equal([radio.InstanceId], difference.SoundsRemoved);
        Assert.False(difference.Environment!.Fog);
        Assert.Empty(difference.ObjectsChanged);
        Assert.Equal(SnapshotJson.Write(after), SnapshotJson.Write(difference.ApplyTo(before)));
    }

    [Fact]
    public void Each_sound_started_is_listed_in_the_first_snapshot_after_it_even_when_it_has_ended()
    {
        var click = new GameObject("button").AddComponent<AudioSource>();
        // At 0.01 s the clip is shorter than one frame of 1/60 s, so after two frames it has ended
        // before the first Take. It is then missing from Sounds but listed in SoundsStarted.
        click.clip = new AudioClip("click", 0.01f);
        click.Play();
        harness.RunFrames(2);

        var first = Recorder.Take();
        var second = Recorder.Take();

        Assert.Equal(["click"], first.SoundsStarted.Select(s => s.Clip));
        Assert.DoesNotContain(first.Sounds, s => s.Clip == "click");
        Assert.Empty(second.SoundsStarted);
        Assert.True(second.DifferenceFrom(first).IsEmpty);
    }

    [Fact]
    public void A_sound_carried_along_steadily_is_sent_with_its_velocity_and_again_only_when_it_turns()
    {
        radio.Play();
        var taken = new List<(DrawableSnapshot Snapshot, Vector3 At)>();
        for (var frame = 0; frame < 60; frame++)
        {
            // Thirty frames along x, then thirty along z at the same pace, so the direction
            // changes once and the speed stays.
            radio.Transform.Position += new Vector3(frame < 30 ? 0.05f : 0f, 0f, frame < 30 ? 0f : 0.05f);
            harness.RunFrame();
            taken.Add((Recorder.Take(), radio.Transform.Position));
        }

        var entries = taken.Select(t => t.Snapshot.Sounds.Single()).ToList();
        // Entries are counted by value. Two is the least for two directions; a few more are
        // allowed while a motion is picked up, but one for each of the 60 frames would break the
        // limit.
        Assert.InRange(entries.Distinct().Count(), 2, 8);
        Assert.All(taken.Zip(entries), pair =>
            Assert.True(Vector3.Distance(pair.Second.PositionAt(pair.First.Snapshot.GameTime), pair.First.At) <= 0.002f, $"heard at {pair.Second.PositionAt(pair.First.Snapshot.GameTime)}, not at {pair.First.At}"));
        var last = taken[^1].Snapshot;
        // The velocity is per second: 0.05 units a frame at 1/60 s gives 3 units a second.
        Assert.True(Vector3.Distance(new Vector3(0f, 0f, 0.05f / harness.FrameSeconds), entries[^1].Velocity!.Value) < 0.01f);
        Assert.True(last.HasMovers);
        // Between the last two frames the radio moved as its velocity said, so nothing about
        // sounds is sent.
        var json = SnapshotJson.Write(last.DifferenceFrom(taken[^2].Snapshot));
        Assert.DoesNotContain("sounds", json, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void A_steady_spin_is_sent_once_and_what_hangs_on_the_spinner_turns_about_it()
    {
        var taken = new List<(DrawableSnapshot Snapshot, Quaternion House, Vector3 Window)>();
        for (var frame = 0; frame < 40; frame++)
        {
            // Multiplying from the left turns the house about the world's up axis. It turns on its
            // own spot, while the window, away from the centre, runs round it on a circle.
            house.Transform.Rotation = Quaternion.AngleAxis(1.5f, Vector3.Up) * house.Transform.Rotation;
            harness.RunFrame();
            taken.Add((Recorder.Take(), house.Transform.Rotation, window.Transform.Position));
        }

        var houseEntries = taken.Select(t => Entry(t.Snapshot, "house")).ToList();
        var windowEntries = taken.Select(t => Entry(t.Snapshot, "window")).ToList();
        Assert.InRange(houseEntries.Distinct().Count(), 2, 4);
        Assert.InRange(windowEntries.Distinct().Count(), 2, 4);
        Assert.All(taken.Zip(houseEntries, windowEntries), shown =>
        {
            var time = shown.First.Snapshot.GameTime;
            Assert.True(Turned(shown.Second.RotationAt(time), shown.First.House) < 0.1f, $"the house is shown turned {shown.Second.RotationAt(time)}, not {shown.First.House}");
            Assert.True(Vector3.Distance(shown.Third.PositionAt(time), shown.First.Window) <= 0.002f, $"the window is shown at {shown.Third.PositionAt(time)}, not {shown.First.Window}");
        });
        // The window turns about the house's position, which it names as its pivot; the house
        // turns about itself and names none.
        Assert.Equal(house.Transform.Position, windowEntries[^1].Pivot);
        Assert.Null(houseEntries[^1].Pivot);
        // Spin is in degrees a second about an axis: 1.5 degrees a frame at 1/60 s gives 90 about
        // up.
        Assert.True(Vector3.Distance(new Vector3(0f, 1.5f / harness.FrameSeconds, 0f), houseEntries[^1].Spin!.Value) < 0.1f);
        Assert.True(taken[^1].Snapshot.HasMovers);
        var json = SnapshotJson.Write(taken[^1].Snapshot);
        Assert.Equal(json, SnapshotJson.Write(SnapshotJson.ReadSnapshot(json)));
    }

    [Fact]
    public void A_camera_that_follows_steadily_is_sent_with_its_velocity_and_spin_and_again_only_when_it_stops()
    {
        var camera = Camera.Main!;
        var taken = new List<(DrawableSnapshot Snapshot, Vector3 Position, Quaternion Rotation)>();
        for (var frame = 0; frame < 40; frame++)
        {
            if (frame < 30)
            {
                camera.Transform.Position += new Vector3(0f, 0f, 0.05f);
                camera.Transform.Rotation = Quaternion.AngleAxis(0.5f, Vector3.Up) * camera.Transform.Rotation;
            }

            harness.RunFrame();
            taken.Add((Recorder.Take(), camera.Transform.Position, camera.Transform.Rotation));
        }

        var entries = taken.Select(t => t.Snapshot.Cameras.Single(c => c.Main)).ToList();
        Assert.InRange(entries.Distinct().Count(), 3, 5);
        Assert.All(taken.Zip(entries), shown =>
        {
            var time = shown.First.Snapshot.GameTime;
            Assert.True(Vector3.Distance(shown.Second.PositionAt(time), shown.First.Position) <= 0.002f, $"the camera is shown at {shown.Second.PositionAt(time)}, not {shown.First.Position}");
            Assert.True(Turned(shown.Second.RotationAt(time), shown.First.Rotation) < 0.02f, $"the camera is shown turned {shown.Second.RotationAt(time)}, not {shown.First.Rotation}");
        });
        Assert.NotNull(entries[20].Spin);
        Assert.NotNull(entries[20].Velocity);
        // At rest the entry carries no Since, and the recorder gives the very same entry again
        // instead of an equal new one.
        Assert.Null(entries[^1].Since);
        Assert.Same(entries[^2], entries[^1]);
    }

    [Fact]
    public void A_camera_carried_by_a_coasting_body_is_sent_with_its_motion_by_steps_and_shown_where_the_game_has_it()
    {
        // Frames of 1/60 s over physics steps of 0.02 s: one frame in six has no step, and the camera stands still in it.
        var camera = Camera.Main!;
        var body = camera.GameObject.AddComponent<Rigidbody>();
        // Without gravity and with drag the body keeps its heading and loses speed, so a velocity
        // once sent fits a little less with each step and must be renewed now and then.
        body.UseGravity = false;
        body.Drag = 1f;
        body.Velocity = new Vector3(1f, 0f, 0.4f);
        var lookedAt = new Vector3(0f, 0f, 5f);
        var taken = new List<(DrawableSnapshot Snapshot, Vector3 Position, Quaternion Rotation)>();
        for (var frame = 0; frame < 120; frame++)
        {
            harness.RunFrame();
            // Turned after the frame has run, so that it looks from where the body has carried it;
            // the snapshot must come after this.
            camera.Transform.LookAt(lookedAt);
            taken.Add((Recorder.Take(), camera.Transform.Position, camera.Transform.Rotation));
        }

        var entries = taken.Select(t => t.Snapshot.Cameras.Single(c => c.Main)).ToList();
        Assert.InRange(entries.Distinct().Count(), 2, 30);
        Assert.All(taken.Zip(entries), shown =>
        {
            var time = shown.First.Snapshot.GameTime;
            // It may stray by a quarter of a step of its motion as it slows.
            var step = 0.005f * (shown.Second.Velocity?.Magnitude ?? 0f);
            var turnStep = 0.005f * (shown.Second.Spin?.Magnitude ?? 0f);
            // At the starting speed of about 1.08 the margin is 0.002 + 0.005 * 1.08, or about
            // 0.0074 units; it shrinks as the body slows.
            Assert.True(Vector3.Distance(shown.Second.PositionAt(time), shown.First.Position) <= 0.002f + step, $"the camera is shown at {shown.Second.PositionAt(time)}, not {shown.First.Position}");
            Assert.True(Turned(shown.Second.RotationAt(time), shown.First.Rotation) < 0.02f + turnStep, $"the camera is shown turned {shown.Second.RotationAt(time)}, not {shown.First.Rotation}");
        });
        Assert.NotNull(entries[^1].Velocity);
        Assert.NotNull(entries[^1].Spin);
        // The entry names the length of the physics step, since the camera advances step by step
        // and not smoothly from frame to frame.
        Assert.Equal(0.02f, entries[^1].Step);
        Assert.True(taken[^1].Snapshot.HasMovers);
    }

    [Fact]
    public void A_prepared_video_shows_with_its_picture_and_a_full_screen_movie_is_listed_once()
    {
        var tv = new GameObject("tv");
        // Kept inactive while the player is set up, so the clip is in place before the object is
        // switched on and the frame runs.
        tv.SetActive(false);
        var screen = tv.AddComponent<VideoPlayer>();
        screen.clip = new VideoClip("channel-5", 300, 25f);
        tv.SetActive(true);
        harness.RunFrame();
        FullScreenMovie.Play("https://promo.example/clip.mp4", Color.White, MovieScaling.AspectFill);

        var first = Recorder.Take();
        var second = Recorder.Take();

        var video = Assert.Single(first.Videos);
        Assert.Equal(("channel-5", screen.Texture!.Name, true), (video.Source, video.Texture, video.Playing));
        Assert.Equal(["https://promo.example/clip.mp4"], first.MoviesStarted.Select(m => m.Url));
        Assert.Empty(second.MoviesStarted);
    }

    [Fact]
    public void Nothing_changed_gives_an_empty_difference_with_a_small_json()
    {
        var before = Recorder.Take();
        var after = Recorder.Take();

        var difference = after.DifferenceFrom(before);

        Assert.True(difference.IsEmpty);
        // Empty lists are left out of the text, so not even the names of the object lists appear.
        Assert.DoesNotContain("objects", SnapshotJson.Write(difference), StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>
    /// With one frame between, the text leaves out fromFrame, and the reader must get it as the
    /// frame before. From frame 5 to 6 it is left out and read as 5; from 5 to 8 it is written.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(3, true)]
    public void A_difference_names_the_frame_it_was_made_from_only_when_that_is_not_the_frame_before(int framesBetween, bool named)
    {
        var before = Recorder.Take();
        harness.RunFrames(framesBetween);
        house.Transform.Position += new Vector3(1f, 0f, 0f);
        var after = Recorder.Take();

        var json = SnapshotJson.Write(after.DifferenceFrom(before));
        var read = SnapshotJson.ReadDifference(json);

        Assert.Equal(named, json.Contains("\"fromFrame\"", StringComparison.Ordinal));
        Assert.Equal(before.Frame, read.FromFrame);
        Assert.Equal(SnapshotJson.Write(after), SnapshotJson.Write(read.ApplyTo(before)));
    }

    /// <summary>A line of dots along the garden path marching half a unit a second, its template dot a small disc; two copies of the dot stand under it.</summary>
    private DottedRoute GardenPathDots()
    {
        var route = new GameObject("path dots").AddComponent<DottedRoute>();
        var dot = new GameObject("dot");
        dot.Transform.SetParent(route.Transform, worldPositionStays: false);
        var disc = new GameObject("disc").AddComponent<MeshRenderer>();
        disc.shape = PrimitiveShape.Cylinder;
        disc.Transform.SetParent(dot.Transform, worldPositionStays: false);
        disc.Transform.LocalPosition = new Vector3(0f, 0.06f, 0f);
        // The copies are made while the dot is still active, so they are active themselves; the
        // template is switched off after that. Each copy has a disc below it, which is why a test
        // can look for that name to see whether dots get in among the objects.
        for (var i = 0; i < 2; i++)
        {
            GameObject.Instantiate(dot, route.Transform).Name = "dot-" + i;
        }

        dot.SetActive(false);
        route.dot = dot;
        route.points.AddRange([Vector3.Zero, new Vector3(4f, 0f, 0f), new Vector3(4f, 0f, 3f)]);
        route.step = 0.5f;
        route.offset = 0.1f;
        route.speed = 0.5f;
        return route;
    }

    [Fact]
    public void A_dotted_route_is_sent_once_while_its_dots_march_as_it_says_and_its_dots_are_not_sent_as_objects()
    {
        var route = GardenPathDots();
        harness.RunFrame();
        var first = Recorder.Take();
        var start = harness.Runtime.Clock.GameTime;

        harness.RunFrames(50);
        // Puts the offset where the march would have it, less one step of 0.5. After 50 frames of
        // 1/60 s that is 0.1 + 0.4167 - 0.5, about 0.0167. Dots a whole step further back look the
        // same, so the entry must stay the same one.
        route.offset = 0.1f + (0.5f * (harness.Runtime.Clock.GameTime - start)) - 0.5f;
        var later = Recorder.Take();

        var entry = Assert.Single(first.Routes);
        Assert.Same(entry, Assert.Single(later.Routes));
        // OffsetAt must wrap by the step as well, or it would give about 0.5167 here.
        Assert.Equal(route.offset, entry.OffsetAt(later.GameTime), 4);
        Assert.Equal(new Vector3(0f, 0.06f, 0f), Assert.Single(entry.Dot).Offset);
        Assert.DoesNotContain(later.Objects, o => o.Name == "disc");
        Assert.True(later.HasMovers);
    }

    [Theory]
    [InlineData("recoloured")]
    [InlineData("raised")]
    [InlineData("hidden")]
    [InlineData("given a second part")]
    public void A_route_whose_dot_looks_other_than_before_is_sent_with_its_new_look(string change)
    {
        var route = GardenPathDots();
        // Standing dots keep the offset out of the comparison, so that a new entry comes from the
        // dot's look.
        route.speed = 0f;
        var disc = route.dot!.GetComponentsInChildren<MeshRenderer>(includeInactive: true).Single();
        disc.Material.color = new Color(1f, 1f, 1f);
        harness.RunFrame();
        var before = Assert.Single(Recorder.Take().Routes);
        harness.RunFrame();
        // Shows first that the entry stays the same one while nothing changes, so a new one below
        // is due to the change.
        Assert.Same(before, Assert.Single(Recorder.Take().Routes));
        switch (change)
        {
            case "recoloured":
                disc.Material.color = new Color(1f, 0f, 0f);
                break;
            case "raised":
                disc.Transform.LocalPosition = new Vector3(0f, 0.1f, 0f);
                break;
            case "hidden":
                disc.Enabled = false;
                break;
            default:
                var rim = new GameObject("rim").AddComponent<MeshRenderer>();
                rim.Transform.SetParent(route.dot.Transform, worldPositionStays: false);
                break;
        }

        harness.RunFrame();
        var after = Assert.Single(Recorder.Take().Routes);

        Assert.NotEqual(before.Dot, after.Dot);
        Assert.Equal(change switch { "hidden" => 0, "given a second part" => 2, _ => 1 }, after.Dot.Count);
        // With the part hidden there is no first entry, so the fallbacks make these two checks
        // hold and the count above is the one that tells.
        Assert.Equal(change == "raised" ? 0.1f : 0.06f, after.Dot.FirstOrDefault()?.Offset.y ?? 0.06f, 4);
        Assert.Equal(change == "recoloured" ? new Color(1f, 0f, 0f) : disc.Material.color, after.Dot.FirstOrDefault()?.Renderer.Materials.Single().Color ?? disc.Material.color);
    }

    [Theory]
    [InlineData("the route's start moves", "points")]
    [InlineData("the dots stop", "speed")]
    public void A_changed_route_travels_as_the_fields_that_changed(string change, string field)
    {
        var route = GardenPathDots();
        harness.RunFrame();
        var before = Recorder.Take();
        if (change == "the route's start moves")
        {
            // The start moves along the line towards the second point, and the offset goes on by
            // one frame's march, 0.5 / 60 or about 0.0083 units. The march thus keeps to what was
            // sent, and the points are what differs.
            route.points[0] = new Vector3(0.5f, 0f, 0f);
            route.offset += 0.5f * harness.FrameSeconds;
        }
        else
        {
            route.speed = 0f;
        }

        harness.RunFrame();
        var after = Recorder.Take();

        var json = SnapshotJson.Write(after.DifferenceFrom(before));
        Assert.Contains($"\"{field}\":", json, StringComparison.Ordinal);
        Assert.DoesNotContain("\"dot\":", json, StringComparison.Ordinal);
        // Stopping breaks off the march that was sent, so since travels with speed; moving the
        // start does not.
        Assert.Equal(change == "the dots stop", json.Contains("\"since\":", StringComparison.Ordinal));
        Assert.Equal(SnapshotJson.Write(after), SnapshotJson.Write(SnapshotJson.ReadDifference(json).ApplyTo(before)));
    }

    [Theory]
    [InlineData(1f, false)]
    [InlineData(0.5f, true)]
    public void A_frame_names_its_real_time_only_when_it_is_not_its_game_time(float timeScale, bool named)
    {
        var before = Recorder.Take();
        // At half pace three frames of 1/60 s are 0.05 s of real time and 0.025 s of game time, so
        // the two part and the real time must be written. At full pace they agree, and the real
        // time must come back from the text although it was left out.
        harness.Runtime.Clock.TimeScale = timeScale;
        harness.RunFrames(3);
        house.Transform.Position += new Vector3(1f, 0f, 0f);
        var after = Recorder.Take();

        var snapshotJson = SnapshotJson.Write(after);
        var differenceJson = SnapshotJson.Write(after.DifferenceFrom(before));

        Assert.Equal(named, snapshotJson.Contains("\"realTime\"", StringComparison.Ordinal));
        Assert.Equal(named, differenceJson.Contains("\"realTime\"", StringComparison.Ordinal));
        Assert.Equal(SnapshotJson.RoundedTime(after.RealTime), SnapshotJson.ReadSnapshot(snapshotJson).RealTime);
        Assert.Equal(snapshotJson, SnapshotJson.Write(SnapshotJson.ReadDifference(differenceJson).ApplyTo(before)));
    }

    [Fact]
    public void Poses_travel_to_a_ten_thousandth_and_read_back_as_sent()
    {
        house.Transform.Position = new Vector3(1.23456789f, 3.874302E-07f, -8.832573f);
        harness.RunFrame();
        var snapshot = Recorder.Take();

        var json = SnapshotJson.Write(snapshot);

        // 1.23456789 becomes 1.2346 and -8.832573 becomes -8.8326. The tiny middle value rounds to
        // a plain 0, so no exponent gets into the text.
        Assert.Contains("[1.2346,0,-8.8326]", json, StringComparison.Ordinal);
        Assert.Equal(json, SnapshotJson.Write(SnapshotJson.ReadSnapshot(json)));
    }
}
