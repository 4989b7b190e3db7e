using Yardling.Engine.Mathematics;

namespace Yardling.Engine.Video;

/// <summary>A movie handed to the platform's full-screen player, which shows it without controls.</summary>
public readonly record struct FullScreenMovieRequest(long Sequence, string Url, Color Background, MovieScaling Scaling, int Frame);
