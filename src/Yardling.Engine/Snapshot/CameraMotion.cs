using Yardling.Engine.Mathematics;
using Yardling.Engine.Timing;

namespace Yardling.Engine.Snapshot;

/// <summary>
/// A camera that moves or turns steadily (following a walker, easing towards a view) is sent with
/// its velocity and spin, as a steady mover is, and the page moves it on by itself: its entry
/// changes only when the camera leaves the motion they describe, or when anything else about it
/// changes.
/// <para>
/// A camera that moves only at physics steps (carried by a body, or turned after one) stands still
/// in a frame without a step, and its motion is steady only from step to step: its pose is taken
/// as the pose at the last step, and it is sent with the step, so that the page moves it on by
/// whole steps as the game does. A camera that moved in the last frame without a step is moved
/// frame by frame, and its pose is the frame's.
/// </para>
/// </summary>
internal sealed class CameraMotion
{
    /// <summary>How far, in world units, a camera may stray from the line it is sent moving along.</summary>
    private const float Tolerance = 0.002f;

    /// <summary>How far, in degrees, a camera may stray from the turn it is sent turning at: a third of a pixel across a wide screen.</summary>
    private const float TurnTolerance = 0.01f;

    /// <summary>
    /// The part of a step of its motion by which a camera that moves at steps may stray from its
    /// sent motion as it slows: the page may run on by a step more when the host falls behind, and
    /// is then still within about a frame and a half of the game.
    /// </summary>
    private const float StepStray = 0.25f;

    private readonly TakeMemory<Seen> seen = new();

    private long stepsSeen = -1;
    private bool stepped;
    private double frameTime;
    private double stepTime;
    private float stepSeconds;

    /// <summary>How many of the cameras given since the last <see cref="Begin"/> move or turn.</summary>
    public int Moving { get; private set; }

    /// <summary>Starts a take: cameras not seen in it are forgotten at its end.</summary>
    public void Begin(EngineClock clock)
    {
        seen.Begin();
        Moving = 0;
        stepped = clock.FixedSteps != stepsSeen;
        stepsSeen = clock.FixedSteps;
        frameTime = clock.GameTimeExact;
        stepTime = clock.LastFixedStepTimeExact;
        stepSeconds = clock.FixedDeltaTime;
    }

    /// <summary>
    /// The camera as it is sent: as it was given before when only its pose changed and that as its
    /// motion says; else with the velocity and spin of its last move when each went on like the one before it.
    /// </summary>
    public CameraSnapshot Steady(CameraSnapshot fresh, CameraSnapshot? previous)
    {
        var known = seen.TryLast(fresh.Id, out var last);
        var posed = !known || last.Position != fresh.Position || last.Rotation != fresh.Rotation;

        // Only a frame without a physics step tells whether the camera moves between steps.
        var byFrame = known && !stepped && last.FrameTime < frameTime ? posed : !known || last.ByFrame;
        var poseTime = byFrame ? frameTime : stepTime;
        var moved = Vector3.Zero;
        var turned = Vector3.Zero;
        bool movesOn = false, turnsOn = false;
        if (known && !posed)
        {
            seen.Note(fresh.Id, last with { FrameTime = frameTime, ByFrame = byFrame });
        }
        else
        {
            if (known && last.At < poseTime)
            {
                var seconds = (float)(poseTime - last.At);
                moved = (fresh.Position - last.Position) / seconds;
                turned = SteadyTurn.Spin(last.Rotation, fresh.Rotation, seconds);
                movesOn = moved.SqrMagnitude > 0f && Vector3.Distance(moved, last.Moved) * seconds <= Tolerance;
                turnsOn = turned.SqrMagnitude > 0f && Vector3.Distance(turned, last.Turned) * seconds <= TurnTolerance;
            }

            seen.Note(fresh.Id, new Seen(fresh.Position, fresh.Rotation, poseTime, moved, turned, frameTime, byFrame));
        }

        CameraSnapshot sent;
        if (previous is not null && Fits(previous, fresh, byFrame ? 0f : stepSeconds))
        {
            sent = previous;
        }
        else
        {
            // The fresh entry may be a probe the recorder fills again next time: what is sent is a copy.
            sent = movesOn || turnsOn
                ? fresh with { Velocity = movesOn ? moved : null, Spin = turnsOn ? turned : null, Since = poseTime, Step = byFrame ? null : stepSeconds }
                : fresh with { };
        }

        Moving += sent.Since is null ? 0 : 1;
        return sent;
    }

    /// <summary>Whether the camera stands where and as the sent entry shows it in this frame, for one that moves at steps within a part of a step of its motion.</summary>
    private bool Fits(CameraSnapshot previous, CameraSnapshot fresh, float stepSeconds)
    {
        var stray = Tolerance + ((previous.Velocity?.Magnitude ?? 0f) * stepSeconds * StepStray);
        var turnStray = TurnTolerance + ((previous.Spin?.Magnitude ?? 0f) * stepSeconds * StepStray);
        return Vector3.Distance(previous.PositionAt(frameTime), fresh.Position) <= stray &&
            SteadyTurn.Degrees(previous.RotationAt(frameTime), fresh.Rotation) <= turnStray &&
            SameButMotion(fresh, previous);
    }

    /// <summary>
    /// Whether the camera is the one sent in all but its pose and motion. The fresh entry is the
    /// recorder's probe, never sent itself: it is given the sent pose for the comparison and its own
    /// back after it, so that a frame of a camera at rest makes no copy of it.
    /// </summary>
    private static bool SameButMotion(CameraSnapshot fresh, CameraSnapshot previous)
    {
        var (position, rotation, velocity, spin, since, step) = (fresh.Position, fresh.Rotation, fresh.Velocity, fresh.Spin, fresh.Since, fresh.Step);
        (fresh.Position, fresh.Rotation, fresh.Velocity, fresh.Spin, fresh.Since, fresh.Step) = (previous.Position, previous.Rotation, previous.Velocity, previous.Spin, previous.Since, previous.Step);
        var same = fresh.Equals(previous);
        (fresh.Position, fresh.Rotation, fresh.Velocity, fresh.Spin, fresh.Since, fresh.Step) = (position, rotation, velocity, spin, since, step);
        return same;
    }

    /// <summary>A camera as last seen: its pose at the time it belongs to, its motion, the frame it was seen in, and whether it moves frame by frame.</summary>
    private readonly record struct Seen(Vector3 Position, Quaternion Rotation, double At, Vector3 Moved, Vector3 Turned, double FrameTime, bool ByFrame);
}
