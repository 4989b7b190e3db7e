using Yardling.Engine.Content;

namespace Yardling.Game.World;

/// <summary>A clip of a walker's voice and the length of route still to walk that it is meant for.</summary>
[Serializable]
public class AudioClipRange
{
    public AudioClip? clip;
    public float distance;
}
