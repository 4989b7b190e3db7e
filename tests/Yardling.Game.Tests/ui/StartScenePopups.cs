using Yardling.Engine.Core;
using Yardling.Engine.Input;
using Yardling.Engine.UI;
using Yardling.Game.Tests.World;
using Yardling.Game.UI;
using Yardling.Testing;

namespace Yardling.Game.Tests.UI;

/// <summary>The game started into its first location, with the start scene's popups, played through their buttons.</summary>
internal sealed class StartScenePopups : IDisposable
{
    /// <summary>Starts a new game; the player closes the welcome message unless told to leave it open.</summary>
    public StartScenePopups(bool closeWelcome = true)
    {
        Game.AddLocationScenes(WorldGame.LocationIds);
        Game.Boot();
        Game.WaitForClearLocation("the first location has faded in");
        if (closeWelcome)
        {
            Game.CloseWelcome();
        }
    }

    public WorldGame Game { get; } = new();

    public EngineHarness Harness => Game.Harness;

    /// <summary>The button of that name under the object, as the scene made it.</summary>
    public static Button ButtonNamed(Component under, string name) =>
        under.GetComponentsInChildren<Button>(includeInactive: true).Single(button => button.Name == name);

    /// <summary>A player's click in the middle of the button: press and release at its centre.</summary>
    public void Click(Button button) => Click(Harness, button);

    /// <summary>A player's click in the middle of the button in a game of this harness.</summary>
    public static void Click(EngineHarness harness, Button button)
    {
        var centre = button.GetComponent<Image>()!.ScreenRect.Center;
        var input = harness.Runtime.Module<InputSystem>();
        input.PointerDown(0, centre, isMouse: true);
        harness.RunFrame();
        input.PointerUp(0, centre, isMouse: true);
        harness.RunFrame();
    }

    /// <summary>Runs until the popup's open or close animation has ended.</summary>
    public void Settle(Menu popup) => Harness.RunUntil(() => !popup.isBusy, 1f, popup.Name + " has settled");

    public void Dispose() => Game.Dispose();
}
