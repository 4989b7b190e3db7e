using Yardling.Engine.Mathematics;
using Yardling.Engine.Video;

namespace Yardling.Engine.Snapshot;

/// <summary>A movie handed to the platform's full-screen player since the last snapshot.</summary>
public sealed record MovieSnapshot(string Url, Color Background, MovieScaling Scaling);
