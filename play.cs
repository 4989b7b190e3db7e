// Starts the game's host in its optimized (Release) build, building it first only when a source
// file is newer than the last build this launcher made. Run it as `dotnet run play.cs`, with the
// host's own options after `--` (`dotnet run play.cs -- --urls http://0.0.0.0:5080`).
// An up-to-date check by MSBuild costs seconds on every start; looking at the files' times does not.
// The host runs in this launcher's own process, as the runtime that started it is already up: a
// process of its own would start the runtime a second time before the host could listen.
#:sdk Microsoft.NET.Sdk.Web
#:property ServerGarbageCollection=false
#:property ConcurrentGarbageCollection=true
#:property PublishAot=false
using System.Diagnostics;
using System.Reflection;
using System.Runtime.Loader;

var root = Path.GetDirectoryName(Path.GetFullPath(AppContext.GetData("EntryPointFilePath") as string ?? "play.cs"))!;
var project = Path.Combine(root, "src", "Yardling.Web");
var output = Path.Combine(project, "bin", "Release", "net10.0");
var host = Path.Combine(output, "Yardling.Web.dll");
var stamp = Path.Combine(output, "play.built");

if (!File.Exists(host) || !File.Exists(stamp) || NewestInput(root) > File.GetLastWriteTimeUtc(stamp))
{
    var built = Run(Path.Combine(root), "build", "-c", "Release", project);
    if (built != 0)
    {
        return built;
    }

    File.WriteAllText(stamp, string.Empty);
}

return RunHost(host, args);

// The host's own assemblies come from its build folder; the runtime and ASP.NET Core are this process's.
// Ctrl+C reaches the host, which stops the game cleanly.
static int RunHost(string host, string[] args)
{
    var dependencies = new AssemblyDependencyResolver(host);
    AssemblyLoadContext.Default.Resolving += (context, name) =>
        dependencies.ResolveAssemblyToPath(name) is { } path ? context.LoadFromAssemblyPath(path) : null;
    var entry = AssemblyLoadContext.Default.LoadFromAssemblyPath(host).EntryPoint!;
    try
    {
        var result = entry.Invoke(null, [args]);
        if (result is Task running)
        {
            running.GetAwaiter().GetResult();
        }

        return result is int code ? code : 0;
    }
    catch (TargetInvocationException failure) when (failure.InnerException is not null)
    {
        Console.Error.WriteLine(failure.InnerException);
        return 1;
    }
}

static int Run(string folder, params string[] arguments)
{
    var start = new ProcessStartInfo("dotnet") { WorkingDirectory = folder };
    foreach (var argument in arguments)
    {
        start.ArgumentList.Add(argument);
    }

    using var process = Process.Start(start)!;
    process.WaitForExit();
    return process.ExitCode;
}

// The newest change to anything the host is built from: the sources, the page and the build settings.
static DateTime NewestInput(string root)
{
    var newest = DateTime.MinValue;
    foreach (var file in new[] { "Directory.Build.props", "BannedSymbols.txt", ".editorconfig", "global.json" })
    {
        var path = Path.Combine(root, file);
        if (File.Exists(path))
        {
            newest = Max(newest, File.GetLastWriteTimeUtc(path));
        }
    }

    var folders = new Stack<string>([Path.Combine(root, "src")]);
    while (folders.Count > 0)
    {
        var folder = folders.Pop();
        newest = Max(newest, Directory.GetLastWriteTimeUtc(folder));
        foreach (var file in Directory.EnumerateFiles(folder))
        {
            newest = Max(newest, File.GetLastWriteTimeUtc(file));
        }

        foreach (var sub in Directory.EnumerateDirectories(folder))
        {
            var name = Path.GetFileName(sub);
            if (name is not ("bin" or "obj" or "node_modules"))
            {
                folders.Push(sub);
            }
        }
    }

    return newest;
}

static DateTime Max(DateTime a, DateTime b) => a > b ? a : b;
