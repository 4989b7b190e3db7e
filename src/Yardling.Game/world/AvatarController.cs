using Yardling.Engine.Core;

namespace Yardling.Game.World;

/// <summary>The player's walker in the current location, reached through <see cref="Instance"/>.</summary>
public class AvatarController : PersonController
{
    private static AvatarController? instance;

    /// <summary>The avatar of the loaded location; absent once its scene is gone.</summary>
    public static AvatarController? Instance { get => instance.Live(); private set => instance = value; }

    [ResetsStaticState]
    internal static void ResetStatics() => instance = null;

    /// <summary>Stops the avatar's walk and leaves it in the state.</summary>
    public override void StopMove(PersonState state) => base.StopMove(state);

    protected override void Awake() => Instance = this;
}
