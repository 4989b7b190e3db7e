using System.Globalization;
using System.Net.WebSockets;
using System.Text;
using Microsoft.Extensions.DependencyInjection;
using Yardling.Bench.Scenes;
using Yardling.Engine.Core;
using Yardling.Game;
using Yardling.Web;
using Yardling.Web.Loop;
using Yardling.Web.Pages;

namespace Yardling.Bench.Web;

/// <summary>
/// The real host on its own game loop with pages that read every frame and tell what they read, as
/// the page does, for some minutes of real time: the processor time the game loop's thread spends on
/// each frame (commands, the game's tick, the pages' turn), the bytes it allocates and the
/// collections that ran in it. The game boots with no page; the pages arrive one a second, and every
/// two minutes one leaves and a new one comes. Frames over 4 ms are told one by one, with whether a
/// collection or a page's arrival was in them. The machine's load is told at the start and the end.
/// Run it with <c>dotnet run -c Release --project bench/Yardling.Bench -- host [minutes] [pages] [port]</c>.
/// </summary>
internal static class HostFramesBenchmark
{
    private const double SlowFrameMs = 4.0;

    public static int Run(string[] args)
    {
        var minutes = BenchArguments.Amount(args, 1, 10, "minutes");
        var pageCount = BenchArguments.Count(args, 2, 5, "pages");
        var port = BenchArguments.Count(args, 3, 5104, "the port");
        return RunAsync(minutes, pageCount, port).GetAwaiter().GetResult();
    }

    private static async Task<int> RunAsync(double minutes, int pageCount, int port)
    {
        var address = $"http://127.0.0.1:{port}";
        var data = Path.Combine(Path.GetTempPath(), "yardling-host-frames-" + Environment.ProcessId);
        Directory.CreateDirectory(data);
        var workingFolder = Directory.GetCurrentDirectory();
        var app = GameServer.Create(["--urls", address, "--data", data], GameEntry.Start, booted: GameEntry.HasBooted);
        var loop = app.Services.GetRequiredService<GameLoop>();
        // Subscribed before the page hub: this runs after the commands and before the hub wakes the game.
        var commandsDone = 0L;
        loop.FrameStarting += _ => commandsDone = FrameMarks.ThreadCpuNanoseconds();
        var hub = app.Services.GetRequiredService<PageHub>();
        var frames = new List<FrameFigure>();
        var cpuBefore = -1L;
        var bytesBefore = 0L;
        var gen0Before = 0;
        var frameStarting = 0L;
        var measuring = false;
        var started = DateTime.UtcNow;
        string? firstLine = null;
        var lines = 0;
        loop.Post(runtime =>
        {
            runtime.Module<TickEnd>();
            runtime.Logger.Written += entry =>
            {
                firstLine ??= entry.Message.Length > 100 ? entry.Message[..100] : entry.Message;
                lines++;
            };
        });

        // Subscribed after the page hub: these run after its own handlers, so the hub's part of the frame lies before the end.
        loop.FrameStarting += _ => frameStarting = FrameMarks.ThreadCpuNanoseconds();
        loop.FrameEnded += _ =>
        {
            var cpu = FrameMarks.ThreadCpuNanoseconds();
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            var gen0 = GC.CollectionCount(0);
            if (measuring && cpuBefore >= 0)
            {
                frames.Add(new FrameFigure(
                    (DateTime.UtcNow - started).TotalSeconds, (cpu - cpuBefore) / 1e6, (commandsDone - cpuBefore) / 1e6, (frameStarting - commandsDone) / 1e6, (TickEnd.Cpu - frameStarting) / 1e6,
                    bytes - bytesBefore, gen0 - gen0Before, Volatile.Read(ref arrivals), lines > 0 ? $"{lines} log lines, first: {firstLine}" : null));
            }

            (cpuBefore, bytesBefore, gen0Before, firstLine, lines) = (FrameMarks.ThreadCpuNanoseconds(), GC.GetAllocatedBytesForCurrentThread(), gen0, null, 0);
        };

        var load = File.ReadAllText("/proc/loadavg").Trim();
        await app.StartAsync().ConfigureAwait(false);
        while (loop.IsBooting)
        {
            await Task.Delay(100).ConfigureAwait(false);
        }

        await Task.Delay(3000).ConfigureAwait(false);
        using var stop = new CancellationTokenSource();
        var pages = new List<(Task Reading, CancellationTokenSource Leave)>();
        started = DateTime.UtcNow;
        var processBytes = GC.GetTotalAllocatedBytes();
        var collections = GC.CollectionCount(0);
        measuring = true;
        for (var i = 0; i < pageCount; i++)
        {
            pages.Add(Arrive(address));
            await Task.Delay(1000).ConfigureAwait(false);
        }

        var end = started + TimeSpan.FromMinutes(minutes);
        var nextTurn = started + TimeSpan.FromMinutes(2);
        while (DateTime.UtcNow < end)
        {
            await Task.Delay(500).ConfigureAwait(false);
            if (DateTime.UtcNow >= nextTurn)
            {
                nextTurn += TimeSpan.FromMinutes(2);
                var leaving = pages[0];
                pages.RemoveAt(0);
                await leaving.Leave.CancelAsync().ConfigureAwait(false);
                pages.Add(Arrive(address));
            }
        }

        measuring = false;
        processBytes = GC.GetTotalAllocatedBytes() - processBytes;
        collections = GC.CollectionCount(0) - collections;
        var loadAfter = File.ReadAllText("/proc/loadavg").Trim();
        foreach (var (_, leave) in pages)
        {
            await leave.CancelAsync().ConfigureAwait(false);
        }

        await app.StopAsync().ConfigureAwait(false);
        await app.DisposeAsync().ConfigureAwait(false);
        Directory.SetCurrentDirectory(workingFolder);
        if (Volatile.Read(ref arrivals) == 0)
        {
            return MissingFigures.None($"no page read a frame from the host in {minutes} min");
        }

        if (!Report(frames, minutes, pageCount, load, loadAfter))
        {
            return MissingFigures.None($"no frame without a page's arrival in {minutes} min ({frames.Count} frames in all)");
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"the whole process (the pages' threads, the web server, the pages' own sockets): {processBytes / Math.Max(1, frames.Count)} bytes allocated a frame, {collections} gen0 collections"));
        return 0;
    }

    private static int arrivals;

    private static (Task Reading, CancellationTokenSource Leave) Arrive(string address)
    {
        var leave = new CancellationTokenSource();
        return (ReadAsync(address, leave.Token), leave);
    }

    /// <summary>A page: says its window, then reads every message and tells how many it has read.</summary>
    private static async Task ReadAsync(string address, CancellationToken leave)
    {
        using var socket = new ClientWebSocket();
        socket.Options.SetRequestHeader("Origin", address);
        try
        {
            await socket.ConnectAsync(new Uri(address.Replace("http", "ws", StringComparison.Ordinal) + GameServer.PlayPath), leave).ConfigureAwait(false);
            await socket.SendAsync(Encoding.UTF8.GetBytes("""{"type":"screen","width":390,"height":844,"touch":true}"""), WebSocketMessageType.Text, true, leave).ConfigureAwait(false);
            // The pages share the host's process here: they read and answer without allocating, so that the collections counted are the host's.
            var buffer = new byte[1 << 20];
            var receipt = new byte[64];
            var prefix = """{"type":"read","messages":"""u8.ToArray();
            prefix.CopyTo(receipt, 0);
            var read = 0;
            while (!leave.IsCancellationRequested)
            {
                var result = await socket.ReceiveAsync(buffer.AsMemory(), leave).ConfigureAwait(false);
                if (result.MessageType == WebSocketMessageType.Close)
                {
                    return;
                }

                if (result.EndOfMessage)
                {
                    if (read == 0)
                    {
                        Interlocked.Increment(ref arrivals);
                    }

                    read++;
                    read.TryFormat(receipt.AsSpan(prefix.Length), out var digits, provider: CultureInfo.InvariantCulture);
                    receipt[prefix.Length + digits] = (byte)'}';
                    await socket.SendAsync(receipt.AsMemory(0, prefix.Length + digits + 1), WebSocketMessageType.Text, true, leave).ConfigureAwait(false);
                }
            }
        }
        catch (OperationCanceledException)
        {
        }
        catch (WebSocketException)
        {
        }
    }

    /// <summary>Tells the figures; false when no frame was free of a page's arrival, so there are none to tell.</summary>
    private static bool Report(List<FrameFigure> frames, double minutes, int pageCount, string load, string loadAfter)
    {
        var invariant = CultureInfo.InvariantCulture;
        // A page's arrival: the frames from three before the page read its first message to two after.
        var arrival = new bool[frames.Count];
        for (var i = 0; i < frames.Count; i++)
        {
            if (frames[i].Arrivals != (i == 0 ? 0 : frames[i - 1].Arrivals))
            {
                for (var j = Math.Max(0, i - 3); j <= Math.Min(frames.Count - 1, i + 2); j++)
                {
                    arrival[j] = true;
                }
            }
        }

        frames = [.. frames.Select((f, i) => f with { Arrival = arrival[i] })];
        var steady = frames.Where(f => !f.Arrival).ToList();
        if (steady.Count == 0)
        {
            return false;
        }

        var cpus = steady.Select(f => f.CpuMs).Order().ToArray();
        var bytes = steady.Select(f => (double)f.Bytes).Order().ToArray();
        var slow = frames.Where(f => f.CpuMs > SlowFrameMs).ToList();
        Console.WriteLine(string.Create(invariant, $"{frames.Count} frames in {minutes} min with {pageCount} pages; load (1, 5, 15 min) before {load}, after {loadAfter}; {Environment.ProcessorCount} cores"));
        Console.WriteLine(string.Create(invariant, $"cpu ms a frame: median {cpus[cpus.Length / 2]:0.000}, p99 {cpus[(int)(cpus.Length * 0.99)]:0.000}, max {cpus[^1]:0.00}"));
        Console.WriteLine(string.Create(invariant, $"bytes allocated a frame on the loop thread: median {bytes[bytes.Length / 2]:0}, mean {bytes.Average():0}"));
        Console.WriteLine(string.Create(invariant, $"collections (gen0 counts) in frames: {frames.Sum(f => f.Collections)}"));
        Console.WriteLine(string.Create(invariant, $"frames over {SlowFrameMs} ms cpu: {slow.Count} ({slow.Count(f => f.Collections > 0)} with a collection, {slow.Count(f => f.Arrival)} with a page's arrival)"));
        foreach (var frame in slow)
        {
            Console.WriteLine(string.Create(invariant, $"  at {frame.Seconds:0.0} s: cpu {frame.CpuMs:0.00} ms (commands {frame.CommandsMs:0.00}, pages' frame start {frame.StartMs:0.00}, tick {frame.TickMs:0.00}, pages' turn {frame.CpuMs - frame.CommandsMs - frame.StartMs - frame.TickMs:0.00}), {frame.Bytes} bytes{(frame.Collections > 0 ? ", collection" : string.Empty)}{(frame.Arrival ? ", a page arrived" : string.Empty)}{(frame.Lines is null ? string.Empty : ", " + frame.Lines)}"));
        }

        var arrivalFrames = frames.Where(f => f.Arrival).Select(f => f.CpuMs.ToString("0.00", invariant));
        Console.WriteLine("frames of an arrival, cpu ms: " + string.Join(" ", arrivalFrames));
        return true;
    }

    /// <summary>One frame: its processor time in all, in the commands, in the pages' frame start (a page that came wakes the game) and in the game's tick, its bytes, collections and log lines.</summary>
    private sealed record FrameFigure(double Seconds, double CpuMs, double CommandsMs, double StartMs, double TickMs, long Bytes, int Collections, int Arrivals, string? Lines)
    {
        public bool Arrival { get; init; }
    }

    /// <summary>The last module of a frame: notes the processor time at the end of the game's tick.</summary>
    private sealed class TickEnd : EngineModule
    {
        public static long Cpu { get; private set; }

        public override int Order => int.MaxValue;

        protected override void OnFrameEnd() => Cpu = FrameMarks.ThreadCpuNanoseconds();
    }
}
