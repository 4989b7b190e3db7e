using System.Diagnostics;

namespace Yardling.Web.Tests.Browser;

/// <summary>
/// A screen and a sound device for a browser that needs a desktop: an X server of its own (Xvfb;
/// a headless Firefox draws no WebGL) and a PulseAudio server whose only device is a null sink,
/// so the page's audio runs as on a player's machine and nobody hears it.
/// </summary>
public sealed class VirtualDesktop : IAsyncLifetime
{
    private readonly List<Process> started = [];
    private string folder = string.Empty;

    public string Display { get; private set; } = string.Empty;

    public string SoundServer { get; private set; } = string.Empty;

    /// <summary>The settings a browser started here needs to draw on this screen and play into this sound device.</summary>
    public IReadOnlyDictionary<string, string> Environment => new Dictionary<string, string>
    {
        ["DISPLAY"] = Display,
        ["PULSE_SERVER"] = SoundServer,
        ["XDG_RUNTIME_DIR"] = folder,
        ["HOME"] = folder,
    };

    public async Task InitializeAsync()
    {
        if (DesktopPrograms.Xvfb is not { } xvfb || DesktopPrograms.PulseAudio is not { } pulseAudio)
        {
            // The tests are skipped (or, in CI, fail naming what is missing).
            return;
        }

        folder = Directory.CreateTempSubdirectory("yardling-desktop-").FullName;
        var number = FreeDisplay();
        Display = $":{number}";
        Start(xvfb, [Display, "-screen", "0", "1280x1024x24", "-nolisten", "tcp"]);

        var socket = Path.Combine(folder, "sound");
        SoundServer = $"unix:{socket}";
        Start(pulseAudio,
        [
            "-n", "--daemonize=no", "--exit-idle-time=-1", "--use-pid-file=no", "--disallow-exit",
            "-L", $"module-native-protocol-unix socket={socket} auth-anonymous=1",
            "-L", "module-null-sink sink_name=silent",
        ]);

        // Both are up once they answer at their sockets.
        await UntilAsync(() => File.Exists($"/tmp/.X11-unix/X{number}") && File.Exists(socket), "Xvfb and PulseAudio to open their sockets");
    }

    public Task DisposeAsync()
    {
        foreach (var process in started)
        {
            if (!process.HasExited)
            {
                process.Kill(entireProcessTree: true);
                process.WaitForExit();
            }

            process.Dispose();
        }

        if (folder.Length > 0)
        {
            Directory.Delete(folder, recursive: true);
        }

        return Task.CompletedTask;
    }

    private void Start(string program, IEnumerable<string> arguments)
    {
        var info = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var argument in arguments)
        {
            info.ArgumentList.Add(argument);
        }

        info.Environment["HOME"] = folder;
        info.Environment["XDG_RUNTIME_DIR"] = folder;
        var process = Process.Start(info)!;
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        started.Add(process);
    }

    private async Task UntilAsync(Func<bool> condition, string what)
    {
        // Each look waits on the servers' own start, never on a guessed time.
        for (var look = 0; look < 600; look++)
        {
            if (condition())
            {
                return;
            }

            if (started.Any(p => p.HasExited))
            {
                break;
            }

            await Task.Delay(50);
        }

        throw new InvalidOperationException($"Gave up waiting for {what}");
    }

    private static int FreeDisplay()
    {
        // Another run's screen may be up: take a number nobody holds.
        for (var number = 90 + Random.Shared.Next(400); ; number++)
        {
            if (!File.Exists($"/tmp/.X11-unix/X{number}") && !File.Exists($"/tmp/.X{number}-lock"))
            {
                return number;
            }
        }
    }
}
