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

        // Xvfb takes the first free display itself (no other run can take it between a look and
        // the start) and writes its number once it takes connections.
        var number = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        var screen = Start(xvfb, ["-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp"], line => number.TrySetResult(line));
        screen.EnableRaisingEvents = true;
        screen.Exited += (_, _) => number.TrySetException(new InvalidOperationException($"Xvfb stopped with {screen.ExitCode} before it took a display"));
        Display = $":{(await number.Task.WaitAsync(TimeSpan.FromMinutes(1))).Trim()}";

        var socket = Path.Combine(folder, "sound");
        SoundServer = $"unix:{socket}";
        Start(pulseAudio,
        [
            "-n", "--daemonize=no", "--exit-idle-time=-1", "--use-pid-file=no", "--disallow-exit",
            "-L", $"module-native-protocol-unix socket={socket} auth-anonymous=1",
            "-L", "module-null-sink sink_name=silent",
        ]);

        // PulseAudio is up once it answers at its socket.
        await UntilAsync(() => File.Exists(socket), "PulseAudio to open its socket");
    }

    public async Task DisposeAsync()
    {
        // Asked to stop, Xvfb takes its display's lock file and socket with it.
        foreach (var process in Enumerable.Reverse(started))
        {
            await TestPrograms.StopAsync(process);
            process.Dispose();
        }

        if (folder.Length > 0)
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private Process Start(string program, IEnumerable<string> arguments, Action<string>? onOutputLine = null)
    {
        var info = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var argument in arguments)
        {
            info.ArgumentList.Add(argument);
        }

        info.Environment["HOME"] = folder;
        info.Environment["XDG_RUNTIME_DIR"] = folder;
        var process = TestPrograms.Start(info);
        process.OutputDataReceived += (_, line) =>
        {
            if (line.Data is { } text)
            {
                onOutputLine?.Invoke(text);
            }
        };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        started.Add(process);
        return process;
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
}
