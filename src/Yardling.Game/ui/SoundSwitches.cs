using Yardling.Engine.Audio;
using Yardling.Engine.Core;
using Yardling.Game.Core.Accounts;

namespace Yardling.Game.UI;

/// <summary>
/// The account's music and sound switches, applied to what plays: with music off the background
/// channel plays on unheard, with sound off every other source does. It sits under the root object
/// and looks at the switches after every frame's updates, so a source started in the frame is
/// muted before it is heard.
/// </summary>
public class SoundSwitches : Behaviour
{
    protected override void LateUpdate()
    {
        if (Account.record is null)
        {
            return;
        }

        var musicOn = Account.GetMusicState();
        var soundOn = Account.GetSoundState();
        foreach (var source in Runtime.Tracked<AudioSource>())
        {
            source.mute = source.GetComponent<SoundManager>() is null ? !soundOn : !musicOn;
        }
    }
}
