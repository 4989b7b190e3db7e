namespace Yardling.Game.Services.Sdk;

/// <summary>How a video ad of the video network ended.</summary>
public enum ShowResult
{
    Failed = 0,
    Skipped = 1,
    Finished = 2,
}
