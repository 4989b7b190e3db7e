namespace Yardling.Bench;

/// <summary>
/// What a run was asked to measure and got no figure for. A run that misses any of its figures
/// says which on the error stream and ends with a failing exit code, so that it cannot pass for a
/// run that measured.
/// </summary>
internal sealed class MissingFigures
{
    /// <summary>The exit code of a run that missed a figure.</summary>
    public const int ExitCode = 3;

    private readonly List<string> missing = [];

    public void Add(string what) => missing.Add(what);

    /// <summary>0 when every figure was measured; otherwise tells what was not and gives <see cref="ExitCode"/>.</summary>
    public int Finish()
    {
        if (missing.Count == 0)
        {
            return 0;
        }

        Console.Error.WriteLine($"no figure for {missing.Count} of the measurements asked for:");
        foreach (var what in missing)
        {
            Console.Error.WriteLine("  " + what);
        }

        return ExitCode;
    }

    /// <summary>A run that measured nothing at all, for the reason given, told in one line.</summary>
    public static int None(string why)
    {
        Console.Error.WriteLine("no figure: " + why);
        return ExitCode;
    }
}
