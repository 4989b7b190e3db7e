/*
 * Picks a benchmark by the first argument and returns its result as the process's exit code. Named
 * benchmarks receive the whole array, name included; anything else, even no argument, goes to
 * BenchmarkDotNet with the arguments unchanged.
 */
using BenchmarkDotNet.Running;
using Yardling.Bench;
using Yardling.Bench.Page;
using Yardling.Bench.Scenes;

try
{
    return args.FirstOrDefault() switch
    {
        "scenes" => SceneBenchmark.Run(args),
        "loads" => LoadBenchmark.Run(args),
        "catches" => CatchBenchmark.Run(args),
        "page" => PageCostBenchmark.Run(args),
        "start" => PageStartBenchmark.Run(args),
        "allocs" => AllocBenchmark.Run(args),
        "stall" => StallBytesBenchmark.Run(args),
        "host" => Yardling.Bench.Web.HostFramesBenchmark.Run(args),
        _ => Switched(args),
    };
}
catch (UnmeasurableException wrong)
{
    // StallBytesBenchmark waits with GetAwaiter().GetResult(), which rethrows the exception itself
    // rather than an AggregateException, so failures in its async code arrive here too.
    return MissingFigures.None(wrong.Message);
}

// BenchmarkDotNet's own runs: one that ran nothing, or a benchmark that gave no result, fails.
static int Switched(string[] args)
{
    var summaries = BenchmarkSwitcher.FromAssembly(typeof(SceneBenchmark).Assembly).Run(args).ToList();
    string[] askingOnly = ["--list", "--info", "--version", "--help", "-h", "-?"];
    if (summaries.Count == 0)
    {
        // One asking argument is enough: "--list flat" with no summaries gives 0, while a filter
        // matching nothing is reported as missing.
        return args.Any(askingOnly.Contains) ? 0 : MissingFigures.None("no benchmark ran: none matched the arguments given");
    }

    var missing = new MissingFigures();
    foreach (var summary in summaries)
    {
        // A summary that failed validation may hold no reports, so the loop below could not reveal
        // it.
        if (summary.HasCriticalValidationErrors)
        {
            missing.Add(summary.Title + ": not run, its validation failed");
        }

        foreach (var report in summary.Reports.Where(report => !report.Success || report.ResultStatistics is null))
        {
            missing.Add(report.BenchmarkCase.DisplayInfo + ": no result");
        }
    }

    return missing.Finish();
}
