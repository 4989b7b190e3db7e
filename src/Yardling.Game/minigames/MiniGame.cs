using Yardling.Engine.Cameras;
using Yardling.Engine.Core;
using Yardling.Engine.Diagnostics;
using Yardling.Engine.Mathematics;
using Yardling.Game.Core.Accounts;
using Yardling.Game.World;

namespace Yardling.Game.MiniGames;

/// <summary>
/// The base of the mini-games. A game with a camera view of its own turns the main camera to it
/// while it runs; should the game end abnormally (its object destroyed, the application
/// quitting) the camera is put back at once and the avatar's state saved with that camera
/// position, so a save never holds the mini-game's camera pose.
/// </summary>
public class MiniGame : Behaviour
{
    private static List<MiniGame>? registeredMiniGameList;

    /// <summary>A camera placed as a marker: the main camera takes its pose during the game.</summary>
    public Camera? cameraView;

    /// <summary>From the start of play until it finishes or ends abnormally.</summary>
    public bool isGameStarted;

    /// <summary>Receives the game's result: +1 for a win, -1 for a loss or a give-up.</summary>
    public Action<int>? onComplete;

    /// <summary>The scene action that started the game.</summary>
    public Story.Action? action;

    /// <summary>The main camera's pose when the game started.</summary>
    public Vector3 camBasePos;
    public Quaternion camBaseRot = Quaternion.Identity;
    public float camBaseFov;

    [ResetsStaticState]
    internal static void ResetStatics() => registeredMiniGameList = null;

    /// <summary>Starts the game for the action, which hears the result through the callback; ignored while the game is started.</summary>
    public void Play(Story.Action action, Action<int> onComplete)
    {
        if (isGameStarted)
        {
            return;
        }

        this.action = action;
        isGameStarted = true;
        this.onComplete = onComplete;
    }

    /// <summary>The application quits: every started game puts the camera back and stores it.</summary>
    public static void OnQuitApplication()
    {
        Log.Info("MiniGame.OnQuitApplication");
        foreach (var game in registeredMiniGameList?.ToArray() ?? [])
        {
            if (IsAlive(game) && game.isGameStarted)
            {
                game.AlarmRestoreCamera();
            }
        }
    }

    protected override void Awake() => (registeredMiniGameList ??= []).Add(this);

    protected override void OnDestroy() => AlarmRestoreCamera();

    /// <summary>The abnormal end: the camera goes back to its pose from before the game, and the account stores it.</summary>
    private void AlarmRestoreCamera()
    {
        if (!isGameStarted || cameraView is null)
        {
            return;
        }

        isGameStarted = false;
        var camera = TouchObjectsController.MainCamera;
        if (camera is null)
        {
            Account.SetAvatarCameraState(camBasePos);
            Account.Save();
            return;
        }

        camera.Transform.Position = camBasePos;
        camera.Transform.Rotation = camBaseRot;
        camera.fieldOfView = camBaseFov;
        Account.SaveCurrentAvatarState();
    }
}
