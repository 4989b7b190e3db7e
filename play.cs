// Starts the game's host in its optimized (Release) build, building it first only when a source
// file is newer than the last build this launcher made. Run it as `dotnet run play.cs`, with the
// host's own options after `--`; `dotnet run play.cs -- --help` lists them. To let a phone on this
// network play, the host listens on this computer's address there as well as on loopback, as the
// README tells (`dotnet run play.cs -- --urls "http://127.0.0.1:5080;http://192.168.1.20:5080"`):
// listening on every interface (0.0.0.0) lets only this computer play.
// An up-to-date check by MSBuild costs seconds on every start; looking at the files' times does not.
// `dotnet run play.cs` is two processes: the SDK's `dotnet run`, which builds this launcher and
// starts it as its child, and this launcher, in whose own process the host runs (the runtime is
// already up here; a third process would start it a second time before the host could listen).
// `dotnet run` passes SIGTERM on to this launcher, which stops the game cleanly, and ignores a
// SIGINT sent to it alone, leaving Ctrl+C to the terminal, which signals the whole process group:
// from outside, stop the game with `kill -TERM` of `dotnet run`, or `kill -INT` of its group.
// The host stops as cleanly on SIGINT, SIGTERM and SIGHUP (the terminal closed) sent to this
// launcher, also when it was started in the background of a script, which ignores SIGINT, and
// also while the launcher still builds or loads the host: it then exits 0 without starting it.
// Should `dotnet run` be killed outright, the launcher stops the game as cleanly by itself.
#:sdk Microsoft.NET.Sdk.Web
#:property ServerGarbageCollection=false
#:property ConcurrentGarbageCollection=true
#:property PublishAot=false
// The Web SDK runs a program in its project's folder, here this file's; the launcher runs in the
// folder the start command was given in, so that a relative `--data` names a folder from there.
#:property EnableDefaultRunWorkingDirectory=false
using System.Diagnostics;
using System.Reflection;
using System.Runtime.InteropServices;
using System.Runtime.Loader;

IgnoredInterrupt.Undo();
StopBeforeTheHost.Listen();
var root = Path.GetDirectoryName(Path.GetFullPath(AppContext.GetData("EntryPointFilePath") as string ?? "play.cs"))!;
var project = Path.Combine(root, "src", "Yardling.Web");
var output = Path.Combine(project, "bin", "Release", "net10.0");
var host = Path.Combine(output, "Yardling.Web.dll");
var stamp = Path.Combine(output, "play.built");

if (!File.Exists(host) || !File.Exists(stamp) || NewestInput(root) > File.GetLastWriteTimeUtc(stamp))
{
    // No build server outlives the build: MSBuild's reused nodes would hold the game's output open
    // for a quarter of an hour after it stops, and a script or service reading it would wait as long.
    var built = Run(root, "build", "--disable-build-servers", "-c", "Release", project);
    if (built != 0)
    {
        // A Ctrl+C stops the build with the launcher: a stop, not a failed build.
        return StopBeforeTheHost.IsAsked ? 0 : built;
    }

    File.WriteAllText(stamp, string.Empty);
}

// Stopped before the game started: nothing was made, so nothing is lost.
if (StopBeforeTheHost.IsAsked)
{
    return 0;
}

ParentWatch.Start();
return RunHost(host, args);

// The host's own assemblies, and the native libraries they bring (the file checks' Unix calls), come
// from its build folder; the runtime and ASP.NET Core are this process's.
// Ctrl+C and SIGTERM reach the host, which stops the game cleanly; its Main gives the exit code.
static int RunHost(string host, string[] args)
{
    var dependencies = new AssemblyDependencyResolver(host);
    AssemblyLoadContext.Default.Resolving += (context, name) =>
        dependencies.ResolveAssemblyToPath(name) is { } path ? context.LoadFromAssemblyPath(path) : null;
    AssemblyLoadContext.Default.ResolvingUnmanagedDll += (_, name) =>
        dependencies.ResolveUnmanagedDllToPath(name) is { } path ? NativeLibrary.Load(path) : IntPtr.Zero;
    var entry = AssemblyLoadContext.Default.LoadFromAssemblyPath(host).EntryPoint!;
    try
    {
        return (int)entry.Invoke(null, [args])!;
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

// When `dotnet run` is killed outright, this launcher is left without its parent, and the host
// would hold the game and its port on with nobody to stop it. On Linux and macOS it looks at its
// parent ten times a second and, once it has changed, sends itself SIGTERM, which the host hears
// as any stop: the game quits and saves, and the port is free within a second.
static class ParentWatch
{
    private const int SigTerm = 15;

    private static readonly TimeSpan Period = TimeSpan.FromMilliseconds(100);

    public static void Start()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        var parent = getppid();
        new Thread(() =>
        {
            while (getppid() == parent)
            {
                Thread.Sleep(Period);
            }

            kill(Environment.ProcessId, SigTerm);
        })
        { IsBackground = true, Name = "Parent watch" }.Start();
    }

    [DllImport("libc")]
    private static extern int getppid();

    [DllImport("libc")]
    private static extern int kill(int pid, int signal);
}

// A stop asked while the launcher checks or builds the host, or loads it: the launcher takes the
// signals as soon as it runs, as the host does in its own entry, so that none of them ends the
// process by the signal before the host hears them, and tells the host of one that came before,
// which then stops as soon as it has taken them itself. The launcher's registrations stay for
// the host's whole run, each a stop the host hears too.
static class StopBeforeTheHost
{
    /// <summary>The host's own name for a stop asked before it took the signals.</summary>
    private const string Asked = "Yardling.StopAskedBeforeTheHost";

    private static readonly List<PosixSignalRegistration> Registrations = [];

    public static bool IsAsked => AppContext.GetData(Asked) is true;

    public static void Listen()
    {
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGHUP, PosixSignal.SIGINT })
        {
            Registrations.Add(PosixSignalRegistration.Create(signal, context =>
            {
                context.Cancel = true;
                AppContext.SetData(Asked, true);
            }));
        }
    }
}

// A launcher started in the background of a script inherits SIGINT ignored, and the runtime keeps
// an inherited ignore from the moment it first looks at the signals (taking them, or starting the
// build's process, makes it look), so the host would never hear SIGINT. Set back to the default
// before anything else, SIGINT is the runtime's to hand to the launcher and the host, which stops
// the game cleanly on it; the build's process is started with it at the default too.
static class IgnoredInterrupt
{
    private const int SigInt = 2;

    /// <summary>Room for the system's struct sigaction, whose first field is the handler.</summary>
    private const int SigactionBytes = 512;

    public static void Undo()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        var current = Marshal.AllocHGlobal(SigactionBytes);
        try
        {
            if (sigaction(SigInt, 0, current) == 0 && Marshal.ReadIntPtr(current) == 1)
            {
                signal(SigInt, 0);
            }
        }
        finally
        {
            Marshal.FreeHGlobal(current);
        }
    }

    [DllImport("libc")]
    private static extern int sigaction(int signal, nint action, nint previous);

    [DllImport("libc")]
    private static extern nint signal(int signal, nint handler);
}
