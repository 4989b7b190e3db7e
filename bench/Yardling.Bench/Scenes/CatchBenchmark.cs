using System.Globalization;
using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;
using Yardling.Game.World;

namespace Yardling.Bench.Scenes;

/// <summary>
/// A night location walked in until its hunter has caught the avatar again and again: the frames
/// of each catch (the hunter reaches the avatar and its talk opens, the hunter's action ends and its
/// failure starts, the catch sends the player back, the screen has gone dark) are told apart by the
/// lines they log and measured as the host runs them with one page (tick, snapshot, difference,
/// JSON), by the frame thread's processor time; a kind logged in more than one frame of a catch
/// counts once for it, with its slowest frame. The frame that builds the location again is left
/// out. Run it with <c>dotnet run -c Release --project bench/Yardling.Bench -- catches [times] [scene,scene…] [-v]</c>;
/// with -v, every such frame is told with its snapshot's and message's share and where the rest went.
/// </summary>
internal static class CatchBenchmark
{
    private static readonly (string Name, string Line)[] Kinds =
    [
        ("reached", "action dialog started"),
        ("failure starts", "-fail activated: success"),
        ("sent back", "GoToLoaction"),
        ("dark", "Darkness.FadeUpComplete"),
    ];

    public static int Run(string[] args)
    {
        var times = BenchArguments.Count(args, 1, 20, "catches");
        var scenes = args.Length > 2 && args[2] != "-v" ? BenchArguments.LocationScenes(args[2]) : ["location-1-night", "location-4-night"];
        var verbose = args.Contains("-v");
        using var page = OnePage.Boot();
        var (harness, recorder, writer) = (page.Harness, page.Recorder, page.Writer);
        var marks = FrameMarks.Current;
        var missing = new MissingFigures();
        foreach (var scene in scenes)
        {
            page.Enter(scene);
            // Each kind's slowest frame in each catch, by the catch's number.
            var figures = Kinds.ToDictionary(kind => kind.Name, _ => new Dictionary<int, double>());
            var home = AvatarController.Instance?.avatar.Live()?.Transform.Position ?? Vector3.Zero;
            var catches = 0;
            var frame = 0;
            var limit = times * 3000;
            while (catches < times && frame < limit)
            {
                if (AvatarController.Instance is { } walker && walker.avatar.Live() is not null)
                {
                    SceneBenchmark.RunBetweenTwoPoints(walker, home, frame);
                }

                marks.Begin();
                var cpuStarted = FrameMarks.ThreadCpuNanoseconds();
                harness.Runtime.Tick(SceneBenchmark.FrameSeconds);
                var snapshotStarted = FrameMarks.ThreadCpuNanoseconds();
                var snapshot = recorder.Take();
                var snapshotCpu = (FrameMarks.ThreadCpuNanoseconds() - snapshotStarted) / 1e6;
                var messageStarted = FrameMarks.ThreadCpuNanoseconds();
                var messageBytes = writer.Write(snapshot).Length;
                var messageCpu = (FrameMarks.ThreadCpuNanoseconds() - messageStarted) / 1e6;
                var cpu = (FrameMarks.ThreadCpuNanoseconds() - cpuStarted) / 1e6;
                marks.Mark("end");
                foreach (var (name, line) in Kinds)
                {
                    if (marks.Lines.Any(written => written.Contains(line, StringComparison.Ordinal)))
                    {
                        figures[name][catches] = Math.Max(cpu, figures[name].GetValueOrDefault(catches));
                        if (verbose)
                        {
                            Console.Error.WriteLine($"{scene} {name}: cpu {cpu:0.00}, snapshot {snapshotCpu:0.00}, message {messageCpu:0.00} {messageBytes} bytes, {marks.Describe(0.1)}");
                        }

                        if (name == "dark")
                        {
                            catches++;
                        }
                    }
                }

                frame++;
            }

            if (catches < times)
            {
                Console.Error.WriteLine($"{scene}: the hunter caught the avatar {catches} of {times} times in {frame} frames");
            }

            foreach (var (name, _) in Kinds)
            {
                // The first catch warms the code up and is not counted.
                var counted = figures[name].Where(caught => caught.Key > 0).Select(caught => caught.Value).Order().ToList();
                if (counted.Count == 0)
                {
                    Console.WriteLine($"{scene} {name}: no frame");
                    missing.Add($"{scene} {name}: no catch after the first");
                    continue;
                }

                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{scene} {name}: median {counted[counted.Count / 2]:0.00} ms cpu, worst {counted[^1]:0.00} over {counted.Count} catches"));
            }
        }

        return missing.Finish();
    }
}
