using Yardling.Engine.Content;
using Yardling.Game.Core;

namespace Yardling.Game.World;

/// <summary>The body of a night hunter: its steps sound the same on every surface, drawn in shuffled order from its own clips.</summary>
public class PersonHunter : Person
{
    /// <summary>The one step clip used without a list.</summary>
    public AudioClip? stepSound;

    public List<AudioClip>? stepSounds;

    /// <summary>The shuffle bag over the list, made at the first step with the list's count then.</summary>
    public Randomizer? rnd;

    public override AudioClip? StepSound => stepSounds is { Count: > 0 } ? Ground.Draw(stepSounds, ref rnd) : stepSound;
}
