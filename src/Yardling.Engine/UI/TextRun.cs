using Yardling.Engine.Mathematics;

namespace Yardling.Engine.UI;

/// <summary>A stretch of one line drawn in one colour.</summary>
public readonly record struct TextRun(string Text, Color Color);
