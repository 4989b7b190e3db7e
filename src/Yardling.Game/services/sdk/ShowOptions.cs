namespace Yardling.Game.Services.Sdk;

/// <summary>What a video ad is shown with: the callback that hears how it ended.</summary>
public sealed class ShowOptions
{
    public Action<ShowResult>? resultCallback;
}
