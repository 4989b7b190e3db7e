using System.Globalization;
using Yardling.Engine.Cameras;
using Yardling.Engine.Core;
using Yardling.Engine.Diagnostics;
using Yardling.Engine.Mathematics;
using Yardling.Engine.Routines;
using Yardling.Engine.Tweens;
using Yardling.Game.Core.Accounts;
using Yardling.Game.World;
using StoryAction = Yardling.Game.Story.Action;

namespace Yardling.Game.MiniGames;

/// <summary>
/// The base of the mini-games. A scene action plays its game after a successful dialog; the game
/// turns the main camera to its own view, lets the player play, brings the camera back and then
/// reports exactly one result to the action: +1 for a win, -1 for a loss or a give-up.
/// <para>
/// A normal game runs: <see cref="Play"/>, the camera's move to the view, <see cref="OnPlay"/>,
/// play, <see cref="Finish"/>, the move back, <see cref="OnWin"/> or <see cref="OnFail"/>,
/// <see cref="OnFinish"/> and the callback. Without a camera view both moves are skipped and the
/// chain runs inside the calls of <see cref="Play"/> and <see cref="Finish"/>.
/// </para>
/// <para>
/// Should the game end abnormally (its object destroyed, the application quitting) the camera is
/// put back at once and the avatar's state saved with that camera position, so a save never holds
/// the mini-game's camera pose; the action then hears nothing.
/// </para>
/// </summary>
public class MiniGame : Behaviour
{
    private static List<MiniGame>? registeredMiniGameList;

    /// <summary>The game's screen overlay: shown while the game runs, hidden otherwise.</summary>
    public GameObject? gameInterface;

    /// <summary>
    /// A camera placed as a marker: the main camera takes its pose and field of view during the
    /// game. It counts as set even once its object is gone, so a scene torn down around a running
    /// game still puts the main camera back.
    /// </summary>
    public Camera? cameraView;

    /// <summary>How long the camera takes to move to the view and back; must be above 0 with a view.</summary>
    public float cameraFocusTime = 1f;

    /// <summary>Receives the result; given by <see cref="Play"/>.</summary>
    public System.Action<int>? onComplete;

    /// <summary>From the start of play until it finishes or ends abnormally.</summary>
    public bool isGameStarted;

    /// <summary>Set when play starts and never cleared; games test it before they accept the player's input.</summary>
    public bool isPlaying;

    /// <summary>The scene action that started the game.</summary>
    public StoryAction? action;

    /// <summary>The main camera's pose when the game started.</summary>
    public Vector3 camBasePos;
    public Quaternion camBaseRot = Quaternion.Identity;
    public float camBaseFov;

    /// <summary>Every game created so far; a destroyed one stays and counts as absent.</summary>
    public static List<MiniGame>? RegisteredMiniGameList => registeredMiniGameList;

    public bool IsActive => isGameStarted;

    /// <summary>Whether the player is in a game: from its start until it has finished.</summary>
    public static bool AnyStarted => registeredMiniGameList?.Exists(game => IsAlive(game) && game.isGameStarted) == true;

    [ResetsStaticState]
    internal static void ResetStatics() => registeredMiniGameList = null;

    /// <summary>Enters a game in the list, first dropping the list's first destroyed entry; a game is listed once.</summary>
    public static void Register(MiniGame? miniGame)
    {
        if (registeredMiniGameList is null)
        {
            registeredMiniGameList = [];
        }
        else
        {
            var gone = registeredMiniGameList.FindIndex(game => !IsAlive(game));
            if (gone >= 0)
            {
                registeredMiniGameList.RemoveAt(gone);
            }
        }

        if (IsAlive(miniGame) && !registeredMiniGameList.Contains(miniGame))
        {
            registeredMiniGameList.Add(miniGame);
        }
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

    /// <summary>Starts the game for the action; ignored while the game is started, and then this caller never hears back.</summary>
    public void Play(StoryAction? action, System.Action<int>? onComplete)
    {
        if (isGameStarted)
        {
            return;
        }

        this.action = action;
        isGameStarted = true;
        ShowGameInterface(true);
        this.onComplete = onComplete;
        if (cameraView is not { } view)
        {
            OnPlay();
            return;
        }

        if (TouchObjectsController.MainCamera is { } camera)
        {
            camBasePos = camera.Transform.Position;
            camBaseRot = camera.Transform.Rotation;
            camBaseFov = camera.fieldOfView;
        }

        LockCamera(true);
        FocusOn(view.Transform.Position, view.Transform.Rotation, view.fieldOfView, nameof(OnPlay), -1f);
    }

    /// <summary>Play starts; a game's own version starts its play instead.</summary>
    public virtual void OnPlay() => isPlaying = true;

    /// <summary>Ends the game: a result above 0 is a win, any other a loss.</summary>
    public virtual void Finish(int result)
    {
        Log.Info(Name + " Finish: result=" + result.ToString(CultureInfo.InvariantCulture));
        if (!isGameStarted)
        {
            return;
        }

        isGameStarted = false;
        ShowGameInterface(false);
        if (cameraView is not null)
        {
            FocusOn(camBasePos, camBaseRot, camBaseFov, result > 0 ? nameof(OnWin) : nameof(OnFail), -1f);
            return;
        }

        OnFinish(result < 1 ? -1 : 1);
    }

    /// <summary>The camera is back (or never left): the rotor is free again and the result delivered.</summary>
    public virtual void OnFinish(int result)
    {
        if (cameraView is not null)
        {
            LockCamera(false);
        }

        onComplete?.Invoke(result);
    }

    public void OnWin() => OnFinish(1);

    public void OnFail() => OnFinish(-1);

    /// <summary>One step of the camera's field-of-view change.</summary>
    public void SetCameraFOV(float fov)
    {
        if (TouchObjectsController.MainCamera is { } camera)
        {
            camera.fieldOfView = fov;
        }
    }

    public void ShowGameInterface(bool isOn) => gameInterface.Live()?.SetActive(isOn);

    /// <summary>While locked, the main camera's rotor neither follows its target nor turns on slides.</summary>
    public void LockCamera(bool isLocked)
    {
        if (TouchObjectsController.MainCamera?.GetComponent<CameraRotor3D>() is { } rotor)
        {
            rotor.isLocked = isLocked;
        }
    }

    /// <summary>
    /// Moves the main camera to a pose over the time (a negative time is the focus time); the
    /// named method of this game runs when the move ends. A time of 0 or less places the camera at
    /// once and calls nothing.
    /// </summary>
    public void FocusOn(Vector3 pos, Quaternion rot, float fov, string? callback, float time)
    {
        if (time < 0f)
        {
            time = cameraFocusTime;
        }

        if (TouchObjectsController.MainCamera is not { } camera)
        {
            return;
        }

        if (time <= 0f)
        {
            camera.Transform.Position = pos;
            camera.Transform.Rotation = rot;
            camera.fieldOfView = fov;
            return;
        }

        var cameraObject = camera.GameObject;
        var move = Tween.Hash("position", pos, "time", time, "easetype", "linear", "oncompletetarget", GameObject);
        if (callback is not null)
        {
            move["oncomplete"] = callback;
        }

        Tween.MoveTo(cameraObject, move);
        Tween.RotateTo(cameraObject, Tween.Hash("rotation", rot.EulerAngles, "time", time, "easetype", "linear"));
        Tween.ValueTo(cameraObject, Tween.Hash("from", camera.fieldOfView, "to", fov, "onupdatetarget", GameObject, "onupdate", nameof(SetCameraFOV)));
    }

    /// <summary>A routine for the game to run: waits the seconds of game time, then calls the action once.</summary>
    public IEnumerator<object?> IEAcion(float delay, System.Action? action)
    {
        yield return new WaitSeconds(delay);
        action?.Invoke();
    }

    /// <summary>
    /// The abnormal end of a started game with a camera view: the camera goes back at once to its
    /// pose from before the game and the account stores it. The interface and the rotor's lock stay
    /// as they are, and the action hears nothing.
    /// </summary>
    public void AlarmRestoreCamera()
    {
        if (!isGameStarted || cameraView is null)
        {
            return;
        }

        isGameStarted = false;
        if (TouchObjectsController.MainCamera is null)
        {
            SaveCameraPosition();
            return;
        }

        FocusOn(camBasePos, camBaseRot, camBaseFov, null, 0f);
        Account.SaveCurrentAvatarState();
        if (Account.GetAvatarState()?.cam_position != camBasePos)
        {
            // A switch takes the location down before the rest of its scene, and with it the
            // avatar's pose: the camera's position goes into the save alone.
            SaveCameraPosition();
        }
    }

    private void SaveCameraPosition()
    {
        Account.SetAvatarCameraState(camBasePos);
        Account.Save();
    }

    /// <summary>The creation step: the game is listed and its interface hidden.</summary>
    protected override void Awake()
    {
        Register(this);
        ShowGameInterface(false);
    }

    protected override void OnDestroy() => AlarmRestoreCamera();
}
