using System.Reflection;
using System.Runtime.InteropServices;

/// <summary>
/// Loaded into a host process by the .NET runtime when <see cref="Environment"/> names the tests'
/// assembly as a startup hook, before the host's first line runs: from then on, no native library
/// that the game's engine or its file checks call can load, as on a system their libraries are not
/// made for. The host itself is left as it is, so its signals still work.
/// </summary>
internal static class StartupHook
{
    private static readonly string[] Failing = ["Yardling.Engine", "Yardling.Game", "Mono.Unix"];

    /// <summary>The environment that brings the hook into a host.</summary>
    public static IReadOnlyDictionary<string, string> Environment { get; } = new Dictionary<string, string>
    {
        ["DOTNET_STARTUP_HOOKS"] = typeof(StartupHook).Assembly.Location,
    };

    public static void Initialize()
    {
        AppDomain.CurrentDomain.AssemblyLoad += (_, loaded) => FailNativeLibrariesOf(loaded.LoadedAssembly);
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            FailNativeLibrariesOf(assembly);
        }
    }

    private static void FailNativeLibrariesOf(Assembly assembly)
    {
        if (Failing.Contains(assembly.GetName().Name))
        {
            NativeLibrary.SetDllImportResolver(assembly, NotThere);
        }
    }

    private static IntPtr NotThere(string library, Assembly assembly, DllImportSearchPath? searchPath) =>
        throw new DllNotFoundException($"Unable to load shared library '{library}': this system has no such library for {assembly.GetName().Name}");
}
