using Yardling.Engine.Animation;
using Yardling.Engine.Cameras;
using Yardling.Engine.Content;
using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;
using Yardling.Engine.Physics;
using Yardling.Game.World;

namespace Yardling.Game.Tests.World;

/// <summary>
/// A small location for walkers: a ground with two step sounds, a walk area, a body whose feet
/// stand at its position (an upright capsule on a kinematic body) with a model and its animator,
/// and a walker of the given kind that moves it.
/// </summary>
internal sealed class WalkScene<TWalker>
    where TWalker : PersonController, new()
{
    public WalkScene(Vector3 start, params string[] squares)
        : this(start, false, typeof(Person), squares)
    {
    }

    /// <summary>A scene with a body of the given kind, whose walker stays asleep, when held, until the test has set it up and wakes it.</summary>
    public WalkScene(Vector3 start, bool holdWalker, Type bodyType, params string[] squares)
    {
        Ground = MakeGround("ground", new Vector3(0f, -0.5f, 0f), new Vector3(200f, 1f, 200f), "step-a", "step-b");
        Area = WalkArea.Build(squares);

        var body = new GameObject("body");
        body.Transform.Position = start;
        var capsule = body.AddComponent<CapsuleCollider>();
        capsule.Center = new Vector3(0f, 1f, 0f);
        capsule.Radius = 0.3f;
        capsule.Height = 2f;
        var rigidbody = body.AddComponent<Rigidbody>();
        rigidbody.IsKinematic = true;
        rigidbody.UseGravity = false;
        Body = (Person)body.AddComponent(bodyType);

        var model = new GameObject("model");
        model.Transform.SetParent(body.Transform, worldPositionStays: false);
        Animator = model.AddComponent<Animator>();
        Visual = model.AddComponent<PersonVisual>();
        Visual.animator = Animator;
        Body.visual = Visual;

        // The walker wakes once its body and walk graph are set, as a scene file's walker does.
        var walkerObject = new GameObject("walker");
        walkerObject.SetActive(false);
        walkerObject.Transform.Position = start + new Vector3(0f, 0f, -1f);
        Walker = walkerObject.AddComponent<TWalker>();
        Walker.avatar = Body;
        Walker.movingPath = Area;
        if (!holdWalker)
        {
            walkerObject.SetActive(true);
        }
    }

    public Ground Ground { get; }

    public MovingSquares Area { get; }

    public Person Body { get; }

    public Animator Animator { get; }

    public PersonVisual Visual { get; }

    public TWalker Walker { get; }

    public Vector3 BodyPosition => Body.Transform.Position;

    public void WakeWalker() => Walker.GameObject.SetActive(true);

    public static Ground MakeGround(string name, Vector3 centre, Vector3 size, params string[] clips)
    {
        var ground = new GameObject(name);
        ground.Transform.Position = centre;
        ground.AddComponent<BoxCollider>().Size = size;
        var surface = ground.AddComponent<Ground>();
        surface.steps = [.. clips.Select(clip => new AudioClip(clip, 0.1f))];
        return surface;
    }

    /// <summary>A main camera at the position, looking straight down.</summary>
    public static Camera MakeCamera(Vector3 position)
    {
        var camera = new GameObject("main camera") { Tag = Camera.MainCameraTag };
        camera.Transform.Position = position;
        camera.Transform.Rotation = Quaternion.Euler(90f, 0f, 0f);
        return camera.AddComponent<Camera>();
    }
}
