using Yardling.Engine.Content;
using Yardling.Engine.Core;
using Yardling.Game.Core;

namespace Yardling.Game.World;

/// <summary>A walkable surface and the sounds of steps on it, drawn in shuffled order without an immediate repeat.</summary>
public class Ground : Behaviour
{
    public List<AudioClip>? steps;

    /// <summary>The shuffle bag over the clips, made at the first step with the number of clips then.</summary>
    public Randomizer? rnd;

    /// <summary>The clip for the next step; none for a surface without clips.</summary>
    public AudioClip? StepSound => steps is { Count: > 0 } ? Draw(steps, ref rnd) : null;

    /// <summary>The next clip of a non-empty list from its shuffle bag, which is made with the list's count at the first draw.</summary>
    internal static AudioClip? Draw(List<AudioClip> clips, ref Randomizer? bag)
    {
        bag ??= new Randomizer(clips.Count);
        var index = bag.GetRandom();
        return index < clips.Count ? clips[index] : null;
    }
}
