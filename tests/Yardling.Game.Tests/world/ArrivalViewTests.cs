using Yardling.Engine.Animation;
using Yardling.Engine.Cameras;
using Yardling.Engine.Core;
using Yardling.Engine.Input;
using Yardling.Engine.Mathematics;
using Yardling.Game.World;
using Yardling.Testing;

namespace Yardling.Game.Tests.World;

/// <summary>
/// The first view of the yard for a new player, in a desktop window and on a phone held upright:
/// the tall view keeps in sight the avatar and the people nearest to him that the wide view shows.
/// </summary>
[Collection(TestCollections.EngineState)]
public sealed class ArrivalViewTests
{
    /// <summary>How many of the people the wide view shows, nearest to the avatar first, the tall view must show too.</summary>
    private const int NearestPeople = 1;

    [Theory]
    [InlineData(390, 844)]
    [InlineData(360, 780)]
    public void The_first_arrival_on_a_tall_window_shows_the_avatar_and_the_people_nearest_to_him_that_the_wide_view_shows(int width, int height)
    {
        var wide = SeenAtFirstArrival(1280, 800);
        var tall = SeenAtFirstArrival(width, height);

        Assert.Contains("avatar", wide);
        var nearest = wide.Where(name => name != "avatar").Take(NearestPeople).Prepend("avatar").ToList();
        Assert.True(nearest.Count == NearestPeople + 1, "the wide view shows people: " + string.Join(", ", wide));
        Assert.All(nearest, name => Assert.Contains(name, tall));
    }

    /// <summary>The avatar and the people whose heads the first view shows, nearest to the avatar first.</summary>
    private static List<string> SeenAtFirstArrival(int width, int height)
    {
        using var game = new WorldGame();
        game.Harness.Runtime.Module<InputSystem>().SetScreenSize(width, height);
        game.Harness.FrameSeconds = 0.05f;
        game.Boot();
        game.WaitForClearLocation("the yard has faded in");
        var camera = Camera.Main!;
        var avatar = AvatarController.Instance!.Transform.Position;
        return [.. GameObject.FindObjectsOfType<Animator>()
            .Where(animator => animator.controller?.FindState("talk") is not null)
            .Select(animator => (animator.GameObject, Head: animator.Transform.Position + new Vector3(0f, 1.5f, 0f)))
            .Where(figure => InView(camera.WorldToViewportPoint(figure.Head)))
            .OrderBy(figure => Vector3.Distance(figure.GameObject.Transform.Position, avatar))
            .Select(figure => figure.GameObject.GetComponentInParent<AvatarController>() is not null ? "avatar" : figure.GameObject.Name)];
    }

    private static bool InView(Vector3 viewport) => viewport is { z: > 0f, x: >= 0f and <= 1f, y: >= 0f and <= 1f };
}
