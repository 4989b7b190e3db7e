/*
 * Carries a text and its name, both fixed once it is constructed.
 */
namespace Yardling.Engine.Content;

/// <summary>A packaged text file.</summary>
public sealed class TextAsset(string name, string text)
{
    public string Name { get; } = name;

    public string Text { get; } = text;

    public override string ToString() => Name;
}
