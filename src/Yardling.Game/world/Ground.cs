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
    public AudioClip? StepSound
    {
        get
        {
            if (steps is not { Count: > 0 })
            {
                return null;
            }

            rnd ??= new Randomizer(steps.Count);
            var index = rnd.GetRandom();
            return index < steps.Count ? steps[index] : null;
        }
    }
}
