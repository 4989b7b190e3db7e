using System.Diagnostics;
using System.Globalization;
using Yardling.Game.World;

namespace Yardling.Bench.Scenes;

/// <summary>
/// A location entered again and again, as a night catch sends the player back: every frame from the
/// switch's request until the screen is clear again is measured as the host runs it with one page
/// (tick, snapshot, difference, JSON), and the slowest frames of each load are told with where
/// their time went. Run it with <c>dotnet run -c Release --project bench/Yardling.Bench -- loads [times] [scene,scene…]</c>.
/// </summary>
internal static class LoadBenchmark
{
    public static int Run(string[] args)
    {
        var times = BenchArguments.Count(args, 1, 20, "loads");
        var scenes = args.Length > 2 ? BenchArguments.LocationScenes(args[2]) : ["location-1-night", "location-4-night", "location-1"];

        using var page = OnePage.Boot();
        var (harness, recorder, writer) = (page.Harness, page.Recorder, page.Writer);
        var marks = FrameMarks.Current;
        var missing = new MissingFigures();
        foreach (var scene in scenes)
        {
            page.Enter(scene);
            var worst = new List<double>();
            for (var load = 0; load < times; load++)
            {
                var left = Location.currentLocation;
                Root.Instance!.GoToLoaction(scene);
                var frames = new List<(double Ms, long Bytes, string Told)>();
                var clearFrames = 0;
                while (clearFrames < 30)
                {
                    marks.Begin();
                    var started = Stopwatch.GetTimestamp();
                    var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
                    harness.Runtime.Tick(SceneBenchmark.FrameSeconds);
                    marks.Mark("tick");
                    writer.Write(recorder.Take());
                    marks.Mark("snapshot and message");
                    frames.Add((Stopwatch.GetElapsedTime(started).TotalMilliseconds, GC.GetAllocatedBytesForCurrentThread() - bytesBefore, marks.Describe(0.2)));
                    clearFrames = Location.currentLocation is not null && Darkness.Instance?.state == DarknesState.Clear ? clearFrames + 1 : 0;
                }

                if (ReferenceEquals(Location.currentLocation, left))
                {
                    // The switch was refused: nothing was loaded, so these frames are no load's.
                    Console.Error.WriteLine($"{scene} load {load + 1}: the location was not built again");
                    continue;
                }

                var slowest = frames.Select((f, i) => (f.Ms, f.Bytes, Told: $"frame {i}: {f.Told}")).OrderByDescending(f => f.Ms).Take(4).ToList();
                worst.Add(slowest[0].Ms);
                if (load >= times - 2)
                {
                    foreach (var frame in slowest)
                    {
                        Console.Error.WriteLine($"{scene} load {load + 1}: {frame.Bytes / 1024} KB allocated, {frame.Told}");
                    }
                }
            }

            if (worst.Count < times)
            {
                missing.Add($"{scene}: {times - worst.Count} of {times} loads");
            }

            if (worst.Count == 0)
            {
                continue;
            }

            worst.Sort();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{scene}: slowest frame of a load, median {worst[worst.Count / 2]:0.00} ms, worst {worst[^1]:0.00} ms over {worst.Count} loads"));
        }

        return missing.Finish();
    }
}
