namespace Yardling.Engine.Video;

/// <summary>How the platform's full-screen player fits a movie to the screen.</summary>
public enum MovieScaling
{
    /// <summary>The whole movie shows, with bars where the aspects differ.</summary>
    AspectFit = 0,

    /// <summary>The screen is filled, keeping the aspect; edges may be cut.</summary>
    AspectFill = 1,

    /// <summary>The screen is filled, stretching the picture.</summary>
    Fill = 2,
}
