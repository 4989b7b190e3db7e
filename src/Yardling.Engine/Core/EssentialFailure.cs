namespace Yardling.Engine.Core;

/// <summary>How an <see cref="EssentialAttribute">essential</see> behaviour failed to start: its hook ("Root.Awake") and what it threw.</summary>
public sealed record EssentialFailure(string Hook, Exception Exception);
