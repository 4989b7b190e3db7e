namespace Yardling.Game.World;

/// <summary>The ground of a location: a tap on it sends the avatar running to the tapped point.</summary>
public class AvatarControllerTargeter : TouchObject
{
    public override void OnTap()
    {
        base.OnTap();
        AvatarController.Instance?.OnTargetTapScreen(TouchPosScreen);
    }
}
