using Yardling.Engine.Content;
using Yardling.Engine.Core;
using Yardling.Game.Core;

namespace Yardling.Game.World;

/// <summary>Plays one sound of a list, chosen by its place in the list, from an animation's or a control's events.</summary>
public class AudioSetPlayer : Behaviour
{
    public List<AudioClip>? clips;

    /// <summary>Plays the clip at the index on the player's own object; an index outside the list plays nothing.</summary>
    public void Play(int index)
    {
        if (index < 0 || clips is null || index >= clips.Count)
        {
            return;
        }

        Tools.PlayAudio(GameObject, clips[index]);
    }

    public void Play1() => Play(0);

    public void Play2() => Play(1);
}
