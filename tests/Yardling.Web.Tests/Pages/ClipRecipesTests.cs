using System.Text.RegularExpressions;
using Yardling.Game.World;

namespace Yardling.Web.Tests.Pages;

/// <summary>
/// The page makes every clip from a recipe of its own name or of its folder family, else from a
/// plain click that stands in for a clip nobody wrote a recipe for. Every clip the game's scenes
/// and templates name has a recipe of its own or of its family.
/// </summary>
public sealed partial class ClipRecipesTests
{
    [Fact]
    public void Every_clip_a_scene_or_template_names_is_made_from_its_own_or_its_familys_recipe()
    {
        var recipes = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "page", "js", "sound-recipes.js"));
        var families = Keys(Block(recipes, "families"));
        var named = Keys(Block(recipes, "named"));
        var clips = NamedClips();

        Assert.NotEmpty(families);
        Assert.True(clips.Count > 60, clips.Count + " clips named");
        Assert.All(clips, clip => Assert.True(named.Contains(clip) || families.Any(folder => clip.StartsWith(folder, StringComparison.Ordinal)), clip + " would be made from the stand-in click"));
    }

    /// <summary>The clip paths named anywhere in the game's scene files and packaged templates.</summary>
    private static HashSet<string> NamedClips()
    {
        var assembly = typeof(Location).Assembly;
        var clips = new HashSet<string>(StringComparer.Ordinal);
        foreach (var resource in assembly.GetManifestResourceNames().Where(r => r.StartsWith("scenes/", StringComparison.Ordinal) || r.EndsWith(".template.json", StringComparison.Ordinal)))
        {
            using var reader = new StreamReader(assembly.GetManifestResourceStream(resource)!);
            clips.UnionWith(ClipPath().Matches(reader.ReadToEnd()).Select(m => m.Groups[1].Value));
        }

        return clips;
    }

    /// <summary>The text of the exported object of that name, from its opening brace to the line that closes it.</summary>
    private static string Block(string script, string name)
    {
        var start = script.IndexOf("export const " + name + " = {", StringComparison.Ordinal);
        Assert.True(start >= 0, "the recipes have no " + name);
        var end = script.IndexOf("\n};", start, StringComparison.Ordinal);
        return script[start..end];
    }

    private static HashSet<string> Keys(string block) => [.. RecipeKey().Matches(block).Select(m => m.Groups[1].Value)];

    [GeneratedRegex("\"(sounds/[^\"]+)\"")]
    private static partial Regex ClipPath();

    [GeneratedRegex(@"^  '(sounds/[^']+)':", RegexOptions.Multiline)]
    private static partial Regex RecipeKey();
}
