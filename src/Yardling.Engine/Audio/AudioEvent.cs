namespace Yardling.Engine.Audio;

/// <summary>One change of what a source plays, numbered in the order they happened.</summary>
public readonly record struct AudioEvent(
    long Sequence,
    AudioEventKind Kind,
    int SourceId,
    int ObjectId,
    string ObjectName,
    string? Clip,
    float Volume,
    bool Loop,
    int Frame,
    float RealTime);
