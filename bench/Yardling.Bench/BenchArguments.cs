using System.Globalization;
using Yardling.Game.World;

namespace Yardling.Bench;

/// <summary>The arguments the runs of this program take after their name, each checked before anything is measured.</summary>
internal static class BenchArguments
{
    /// <summary>The whole number from 1 at the index, or <paramref name="fallback"/> when none is given.</summary>
    /// <exception cref="UnmeasurableException">The argument is no such number.</exception>
    public static int Count(string[] args, int index, int fallback, string what) =>
        args.Length <= index ? fallback
        : int.TryParse(args[index], NumberStyles.None, CultureInfo.InvariantCulture, out var count) && count >= 1 ? count
        : throw new UnmeasurableException($"\"{args[index]}\" is no number of {what}: give a whole number from 1");

    /// <summary>The number above 0 at the index, whole or with a decimal point, or <paramref name="fallback"/> when none is given.</summary>
    /// <exception cref="UnmeasurableException">The argument is no such number.</exception>
    public static double Amount(string[] args, int index, double fallback, string what) =>
        args.Length <= index ? fallback
        : double.TryParse(args[index], NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var amount) && amount > 0 ? amount
        : throw new UnmeasurableException($"\"{args[index]}\" is no number of {what}: give a number above 0, such as 2 or 0.5");

    /// <summary>A window's size written as [width]x[height] at the index, or <paramref name="fallback"/> when none is given.</summary>
    /// <exception cref="UnmeasurableException">The argument is no such size.</exception>
    public static (int Width, int Height) Size(string[] args, int index, (int Width, int Height) fallback)
    {
        if (args.Length <= index)
        {
            return fallback;
        }

        var sides = args[index].Split('x');
        return sides.Length == 2 && Side(sides[0]) is { } width && Side(sides[1]) is { } height ? (width, height)
            : throw new UnmeasurableException($"\"{args[index]}\" is no window size: give its width and height in pixels with an x between, such as {fallback.Width}x{fallback.Height}");
    }

    /// <summary>The location scenes named in a comma-separated list, each one the game has.</summary>
    /// <exception cref="UnmeasurableException">A name is none of the game's location scenes.</exception>
    public static string[] LocationScenes(string names)
    {
        var scenes = names.Split(',');
        var unknown = scenes.Where(scene => !GameLocationScenes().Contains(scene)).ToList();
        return unknown.Count == 0 ? scenes
            : throw new UnmeasurableException($"the game has no location scene {string.Join(", ", unknown.Select(s => $"\"{s}\""))}: give one such as location-1 or location-1-night");
    }

    /// <summary>Every location scene packaged in the game ("location-1", "location-1-night"…).</summary>
    public static SortedSet<string> GameLocationScenes() =>
        new(
            typeof(Location).Assembly.GetManifestResourceNames()
                .Where(r => r.StartsWith("scenes/location-", StringComparison.Ordinal) && r.EndsWith(".scene.json", StringComparison.Ordinal))
                .Select(r => r["scenes/".Length..^".scene.json".Length]),
            StringComparer.Ordinal);

    private static int? Side(string pixels) =>
        int.TryParse(pixels, NumberStyles.None, CultureInfo.InvariantCulture, out var side) && side >= 1 ? side : null;
}
