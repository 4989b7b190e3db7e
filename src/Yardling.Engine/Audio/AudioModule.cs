using Yardling.Engine.Core;

namespace Yardling.Engine.Audio;

/// <summary>Moves the playing sources on after the late updates and keeps the record of what started and stopped.</summary>
public sealed class AudioModule : EngineModule
{
    /// <summary>How many of the latest events the record keeps.</summary>
    public const int RecordLength = 1024;

    private readonly List<AudioEvent> events = [];
    private readonly List<AudioSource> advancing = [];
    private long nextSequence = 1;

    /// <summary>The latest starts, stops, pauses and ends, oldest first.</summary>
    public IReadOnlyList<AudioEvent> Events => events;

    /// <summary>The clip names started, oldest first, from the kept record.</summary>
    public IEnumerable<string> StartedClips => events.Where(e => e.Kind == AudioEventKind.Started).Select(e => e.Clip!);

    /// <summary>The events after the one numbered <paramref name="sequence"/>, oldest first.</summary>
    public IEnumerable<AudioEvent> EventsAfter(long sequence) => events.Where(e => e.Sequence > sequence);

    protected internal override void OnLateFrame()
    {
        var realDeltaTime = Runtime.Clock.RealDeltaTime;
        advancing.AddRange(Runtime.Tracked<AudioSource>());
        foreach (var source in advancing)
        {
            source.Advance(realDeltaTime);
        }

        advancing.Clear();
    }

    internal void Record(AudioSource source, AudioEventKind kind)
    {
        if (events.Count == RecordLength)
        {
            events.RemoveAt(0);
        }

        var clock = Runtime.Clock;
        events.Add(new AudioEvent(
            nextSequence++,
            kind,
            source.InstanceId,
            source.GameObject.InstanceId,
            source.Name,
            source.clip?.Name,
            source.Volume,
            source.loop,
            clock.FrameCount,
            clock.RealTime));
    }
}
