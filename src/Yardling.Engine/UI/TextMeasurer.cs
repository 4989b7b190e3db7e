using System.Text;
using Yardling.Engine.Mathematics;

namespace Yardling.Engine.UI;

/// <summary>
/// Breaks texts into lines the same way everywhere, so the browser front end draws exactly the
/// lines the game measured. The rules:
/// <list type="number">
/// <item>Every character (UTF-16 unit) advances by <see cref="CharacterAdvance"/> times the font size, spaces included; a line's width is its character count times that advance.</item>
/// <item>"\r" is dropped; "\n" ends a line. With rich text, "&lt;br&gt;" ends a line too, and the tags "&lt;color=#RRGGBB&gt;", "&lt;color=#RRGGBBAA&gt;" and "&lt;/color&gt;" change the colour (nested tags stack); tags take no room. Any other "&lt;...&gt;" is ordinary text.</item>
/// <item>With wrapping and a width above 0, a line holds at most floor(width / advance) characters (at least one). Words are the pieces between single spaces; words are added to the line while they fit with one space before each; the space at a break is dropped. A word longer than a whole line is cut into pieces of a whole line each.</item>
/// <item>An empty text has no line; every "\n" starts one more line, which may be empty.</item>
/// <item>Lines follow each other at <see cref="LineHeight"/> times the font size times the line spacing; the text's height is its line count times that step.</item>
/// </list>
/// </summary>
public static class TextMeasurer
{
    /// <summary>The advance of every character, in font sizes.</summary>
    public const float CharacterAdvance = 0.5f;

    /// <summary>The font's line height, in font sizes.</summary>
    public const float LineHeight = 1.2f;

    private const string ColorOpen = "<color=";
    private const string ColorClose = "</color>";
    private const string LineBreak = "<br>";

    public static TextLayout Measure(string? text, int fontSize, float lineSpacing, bool richText, bool wrap, float width, Color color)
    {
        var advance = Math.Max(0, fontSize) * CharacterAdvance;
        var lineStep = Math.Max(0, fontSize) * LineHeight * lineSpacing;
        var maxCharacters = wrap && width > 0f && advance > 0f ? Math.Max(1, (int)MathF.Floor(width / advance + 1e-4f)) : int.MaxValue;
        var lines = new List<TextLine>();
        var widest = 0f;
        foreach (var paragraph in Paragraphs(text ?? string.Empty, richText, color))
        {
            foreach (var (start, length) in Wrap(paragraph.Characters, maxCharacters))
            {
                var line = MakeLine(paragraph, start, length, advance);
                widest = MathF.Max(widest, line.Width);
                lines.Add(line);
            }
        }

        return new TextLayout(lines, widest, lines.Count * lineStep, lineStep);
    }

    /// <summary>Where each line of one paragraph starts and how many characters it holds.</summary>
    private static List<(int Start, int Length)> Wrap(string paragraph, int maxCharacters)
    {
        var lines = new List<(int, int)>();
        var lineStart = 0;
        var lineLength = -1;
        var wordStart = 0;
        while (wordStart <= paragraph.Length)
        {
            var wordEnd = paragraph.IndexOf(' ', wordStart);
            if (wordEnd < 0)
            {
                wordEnd = paragraph.Length;
            }

            var wordLength = wordEnd - wordStart;
            if (lineLength >= 0 && lineLength + 1 + wordLength <= maxCharacters)
            {
                lineLength += 1 + wordLength;
            }
            else
            {
                if (lineLength >= 0)
                {
                    lines.Add((lineStart, lineLength));
                }

                while (wordLength > maxCharacters)
                {
                    lines.Add((wordStart, maxCharacters));
                    wordStart += maxCharacters;
                    wordLength -= maxCharacters;
                }

                lineStart = wordStart;
                lineLength = wordLength;
            }

            wordStart = wordEnd + 1;
        }

        lines.Add((lineStart, lineLength));
        return lines;
    }

    private static TextLine MakeLine(Paragraph paragraph, int start, int length, float advance)
    {
        var runs = new List<TextRun>();
        var runStart = start;
        for (var i = start + 1; i <= start + length; i++)
        {
            if (i == start + length || paragraph.Colors[i] != paragraph.Colors[runStart])
            {
                runs.Add(new TextRun(paragraph.Characters.Substring(runStart, i - runStart), paragraph.Colors[runStart]));
                runStart = i;
            }
        }

        return new TextLine(paragraph.Characters.Substring(start, length), runs, length * advance);
    }

    private static List<Paragraph> Paragraphs(string text, bool richText, Color color)
    {
        var paragraphs = new List<Paragraph>();
        if (text.Length == 0)
        {
            return paragraphs;
        }

        var characters = new StringBuilder();
        var colors = new List<Color>();
        var stack = new Stack<Color>();
        var current = color;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (c == '\r')
            {
                continue;
            }

            if (c == '\n')
            {
                paragraphs.Add(new Paragraph(characters.ToString(), [.. colors]));
                characters.Clear();
                colors.Clear();
                continue;
            }

            if (richText && c == '<' && TryReadTag(text, i, out var tagLength, out var tag, out var tagColor))
            {
                switch (tag)
                {
                    case Tag.Break:
                        paragraphs.Add(new Paragraph(characters.ToString(), [.. colors]));
                        characters.Clear();
                        colors.Clear();
                        break;
                    case Tag.Open:
                        stack.Push(current);
                        current = tagColor;
                        break;
                    case Tag.Close when stack.Count > 0:
                        current = stack.Pop();
                        break;
                }

                i += tagLength - 1;
                continue;
            }

            characters.Append(c);
            colors.Add(current);
        }

        paragraphs.Add(new Paragraph(characters.ToString(), [.. colors]));
        return paragraphs;
    }

    private static bool TryReadTag(string text, int at, out int length, out Tag tag, out Color color)
    {
        color = default;
        if (string.CompareOrdinal(text, at, LineBreak, 0, LineBreak.Length) == 0)
        {
            (length, tag) = (LineBreak.Length, Tag.Break);
            return true;
        }

        if (string.CompareOrdinal(text, at, ColorClose, 0, ColorClose.Length) == 0)
        {
            (length, tag) = (ColorClose.Length, Tag.Close);
            return true;
        }

        (length, tag) = (0, Tag.Open);
        if (string.CompareOrdinal(text, at, ColorOpen, 0, ColorOpen.Length) != 0)
        {
            return false;
        }

        var end = text.IndexOf('>', at + ColorOpen.Length);
        if (end < 0 || !Color.TryParseHtml(text[(at + ColorOpen.Length)..end], out color))
        {
            return false;
        }

        length = end - at + 1;
        return true;
    }

    private enum Tag
    {
        Open,
        Close,
        Break,
    }

    private sealed record Paragraph(string Characters, Color[] Colors);
}
