/*
 * Checks that the host's build needs no platform-specific files, first by inspecting it and then
 * by running it. The inspection reads the dependency manifest and the file tree of the build. The
 * run copies the build without its runtimes folder, starts the copy as a process of its own,
 * learns the address and the boot from its output, fetches the page, and asks it to end. Exit
 * code, output and save are judged only after the process has exited.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Yardling.Game.Core.Store;
using Yardling.Web.Tests.Fixture;

namespace Yardling.Web.Tests;

/// <summary>
/// The host's build is managed code and its page alone: it runs wherever the .NET runtime runs,
/// from a copy of its build with nothing that one platform's package brings.
/// </summary>
public sealed partial class HostBuildTests : IDisposable
{
    /// <summary>
    /// The tests' own output folder doubles as the host's build, so it must hold the host's
    /// manifest and its page folder.
    /// </summary>
    private static readonly string Build = AppContext.BaseDirectory;

    private readonly string folder = Directory.CreateTempSubdirectory("yardling-build-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void The_hosts_build_holds_no_native_library()
    {
        using var dependencies = JsonDocument.Parse(File.ReadAllText(Path.Combine(Build, "Yardling.Web.deps.json")));
        // A library counts as native if it has a native section, or a runtimeTargets asset whose
        // assetType is native; managed assets for one platform pass.
        var native = dependencies.RootElement.GetProperty("targets").EnumerateObject()
            .SelectMany(target => target.Value.EnumerateObject())
            .Where(library => library.Value.TryGetProperty("native", out _) || library.Value.TryGetProperty("runtimeTargets", out var assets) && assets.EnumerateObject().Any(asset => asset.Value.GetProperty("assetType").GetString() == "native"))
            .Select(library => library.Name);
        var nativeFiles = Directory.EnumerateFiles(Build, "*", SearchOption.AllDirectories)
            .Where(file => file.Contains("/native/", StringComparison.Ordinal) || file.EndsWith(".so", StringComparison.Ordinal) || file.Contains(".so.", StringComparison.Ordinal) || file.EndsWith(".dylib", StringComparison.Ordinal))
            .Select(file => Path.GetRelativePath(Build, file));

        Assert.Empty(native);
        Assert.Empty(nativeFiles);
    }

    [Fact]
    public async Task A_build_without_its_runtimes_folder_boots_serves_the_page_and_saves()
    {
        var host = Path.Combine(folder, "host");
        CopyWithoutRuntimes(Build, host);
        var dataFolder = Path.Combine(folder, "data");

        await using var process = HostProcess.StartFrom(host, dataFolder);
        var address = OpenAddress().Match(await process.UntilLineAsync(OpenAddress().IsMatch, "listening")).Groups[1].Value;
        // Waiting for either line lets a failed boot end the wait at once, and the assertion then
        // shows the exception's line.
        var booted = await process.UntilLineAsync(line => line.Contains("The game has booted", StringComparison.Ordinal) || line.Contains("Exception", StringComparison.Ordinal), "the game has booted");
        Assert.Contains("The game has booted", booted, StringComparison.Ordinal);

        using var client = new HttpClient();
        using var page = await client.GetAsync(new Uri(address));
        Assert.True(page.IsSuccessStatusCode, $"the page was answered {page.StatusCode}");
        Assert.Contains("<html", await page.Content.ReadAsStringAsync(), StringComparison.OrdinalIgnoreCase);

        // The quit saves the game, so the host is asked to end, not killed, and the save is read
        // after its exit.
        process.Signal(HostProcess.Terminate);

        Assert.Equal(0, await process.ExitAsync());
        Assert.DoesNotContain("Exception", process.Said(), StringComparison.Ordinal);
        Assert.Empty(process.Errors);
        Assert.Contains("<RecordAccount", XMLStoreClass.DecodeString(File.ReadAllText(Path.Combine(dataFolder, "account.save"))), StringComparison.Ordinal);
    }

    /// <summary>The build's own files and its page, as a build copied without its runtimes/ folder is.</summary>
    private static void CopyWithoutRuntimes(string from, string to)
    {
        Directory.CreateDirectory(to);
        // This walk does not enter subfolders, which is what leaves runtimes/ out; the page folder
        // is then copied separately.
        foreach (var file in Directory.EnumerateFiles(from))
        {
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        }

        var page = Path.Combine(from, "page");
        foreach (var file in Directory.EnumerateFiles(page, "*", SearchOption.AllDirectories))
        {
            var copy = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }
    }

    [GeneratedRegex(@"Open (http://\S+) in a browser to play")]
    private static partial Regex OpenAddress();
}
