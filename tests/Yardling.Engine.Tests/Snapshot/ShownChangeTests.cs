/*
 * Compares the runtime's long-lived recorder with a new one after a single change to a small yard.
 * Changes maps a name to an action; ChangeNames feeds those names to the theory, which looks the
 * action up, runs it between two snapshots and compares the results. A reflection test ties the
 * table to the public API, so a new settable member fails it until it is entered in Changes or
 * NotShown. The last test checks the other side, that a change does not renew entries it has
 * nothing to do with.
 */
using System.Reflection;
using Yardling.Engine.Animation;
using Yardling.Engine.Content;
using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;
using Yardling.Engine.Rendering;
using Yardling.Engine.Snapshot;
using Yardling.Testing;

namespace Yardling.Engine.Tests.Snapshot;

/// <summary>
/// The runtime's recorder looks again only at the objects marked as changed, so every way of
/// changing what an object shows must mark it. Each change below is made through the public API
/// between two snapshots: the second must show it, and equal a snapshot taken afresh by looking at
/// every object. Every public settable member of what the recorder reads is either a change here
/// or known not to be shown, so a new field cannot slip past the marks.
/// </summary>
[Collection(TestCollections.EngineState)]
public sealed class ShownChangeTests : IDisposable
{
    /// <summary>
    /// Reflection also returns inherited members, and they are named after the type listed here.
    /// That is why Name or Enabled needs an entry of its own under each type that has it.
    /// </summary>
    private static readonly Type[] ShownTypes = [typeof(GameObject), typeof(Transform), typeof(MeshRenderer), typeof(Material), typeof(Light)];

    /// <summary>
    /// Written exactly as the reflection test builds its names, type, dot and member, with matching
    /// case.
    /// </summary>
    private static readonly HashSet<string> NotShown = ["GameObject.Tag", "Transform.Tag", "MeshRenderer.Tag", "Light.Tag", "Material.name"];

    /// <summary>
    /// A key that is just type, dot and member counts as coverage in the reflection test; keys with
    /// more words add further routes to a change, such as editing the materials list in place. An
    /// action gets a yard whose Copy is already set, and may run frames itself when the change
    /// needs time.
    /// </summary>
    private static readonly Dictionary<string, Action<Yard>> Changes = new()
    {
        ["GameObject.Name"] = y => y.House.GameObject.Name = "home",
        ["GameObject.Layer"] = y => y.House.GameObject.Layer = 5,
        ["GameObject.SetActive"] = y => y.House.GameObject.SetActive(false),
        ["GameObject.SetActive back"] = y => y.Barn.GameObject.SetActive(true),
        ["GameObject.AddComponent"] = y => y.Shed.GameObject.AddComponent<Light>(),
        ["GameObject.Destroy"] = y => GameObject.Destroy(y.House.GameObject),
        ["GameObject.DestroyImmediate a component"] = y => GameObject.DestroyImmediate(y.Window),
        ["GameObject.Instantiate"] = y => GameObject.Instantiate(y.House.GameObject),
        ["new GameObject"] = y => new GameObject("box").AddComponent<MeshRenderer>().shape = PrimitiveShape.Box,
        ["Transform.Name"] = y => y.Lamp.Transform.Name = "lantern",
        ["Transform.LocalPosition"] = y => y.Window.Transform.LocalPosition = new Vector3(0f, 3f, 0f),
        ["Transform.Position"] = y => y.House.Transform.Position = new Vector3(4f, 0f, 0f),
        ["Transform.LocalRotation"] = y => y.Window.Transform.LocalRotation = Quaternion.Euler(0f, 45f, 0f),
        ["Transform.Rotation"] = y => y.House.Transform.Rotation = Quaternion.Euler(0f, 90f, 0f),
        ["Transform.LocalEulerAngles"] = y => y.Window.Transform.LocalEulerAngles = new Vector3(10f, 0f, 0f),
        ["Transform.EulerAngles"] = y => y.House.Transform.EulerAngles = new Vector3(0f, 0f, 20f),
        ["Transform.Forward"] = y => y.House.Transform.Forward = Vector3.Right,
        ["Transform.LocalScale"] = y => y.House.Transform.LocalScale = new Vector3(2f, 2f, 2f),
        ["Transform.SetParent"] = y => y.Lamp.Transform.SetParent(y.Shed.Transform, worldPositionStays: false),
        ["MeshRenderer.shape"] = y => y.Window.shape = PrimitiveShape.Sphere,
        ["MeshRenderer.model"] = y => y.Window.model = "houses/shed",
        ["MeshRenderer.materials"] = y => y.Window.materials = [new Material { color = Color.Red }],
        ["MeshRenderer.materials.Add"] = y => y.Window.materials.Add(new Material { color = Color.Blue }),
        ["MeshRenderer.materials[0]"] = y => y.Window.materials[0] = new Material { color = Color.Blue },
        ["MeshRenderer.materials.RemoveAt"] = y => y.Window.materials.RemoveAt(0),
        ["MeshRenderer.materials.Clear"] = y => y.Window.materials.Clear(),
        ["MeshRenderer.Material"] = y => y.Fence.Material.color = Color.Green,
        ["MeshRenderer.Enabled"] = y => y.Window.Enabled = false,
        ["MeshRenderer.Name"] = y => y.Window.Name = "pane",
        ["Material.color"] = y => y.Glass.color = Color.Red,
        ["Material.color of a material two renderers share"] = y => y.Paint.color = Color.Green,
        ["Material.color of a material put in by a list"] = y => y.Window.materials[0].color = Color.Green,
        ["Material.mainTexture"] = y => y.Glass.mainTexture = new Texture("frost", 32, 32),
        ["Material.color of a copy's material"] = y => y.Copy!.GetComponentInChildren<MeshRenderer>()!.materials[0].color = Color.Blue,
        ["Light.type"] = y => y.Lamp.type = LightType.Directional,
        ["Light.color"] = y => y.Lamp.color = Color.Blue,
        ["Light.intensity"] = y => y.Lamp.intensity = 0.25f,
        ["Light.shadowStrength"] = y => y.Lamp.shadowStrength = 0.5f,
        ["Light.range"] = y => y.Lamp.range = 3f,
        ["Light.Enabled"] = y => y.Lamp.Enabled = false,
        ["Light.Name"] = y => y.Lamp.Name = "lantern",
        ["DottedRoute switched off shows its dots as objects"] = y => y.Route.Enabled = false,
        ["DottedRoute made over an object takes it as a dot"] = y =>
        {
            var route = new GameObject("new route").AddComponent<DottedRoute>();
            // The fence stood in the yard as an object of its own. Here another component takes it
            // over, so the change does not come from a setter on its renderer.
            route.dot = y.Fence.GameObject;
            route.points.AddRange([Vector3.Zero, Vector3.Right]);
            route.step = 0.25f;
            y.Fence.Transform.SetParent(route.Transform);
        },
        ["ParticleSystem stops and its particles die out"] = y =>
        {
            y.Smoke.Stop();
            // Stopping does not remove particles that are already out, so time has to pass before
            // the snapshot can show them gone.
            y.Harness.RunFor(6f);
        },
        ["Animator goes on to its next state"] = y => y.Harness.RunFor(1f),
        ["Animator.speed"] = y => y.Walker.speed = 2f,
    };

    /// <summary>
    /// xUnit makes a new instance for each case, so each change starts from an untouched yard.
    /// </summary>
    private readonly Yard yard = new();

    public void Dispose() => yard.Harness.Dispose();

    /// <summary>
    /// Passes names and not actions, so a failing case can be told by its name.
    /// </summary>
    public static TheoryData<string> ChangeNames() => [.. Changes.Keys];

    [Fact]
    public void Every_public_settable_member_of_what_the_recorder_reads_is_a_change_tested_here_or_not_shown()
    {
        // Takes all public instance fields, but only properties with a public setter; for one
        // without a setter the null comparison gives false and it is left out.
        var members = ShownTypes.SelectMany(type =>
            type.GetFields(BindingFlags.Public | BindingFlags.Instance).Select(f => $"{type.Name}.{f.Name}").Concat(
                type.GetProperties(BindingFlags.Public | BindingFlags.Instance).Where(p => p.SetMethod?.IsPublic == true).Select(p => $"{type.Name}.{p.Name}")));

        var untested = members.Where(m => !Changes.ContainsKey(m) && !NotShown.Contains(m)).ToList();
        Assert.True(untested.Count == 0, $"not tested: {string.Join(", ", untested)}");
    }

    [Theory]
    [MemberData(nameof(ChangeNames))]
    public void A_change_shows_in_the_next_snapshot_as_in_one_taken_afresh(string change)
    {
        var recorder = yard.Harness.Runtime.Module<SnapshotRecorder>();
        // Gives the recorder a first look, so that the copy made next is already a change it has
        // to pick up, before the one under test.
        recorder.Take();
        yard.Copy = GameObject.Instantiate(yard.House.GameObject);
        yard.Copy.Transform.Position = new Vector3(-6f, 0f, 0f);
        yard.Harness.RunFrame();
        var before = recorder.Take().Objects;

        Changes[change](yard);
        yard.Harness.RunFrame();
        var after = recorder.Take().Objects;

        // A recorder that has seen nothing must look at every object, which makes it the measure
        // for the other. No frame may run between the two snapshots, or moving things such as
        // smoke could differ for reasons of time.
        var fresh = new SnapshotRecorder { Runtime = yard.Harness.Runtime }.Take().Objects;
        Assert.Equal(fresh, after);
        // Guards against an action that changes nothing visible, for which the comparison above
        // would pass without proving anything.
        Assert.NotEqual(before, after);
    }

    [Fact]
    public void A_recoloured_material_gives_new_entries_to_the_renderers_that_have_it_and_to_no_other()
    {
        var recorder = yard.Harness.Runtime.Module<SnapshotRecorder>();
        var before = recorder.Take();
        yard.Paint.color = Color.Blue;
        yard.Harness.RunFrame();

        var after = recorder.Take();

        // Compares by reference: an object left alone keeps the very entry of the earlier
        // snapshot, so what remains are entries built anew. House and shed share Paint; the window
        // on the house has Glass and must not appear.
        var newEntries = after.Objects.Where(o => !before.Objects.Contains(o, ReferenceEqualityComparer.Instance)).Select(o => o.Name);
        Assert.Equal(["house", "shed"], newEntries.Order());
    }

    /// <summary>
    /// A house with a painted body, a glass window and a lamp on it; a shed painted alike; a barn,
    /// switched off; a bare fence; a route of dots; smoke; and a walker that goes from standing to walking after half a second.
    /// </summary>
    private sealed class Yard
    {
        public Yard()
        {
            House = new GameObject("house").AddComponent<MeshRenderer>();
            House.shape = PrimitiveShape.Box;
            House.materials.Add(Paint);
            Window = new GameObject("window").AddComponent<MeshRenderer>();
            // With worldPositionStays false the local values are kept, so the window's place is
            // relative to the house and it moves along with it.
            Window.Transform.SetParent(House.Transform, worldPositionStays: false);
            Window.Transform.LocalPosition = new Vector3(1f, 2f, 0f);
            Window.shape = PrimitiveShape.Quad;
            Window.materials.Add(Glass);
            Lamp = new GameObject("lamp").AddComponent<Light>();
            Lamp.type = LightType.Point;
            Lamp.Transform.SetParent(House.Transform, worldPositionStays: false);
            Shed = new GameObject("shed").AddComponent<MeshRenderer>();
            Shed.Transform.Position = new Vector3(8f, 0f, 0f);
            Shed.materials.Add(Paint);
            Barn = new GameObject("barn").AddComponent<MeshRenderer>();
            // Switched off from the start so that one change can switch it on.
            Barn.GameObject.SetActive(false);
            Fence = new GameObject("fence").AddComponent<MeshRenderer>();
            Route = new GameObject("route").AddComponent<DottedRoute>();
            var dot = new GameObject("dot").AddComponent<MeshRenderer>();
            dot.shape = PrimitiveShape.Cylinder;
            dot.Transform.SetParent(Route.Transform, worldPositionStays: false);
            Route.dot = dot.GameObject;
            Route.points.AddRange([Vector3.Zero, new Vector3(4f, 0f, 0f)]);
            Route.step = 0.5f;
            Smoke = new GameObject("smoke").AddComponent<ParticleSystem>();
            Walker = new GameObject("walker").AddComponent<Animator>();
            // Stand lasts 0.5 and passes to walk without a trigger. Running for 1f crosses that
            // point, while the few frames before the first comparison should still find it
            // standing.
            Walker.controller = new AnimatorController
            {
                states = [new AnimatorState { name = "stand", length = 0.5f, next = "walk" }, new AnimatorState { name = "walk", loop = true, length = 1f }],
            };
            // Lets the new components run once before a test takes its first snapshot.
            Harness.RunFrame();
        }

        /// <summary>
        /// Property initialisers run before the constructor's body, so the engine is up before the
        /// first GameObject is made there.
        /// </summary>
        public EngineHarness Harness { get; } = new(typeof(ShownChangeTests).Assembly);

        public Material Paint { get; } = new() { color = new Color(0.6f, 0.5f, 0.4f, 1f) };

        public Material Glass { get; } = new() { color = new Color(1f, 1f, 1f, 0.5f) };

        public MeshRenderer House { get; }

        public MeshRenderer Window { get; }

        public Light Lamp { get; }

        public MeshRenderer Shed { get; }

        public MeshRenderer Barn { get; }

        public MeshRenderer Fence { get; }

        public DottedRoute Route { get; }

        public ParticleSystem Smoke { get; }

        public Animator Walker { get; }

        /// <summary>
        /// Null until the theory makes the copy, which it does before running an action; the action
        /// that recolours the copy relies on that.
        /// </summary>
        public GameObject? Copy { get; set; }
    }
}
