using System.Globalization;
using Yardling.Engine.Core;
using Yardling.Engine.Platform;

namespace Yardling.Testing;

/// <summary>
/// How long the file writer stalls before each write in the tests: <see cref="Variable"/>
/// milliseconds, none when it is unset. Set it (to 50, say) to make a test that reads a game's file
/// without waiting for the writer fail every time instead of one run in ten on a busy machine.
/// </summary>
public static class WriterDelay
{
    public const string Variable = "YARDLING_TEST_WRITER_DELAY_MS";

    public static TimeSpan Configured { get; } = Read(Environment.GetEnvironmentVariable(Variable));

    /// <summary>Gives the runtime's file writer the configured stall.</summary>
    public static void ApplyTo(Runtime runtime) => runtime.Module<FileWriter>().DelayBeforeEachWrite = Configured;

    private static TimeSpan Read(string? milliseconds)
    {
        if (string.IsNullOrWhiteSpace(milliseconds))
        {
            return TimeSpan.Zero;
        }

        return int.TryParse(milliseconds, NumberStyles.None, CultureInfo.InvariantCulture, out var value)
            ? TimeSpan.FromMilliseconds(value)
            : throw new InvalidOperationException($"{Variable} must be a whole number of milliseconds, not \"{milliseconds}\"");
    }
}
