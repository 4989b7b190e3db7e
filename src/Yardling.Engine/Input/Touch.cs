using Yardling.Engine.Mathematics;

namespace Yardling.Engine.Input;

/// <summary>One finger on the screen in this frame; positions are in pixels from the lower-left corner.</summary>
public readonly record struct Touch(int FingerId, TouchPhase Phase, Vector2 Position, Vector2 DeltaPosition)
{
    private readonly IReadOnlyList<Vector2>? passedPositions;

    /// <summary>When the finger went down, in real time, as the platform saw it: a press that reached the engine late began before its frame.</summary>
    public float BeganTime { get; init; }

    /// <summary>When the finger's latest change (its press, move, lift or loss) happened, in real time, as the platform saw it.</summary>
    public float Time { get; init; }

    /// <summary>
    /// The points the finger went through in this frame on its way to <see cref="Position"/>, oldest
    /// first: moves that arrived together in one frame, each as the finger made it.
    /// </summary>
    public IReadOnlyList<Vector2> PassedPositions { get => passedPositions ?? []; init => passedPositions = value; }

    /// <summary>Two touches are the same when all they say is, the points passed one by one.</summary>
    public bool Equals(Touch other) =>
        FingerId == other.FingerId && Phase == other.Phase && Position == other.Position && DeltaPosition == other.DeltaPosition
        && BeganTime == other.BeganTime && Time == other.Time && PassedPositions.SequenceEqual(other.PassedPositions);

    public override int GetHashCode() => HashCode.Combine(FingerId, Phase, Position, DeltaPosition, BeganTime, Time);
}
