using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;

namespace Yardling.Engine.Rendering;

/// <summary>
/// A particle effect. While it emits, particles are born at <see cref="emissionRate"/> a second
/// and each lives <see cref="startLifetime"/> seconds of game time; a system that does not loop
/// emits for <see cref="duration"/> seconds. <see cref="Stop"/> ends the emission and lets the
/// living particles die out. Disabling the system clears it; enabling it plays it again when
/// <see cref="playOnAwake"/> is set.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    public float startLifetime = 5f;
    public float emissionRate = 10f;
    public float duration = 5f;
    public bool looping = true;
    public bool playOnAwake = true;
    public Color startColor = Color.White;

    private double emitStart;
    private double emitEnd = double.NegativeInfinity;
    private double earlierParticlesDieAt = double.NegativeInfinity;

    /// <summary>New particles are being born.</summary>
    public bool IsEmitting => Now < emitEnd;

    /// <summary>Emitting, or particles of an earlier emission still live.</summary>
    public bool IsPlaying => IsEmitting || Now < LastParticleDiesAt;

    /// <summary>How many particles live now (counted, not simulated one by one).</summary>
    public int ParticleCount
    {
        get
        {
            var now = Now;
            var bornFrom = Math.Max(emitStart, now - startLifetime);
            var bornUntil = Math.Min(emitEnd, now);
            return bornUntil > bornFrom ? (int)Math.Round((bornUntil - bornFrom) * emissionRate) : 0;
        }
    }

    private double Now => Runtime.Clock.GameTimeExact;

    private double LastParticleDiesAt => Math.Max(earlierParticlesDieAt, emitEnd + startLifetime);

    /// <summary>Starts emitting; a system that is already emitting goes on unchanged.</summary>
    public void Play()
    {
        if (IsEmitting)
        {
            return;
        }

        earlierParticlesDieAt = LastParticleDiesAt;
        emitStart = Now;
        emitEnd = looping ? double.PositiveInfinity : emitStart + Math.Max(0f, duration);
    }

    /// <summary>Stops emitting; the living particles live out their lifetime.</summary>
    public void Stop()
    {
        if (IsEmitting)
        {
            emitEnd = Now;
        }
    }

    /// <summary>Removes every particle and stops emitting.</summary>
    public void Clear()
    {
        emitEnd = double.NegativeInfinity;
        earlierParticlesDieAt = double.NegativeInfinity;
    }

    protected internal override void OnEnable()
    {
        if (playOnAwake)
        {
            Play();
        }
    }

    protected internal override void OnDisable() => Clear();
}
