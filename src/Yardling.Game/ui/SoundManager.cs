using Yardling.Engine.Core;
using Yardling.Game.World;

namespace Yardling.Game.UI;

/// <summary>The game's one background-sound channel, on the root object, so a location's sound fades into the next one's.</summary>
public class SoundManager : Behaviour
{
    private static SoundManager? instanceMusic;

    /// <summary>The channel; absent until <see cref="Init"/> and once it is destroyed.</summary>
    public static SoundManager? InstanceMusic { get => instanceMusic.Live(); private set => instanceMusic = value; }

    /// <summary>Puts the channel on the root object, unless a live one exists.</summary>
    public static void Init()
    {
        if (InstanceMusic is null && Root.Instance is { } root)
        {
            InstanceMusic = root.GameObject.AddComponent<SoundManager>();
        }
    }

    [ResetsStaticState]
    internal static void ResetStatics() => instanceMusic = null;
}
