using Yardling.Engine.Animation;
using Yardling.Engine.Cameras;
using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;

namespace Yardling.Game.World;

/// <summary>
/// The last location, reached at the end of the story: its panel offers a new game at once
/// (without asking) or a way back to the location before it. The camera stays where the scene
/// puts it.
/// </summary>
public class LocationGameOver : Location
{
    private const string CloseTrigger = "close";

    /// <summary>The animation controller of the buttons' panel.</summary>
    public Animator? uiAnimator;

    /// <summary>Bound to the play-again button.</summary>
    public void OnRestart()
    {
        Root.Instance?.RestartGame(false);
        CloseUI();
    }

    /// <summary>Bound to the back button: the second-to-last location of the table.</summary>
    public void OnBack()
    {
        var rows = Locations.Instance?.GetLocations();
        if (rows is { Count: >= 2 })
        {
            Root.Instance?.GoToLoaction(rows[^2].id);
        }

        CloseUI();
    }

    protected override Vector3 CorrectCamPlace(Vector3 camPlace) => Camera.Main?.Transform.Position ?? camPlace;

    private void CloseUI() => uiAnimator.Live()?.SetTrigger(CloseTrigger);
}
