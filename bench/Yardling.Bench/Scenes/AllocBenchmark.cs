using System.Globalization;
using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;
using Yardling.Game.World;

namespace Yardling.Bench.Scenes;

/// <summary>
/// The bytes one frame allocates in a location of the real game, standing and walking, as the host
/// runs it: the game's tick and the snapshot on the game loop's thread, and the message for one page
/// (its difference and JSON, on that page's own thread in the host). Each phase is run twice, the
/// first warming the code up. Run it with
/// <c>dotnet run -c Release --project bench/Yardling.Bench -- allocs [scene] [frames]</c> (location-1, 1200).
/// </summary>
internal static class AllocBenchmark
{
    public static int Run(string[] args)
    {
        var scene = args.Length <= 1 ? "location-1"
            : BenchArguments.LocationScenes(args[1]) is [var one] ? one
            : throw new UnmeasurableException("allocs measures one location scene at a time");
        var frames = BenchArguments.Count(args, 2, 1200, "frames");

        using var page = OnePage.Boot();
        page.Enter(scene);
        var missing = new MissingFigures();
        foreach (var (walking, counted) in new[] { (false, false), (true, false), (false, true), (true, true) })
        {
            if (walking && AvatarController.Instance?.avatar.Live() is null)
            {
                // Without an avatar to run the walking frames would be standing ones.
                if (counted)
                {
                    missing.Add($"{scene} walking: the location has no avatar");
                }

                continue;
            }

            var home = AvatarController.Instance?.avatar.Live()?.Transform.Position ?? Vector3.Zero;
            long tick = 0, snapshot = 0, message = 0;
            for (var frame = 0; frame < frames; frame++)
            {
                if (walking && AvatarController.Instance is { } walker && walker.avatar.Live() is not null)
                {
                    SceneBenchmark.RunBetweenTwoPoints(walker, home, frame);
                }

                var started = GC.GetAllocatedBytesForCurrentThread();
                page.Harness.Runtime.Tick(SceneBenchmark.FrameSeconds);
                var ticked = GC.GetAllocatedBytesForCurrentThread();
                var taken = page.Recorder.Take();
                var snapshotTaken = GC.GetAllocatedBytesForCurrentThread();
                page.Writer.Write(taken);
                var written = GC.GetAllocatedBytesForCurrentThread();
                tick += ticked - started;
                snapshot += snapshotTaken - ticked;
                message += written - snapshotTaken;
            }

            if (counted)
            {
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{scene} {(walking ? "walking" : "standing")}, bytes a frame: tick {tick / frames}, snapshot {snapshot / frames}, message {message / frames}"));
            }
        }

        return missing.Finish();
    }
}
