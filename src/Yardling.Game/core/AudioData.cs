using Yardling.Engine.Content;

namespace Yardling.Game.Core;

/// <summary>A sound played through <see cref="Tools.PlayAudio(Yardling.Engine.Audio.AudioSource?)"/> and the game time it started at.</summary>
public sealed class AudioData
{
    public AudioClip? clip;
    public float startTime;
}
