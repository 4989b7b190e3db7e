using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Playwright;
using Yardling.Game;
using Yardling.Game.UI;
using Yardling.Game.World;
using Yardling.Web;
using Yardling.Web.Loop;
using Account = Yardling.Game.Core.Accounts.Account;

namespace Yardling.Bench.Page;

/// <summary>
/// What the page costs the browser's main thread per frame it draws, in the real page in Chromium
/// on the real host with the day clock running: the yard at noon, through the dusk (17:30 to
/// 21:00 of the game's day, the whole of it as the clock runs) and in the night yard at 23:00,
/// the player standing. For each it prints the drawn frames, the main thread's time in the page's
/// frame callback per drawn frame (p50, p95, worst), all the main thread's work (Chromium's task
/// time) per drawn frame, the long tasks over 50 ms, and three.js's programs at the start and the
/// end (a program built in play shows as a change). Run it with
/// <c>dotnet run -c Release --project bench/Yardling.Bench -- page [width]x[height] [seconds]</c>
/// (390x844, a phone held upright, and 20 s of noon and night by default).
/// </summary>
internal static class PageCostBenchmark
{
    private const string ClickTopmostButton =
        """
        (name) => {
          const top = [...document.querySelectorAll("[data-button='on']")]
            .filter(b => b.getClientRects().length > 0)
            .sort((a, b) => Number(b.dataset.order) - Number(a.dataset.order))[0];
          if (!top || top.dataset.name !== name) return false;
          const box = top.getBoundingClientRect();
          return { x: box.left + box.width / 2, y: box.top + box.height / 2 };
        }
        """;

    private const string FadeClear = "() => [...document.querySelectorAll(\"[data-name='Darkness']\")].every(d => Number(d.style.opacity) === 0)";

    public static int Run(string[] args) => RunAsync(args).GetAwaiter().GetResult();

    private static async Task<int> RunAsync(string[] args)
    {
        var (width, height) = BenchArguments.Size(args, 1, (390, 844));
        var seconds = BenchArguments.Amount(args, 2, 20, "seconds");
        var data = Path.Combine(Path.GetTempPath(), "yardling-page-bench", Guid.NewGuid().ToString("N"));
        var host = GameServer.Create(["--urls=http://127.0.0.1:0", $"--{GameServer.DataFolderSetting}={data}"], GameEntry.Start, booted: GameEntry.HasBooted);
        await host.StartAsync();
        var loop = host.Services.GetRequiredService<GameLoop>();
        await using var chromium = await BenchChromium.LaunchAsync();
        var page = await chromium.OpenAsync(host.Urls.First(), width, height);
        var devTools = await page.Context.NewCDPSessionAsync(page);
        await devTools.SendAsync("Performance.enable");

        await UntilAsync(loop, _ => Yardling.Engine.Scenes.Scenes.ActiveSceneName == "location-1" && AvatarController.Instance is not null, 20);
        await CloseMessageAsync(page, loop);
        Console.WriteLine($"Page main thread per drawn frame, {width} x {height}, the clock running, standing");
        Console.WriteLine("| scene | game hours | drawn frames | p50 ms | p95 ms | worst ms | all main-thread work per drawn frame, ms | long tasks > 50 ms (worst) | programs at start → end |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|---|");

        var missing = new MissingFigures();
        await Measure(page, devTools, loop, "noon", 12f, seconds, missing);
        await Measure(page, devTools, loop, "dusk", 17.5f, (21f - 17.5f) / 24f * DayTimeManager.DaySeconds - 1, missing);
        loop.Post(_ => Account.SetDayHour(23f));
        await UntilAsync(loop, _ => Yardling.Engine.Scenes.Scenes.ActiveSceneName == "location-1-night" && Darkness.Instance?.state == DarknesState.Clear && AvatarController.Instance is not null, 30);
        await CloseMessageAsync(page, loop);
        await Measure(page, devTools, loop, "night", null, seconds, missing);

        await host.StopAsync();
        await host.DisposeAsync();
        return missing.Finish();
    }

    private static async Task Measure(IPage page, ICDPSession devTools, GameLoop loop, string name, float? hour, double seconds, MissingFigures missing)
    {
        if (hour is { } setHour)
        {
            await loop.InvokeAsync(_ =>
            {
                Account.SetDayHour(setHour);
                return true;
            });
        }

        await page.WaitForFunctionAsync(FadeClear);
        var from = await loop.InvokeAsync(_ => Account.DayHour);
        await page.EvaluateAsync("() => window.pageCost.reset()");
        var programsBefore = await page.EvaluateAsync<int>("() => window.yardling.world.renderer.info.programs.length");
        var taskBefore = await TaskSecondsAsync(devTools);
        await Task.Delay(TimeSpan.FromSeconds(seconds));
        var taskAfter = await TaskSecondsAsync(devTools);
        var to = await loop.InvokeAsync(_ => Account.DayHour);
        var cost = await page.EvaluateAsync<JsonElement>("() => ({ frames: [...window.pageCost.frames], longTasks: [...window.pageCost.longTasks], longFrames: [...window.pageCost.longFrames], programs: window.yardling.world.renderer.info.programs.length })");
        foreach (var frame in cost.GetProperty("longFrames").EnumerateArray().OrderByDescending(f => f.GetProperty("duration").GetInt32()).Take(5))
        {
            Console.Error.WriteLine($"{name}: a frame of {frame.GetProperty("duration")} ms ({frame.GetProperty("blocking")} ms blocking): {frame.GetProperty("scripts")}");
        }

        var frames = cost.GetProperty("frames").EnumerateArray().Select(f => f.GetDouble()).Order().ToArray();
        if (frames.Length == 0)
        {
            missing.Add($"{name}: the page drew no frame in {seconds:0} s");
        }

        var longTasks = cost.GetProperty("longTasks").EnumerateArray().Select(t => t.GetDouble()).Where(t => t > 50).ToArray();
        var perFrame = frames.Length > 0 ? (taskAfter - taskBefore) * 1000 / frames.Length : double.NaN;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"| {name} | {from:0.00} → {to:0.00} | {frames.Length} | {Percentile(frames, 0.5):0.00} | {Percentile(frames, 0.95):0.00} | {(frames.Length > 0 ? frames[^1] : double.NaN):0.00} | {perFrame:0.00} | {longTasks.Length} ({(longTasks.Length > 0 ? longTasks.Max() : 0):0}) | {programsBefore} → {cost.GetProperty("programs").GetInt32()} |"));
    }

    private static double Percentile(double[] sorted, double share) =>
        sorted.Length == 0 ? double.NaN : sorted[Math.Min(sorted.Length - 1, (int)(share * sorted.Length))];

    private static async Task<double> TaskSecondsAsync(ICDPSession devTools)
    {
        var metrics = await devTools.SendAsync("Performance.getMetrics");
        return metrics!.Value.GetProperty("metrics").EnumerateArray().First(m => m.GetProperty("name").GetString() == "TaskDuration").GetProperty("value").GetDouble();
    }

    /// <summary>Closes the message the yard opens with its "Ok" button, and waits until the world takes taps.</summary>
    private static async Task CloseMessageAsync(IPage page, GameLoop loop)
    {
        if (!await loop.InvokeAsync(_ => MenuMessage.Instance is { isOn: true }))
        {
            return;
        }

        await UntilAsync(loop, _ => MenuMessage.Instance is { isOn: true, isBusy: false }, 20);
        var found = await page.WaitForFunctionAsync(ClickTopmostButton, "Ok");
        var button = await found.JsonValueAsync<JsonElement>();
        await page.Mouse.ClickAsync(button.GetProperty("x").GetSingle(), button.GetProperty("y").GetSingle());
        await UntilAsync(loop, _ => MenuMessage.Instance is not { isOn: true } && TouchObjectsController.Instance is { IsLocked: false }, 20);
    }

    private static async Task UntilAsync(GameLoop loop, Func<Yardling.Engine.Core.Runtime, bool> condition, double seconds)
    {
        var waited = Stopwatch.StartNew();
        while (!await loop.InvokeAsync(condition))
        {
            if (waited.Elapsed.TotalSeconds > seconds)
            {
                throw new TimeoutException("the game did not come to the state the benchmark waits for");
            }
        }
    }
}
