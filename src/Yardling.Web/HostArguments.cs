namespace Yardling.Web;

/// <summary>
/// What the start command was told: <c>--urls</c> and <c>--data</c>, each with its value after it
/// (or after "="), and <c>--help</c> (<c>-h</c>). Anything else is refused, naming it, before the
/// host makes or opens anything: an option taken silently, or an option taken for the value of
/// the one before it, would start the game on another port or with another player's files than
/// the player asked for.
/// </summary>
internal sealed class HostArguments
{
    public const string UrlsOption = "--urls";

    public const string DataOption = "--data";

    /// <summary>What <c>--help</c> prints.</summary>
    public const string Help = """
        Starts the game's host; open the address it prints in a browser to play.

        Options:
          --urls <addresses>  Where the host listens: one address, or several separated by ";".
                              By default http://127.0.0.1:5080, where only this computer may play.
                              To let a phone or tablet on this network play, add this computer's
                              address on the network:
                              --urls "http://127.0.0.1:5080;http://192.168.1.20:5080"
          --data <folder>     Where the game keeps the player's files (the save "account.save").
                              By default a per-user folder: ~/.local/share/Yardling on Linux,
                              %LOCALAPPDATA%\Yardling on Windows,
                              ~/Library/Application Support/Yardling on macOS.
          -h, --help          Prints these options and exits.
        """;

    private HostArguments(string? urls, string? data, bool helpAsked)
    {
        Urls = urls;
        Data = data;
        HelpAsked = helpAsked;
    }

    /// <summary>The addresses given with <c>--urls</c>, or none.</summary>
    public string? Urls { get; }

    /// <summary>The folder given with <c>--data</c>, or none.</summary>
    public string? Data { get; }

    public bool HelpAsked { get; }

    /// <summary>Reads the start command's arguments; fails, in one line naming the argument, on any it does not take.</summary>
    /// <exception cref="HostStartException">An argument is unknown, lacks its value or is given twice.</exception>
    public static HostArguments Parse(IReadOnlyList<string> args)
    {
        // Asked for anywhere, help is all the player wants: nothing else is read.
        if (args.Any(IsHelp))
        {
            return new HostArguments(null, null, helpAsked: true);
        }

        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        for (var index = 0; index < args.Count; index++)
        {
            var argument = args[index];
            var equals = argument.IndexOf('=', StringComparison.Ordinal);
            var option = equals < 0 ? argument : argument[..equals];
            if (option is not (UrlsOption or DataOption))
            {
                throw new HostStartException($"The game's host does not take {argument}: it takes {UrlsOption} <addresses> and {DataOption} <folder> (--help tells more).");
            }

            string? value;
            if (equals >= 0)
            {
                value = argument[(equals + 1)..];
            }
            else
            {
                value = index + 1 < args.Count && !args[index + 1].StartsWith('-') ? args[++index] : null;
            }

            if (string.IsNullOrWhiteSpace(value))
            {
                // An empty value ("") was taken as the value; only an option in its place is named.
                var next = value is null && index + 1 < args.Count ? $", not the option {args[index + 1]}" : string.Empty;
                throw new HostStartException($"{option} needs {What(option)} after it{next}.");
            }

            if (!values.TryAdd(option, value))
            {
                throw new HostStartException($"{option} is given twice: give it once.");
            }
        }

        return new HostArguments(values.GetValueOrDefault(UrlsOption), values.GetValueOrDefault(DataOption), helpAsked: false);
    }

    /// <summary>The host's settings as its configuration reads them from a command line.</summary>
    public string[] ToSettings()
    {
        var settings = new List<string>();
        if (Urls is not null)
        {
            settings.Add($"{UrlsOption}={Urls}");
        }

        if (Data is not null)
        {
            settings.Add($"{DataOption}={Data}");
        }

        return [.. settings];
    }

    private static bool IsHelp(string argument) => argument is "--help" or "-h";

    private static string What(string option) => option == UrlsOption ? "the addresses to listen on" : "a folder";
}
