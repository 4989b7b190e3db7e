using BenchmarkDotNet.Running;
using Yardling.Bench.Page;
using Yardling.Bench.Scenes;

if (args.Length > 0 && args[0] == "scenes")
{
    SceneBenchmark.Run(args);
}
else if (args.Length > 0 && args[0] == "loads")
{
    LoadBenchmark.Run(args);
}
else if (args.Length > 0 && args[0] == "catches")
{
    CatchBenchmark.Run(args);
}
else if (args.Length > 0 && args[0] == "page")
{
    PageCostBenchmark.Run(args);
}
else if (args.Length > 0 && args[0] == "start")
{
    PageStartBenchmark.Run(args);
}
else if (args.Length > 0 && args[0] == "allocs")
{
    AllocBenchmark.Run(args);
}
else if (args.Length > 0 && args[0] == "stall")
{
    StallBytesBenchmark.Run(args);
}
else if (args.Length > 0 && args[0] == "host")
{
    Yardling.Bench.Web.HostFramesBenchmark.Run(args);
}
else
{
    BenchmarkSwitcher.FromAssembly(typeof(SceneBenchmark).Assembly).Run(args);
}
