using Yardling.Engine.Mathematics;

namespace Yardling.Engine.Snapshot;

/// <summary>
/// A camera that moves or turns steadily (following a walker, easing towards a view) is sent with
/// its velocity and spin, as a steady mover is, and the page moves it on by itself: its entry
/// changes only when the camera leaves the motion they describe, or when anything else about it
/// changes.
/// </summary>
internal sealed class CameraMotion
{
    /// <summary>How far, in world units, a camera may stray from the line it is sent moving along.</summary>
    private const float Tolerance = 0.002f;

    /// <summary>How far, in degrees, a camera may stray from the turn it is sent turning at: a third of a pixel across a wide screen.</summary>
    private const float TurnTolerance = 0.01f;

    private readonly TakeMemory<Seen> seen = new();

    /// <summary>How many of the cameras given since the last <see cref="Begin"/> move or turn.</summary>
    public int Moving { get; private set; }

    /// <summary>Starts a take: cameras not seen in it are forgotten at its end.</summary>
    public void Begin()
    {
        seen.Begin();
        Moving = 0;
    }

    /// <summary>
    /// The camera as it is sent: as it was given before when only its pose changed and that as its
    /// motion says; else with the velocity and spin of its last move when each went on like the one before it.
    /// </summary>
    public CameraSnapshot Steady(CameraSnapshot fresh, CameraSnapshot? previous, float gameTime)
    {
        var moved = Vector3.Zero;
        var turned = Vector3.Zero;
        bool movesOn = false, turnsOn = false;
        if (seen.TryLast(fresh.Id, out var last) && last.At < gameTime)
        {
            var seconds = gameTime - last.At;
            moved = (fresh.Position - last.Position) / seconds;
            turned = SteadyTurn.Spin(last.Rotation, fresh.Rotation, seconds);
            movesOn = moved.SqrMagnitude > 0f && Vector3.Distance(moved, last.Moved) * seconds <= Tolerance;
            turnsOn = turned.SqrMagnitude > 0f && Vector3.Distance(turned, last.Turned) * seconds <= TurnTolerance;
        }

        seen.Note(fresh.Id, new Seen(fresh.Position, fresh.Rotation, gameTime, moved, turned));
        CameraSnapshot sent;
        if (previous is not null && Vector3.Distance(previous.PositionAt(gameTime), fresh.Position) <= Tolerance &&
            SteadyTurn.Degrees(previous.RotationAt(gameTime), fresh.Rotation) <= TurnTolerance &&
            (fresh with { Position = previous.Position, Rotation = previous.Rotation, Velocity = previous.Velocity, Spin = previous.Spin, Since = previous.Since }).Equals(previous))
        {
            sent = previous;
        }
        else
        {
            // The fresh entry may be a probe the recorder fills again next time: what is sent is a copy.
            sent = movesOn || turnsOn
                ? fresh with { Velocity = movesOn ? moved : null, Spin = turnsOn ? turned : null, Since = gameTime }
                : fresh with { };
        }

        Moving += sent.Since is null ? 0 : 1;
        return sent;
    }

    private readonly record struct Seen(Vector3 Position, Quaternion Rotation, float At, Vector3 Moved, Vector3 Turned);
}
