namespace Yardling.Game.Tests.Core.Store;

/// <summary>A record whose second value cannot be read, so writing it fails halfway.</summary>
public sealed class FailingRecord
{
    public string first = "written";

    public string Second
    {
        get => throw new IOException("the disk is full");
        set => first = value;
    }
}
