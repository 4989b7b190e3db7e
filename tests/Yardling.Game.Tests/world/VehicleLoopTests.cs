using Yardling.Engine.Animation;
using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;
using Yardling.Game.World;
using Yardling.Testing;

namespace Yardling.Game.Tests.World;

/// <summary>
/// Every vehicle of the town that drives round a looping path, in its own scene with the player
/// out of its way: it keeps driving, loop after loop, and is back where a loop starts each time.
/// </summary>
[Collection(TestCollections.EngineState)]
public sealed class VehicleLoopTests : IDisposable
{
    private const int Loops = 10;

    /// <summary>The share of a loop's time that the vehicle may spend beyond driving it.</summary>
    private const float Slack = 0.2f;

    private readonly WorldGame game = new();

    public VehicleLoopTests()
    {
        game.StartInYard();
        WorldGame.StopClock();
    }

    public static TheoryData<string> VehicleScenes() =>
        [.. LocationScenesTests.Scenes().Cast<object[]>().Select(row => (string)row[0])
            .Where(scene => NightFigureCatchTests.SceneText(scene).Contains("\"CarAnimatorController\"", StringComparison.Ordinal))];

    public void Dispose() => game.Dispose();

    [Theory]
    [MemberData(nameof(VehicleScenes))]
    public void Each_looping_vehicle_keeps_driving_over_ten_loops(string scene)
    {
        game.EnterScene(scene);
        AvatarRun.RemoveNightFigures();
        var cars = GameObject.FindObjectsOfType<CarAnimatorController>()
            .Where(car => car.anime.Live()?.clip is { wrap: KeyframeWrap.Loop })
            .ToList();
        Assert.NotEmpty(cars);

        var loops = cars.ToDictionary(car => car, _ => 0);
        var times = cars.ToDictionary(car => car, car => car.anime!.Time);
        var longest = cars.Max(car => car.anime!.clip!.Length);
        var end = game.Harness.GameTime + (Loops * longest * (1f + Slack));
        while (loops.Values.Any(count => count < Loops) && game.Harness.GameTime < end)
        {
            game.Harness.RunFrame();
            foreach (var car in cars)
            {
                var time = car.anime!.Time;
                if (time < times[car])
                {
                    loops[car]++;
                }

                times[car] = time;
            }
        }

        var stuck = cars.Where(car => loops[car] < Loops)
            .Select(car => $"{car.Name}: {loops[car]} loops, standing at {Where(car.Transform.Position)}, halted by {car.hasObstacle?.GameObject.Name ?? "nothing"}, its last move {Where(car.goVector)}");
        Assert.True(loops.Values.All(count => count >= Loops), $"Vehicles that stopped in {scene}:\n" + string.Join('\n', stuck));
    }

    private static string Where(Vector3 point) => $"({point.x:0.00}, {point.y:0.00}, {point.z:0.00})";
}
