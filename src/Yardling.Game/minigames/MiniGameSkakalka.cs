using Yardling.Engine.Animation;
using Yardling.Engine.Content;
using Yardling.Engine.Core;
using Yardling.Engine.Diagnostics;
using Yardling.Engine.Mathematics;
using Yardling.Engine.Routines;
using Yardling.Engine.Tweens;
using Yardling.Game.Core;
using Yardling.Game.UI;
using Yardling.Game.World;

namespace Yardling.Game.MiniGames;

/// <summary>
/// Jump rope. The rope turns in a scene animation that tells the game when it enters and leaves
/// the jump zone at the avatar's feet (the animation events "JumpZoneStart" and "JumpZoneEnd").
/// The jump button makes the avatar jump; the first jump also brings it to its place at the rope.
/// Every time the rope leaves the zone while the avatar is in the air counts a jump, and ten win;
/// the rope in the zone while the avatar stands on the ground loses.
/// <para>
/// Disabled or destroyed, the game only stops the avatar's jump: a jump-rope game torn down while
/// it runs leaves the camera where it is (quitting the application still puts it back).
/// </para>
/// </summary>
public class MiniGameSkakalka : MiniGame
{
    /// <summary>Where the avatar stands to jump.</summary>
    public GameObject? avatarPlace;

    /// <summary>A scene animation started with the game; optional.</summary>
    public Animator? animator;

    public string animatorTrigger = "minigame";

    public string avatarTriggerIdle = "jump-idle";

    public string avatarTriggerJump = "jump";

    public string avatarTriggerWin = "jump-win";

    public string avatarTriggerFail = "jump-fail";

    /// <summary>Seconds in the air per jump, and of the walk to and from the jump place.</summary>
    public float avatarJumpDuration = 1f;

    /// <summary>The pause before a won game finishes.</summary>
    public float avatarWinDuration = 1f;

    /// <summary>The pause before a lost game finishes.</summary>
    public float avatarFailDuration = 1f;

    /// <summary>Jumps needed to win.</summary>
    public int jumpCountMax = 10;

    public ProgressBar? progress;

    public AudioClip? audioJump;

    public AudioClip? audioWin;

    public AudioClip? audioFail;

    /// <summary>The avatar has been brought to the jump place and the game is live.</summary>
    public bool isAvatarStarted;

    /// <summary>The rope is in the jump zone.</summary>
    public bool isJumpZone;

    /// <summary>Where the avatar stood before the first jump.</summary>
    public Vector3 avatarBasePosition;

    public Quaternion avatarBaseRotation = Quaternion.Identity;

    /// <summary>The running jump: the avatar is in the air while it is set.</summary>
    public Routine? ieJump;

    /// <summary>The pending finish.</summary>
    public Routine? ieFinish;

    public int jumpCount;

    private Person? _avatar;

    /// <summary>The player's avatar, found on first use and kept; none while there is no avatar controller.</summary>
    public Person? avatar => _avatar.Live() ?? (_avatar = AvatarController.Instance?.avatar.Live());

    public override void OnPlay()
    {
        isPlaying = true;
        jumpCount = 0;
        progress.Live()?.Set(0f, jumpCountMax);
        animator.Live()?.SetTrigger(animatorTrigger);
    }

    /// <summary>The jump button.</summary>
    public void AvatarJump()
    {
        if (!isGameStarted || ieFinish is not null || ieJump is not null || avatar is not { } person)
        {
            return;
        }

        if (!isAvatarStarted)
        {
            isAvatarStarted = true;
            avatarBasePosition = person.Transform.Position;
            avatarBaseRotation = person.Transform.Rotation;
            if (avatarPlace.Live() is { } place)
            {
                MoveAvatarTo(place.Transform.Position, place.Transform.Rotation, avatarJumpDuration);
            }
        }

        Tools.PlayAudio(GameObject, audioJump);
        SetAvatarTrigger(avatarTriggerJump);
        ieJump = StartRoutine(IEAction(avatarJumpDuration, StopAvatarJump));
    }

    /// <summary>The rope animation: the rope comes into the zone.</summary>
    public void JumpZoneStart() => isJumpZone = true;

    /// <summary>The rope animation: the rope leaves the zone, which counts a jump when the avatar is in the air.</summary>
    public void JumpZoneEnd()
    {
        isJumpZone = false;
        if (!isGameStarted || !isAvatarStarted || ieJump is null)
        {
            return;
        }

        jumpCount++;
        progress.Live()?.Set(jumpCount);
        if (jumpCount >= jumpCountMax)
        {
            Complete(true);
        }
    }

    /// <summary>The avatar lands, or the game stops its jump.</summary>
    public void StopAvatarJump()
    {
        Log.Info("StopAvatarJump");
        StopRoutine(ieJump);
        if (isAvatarStarted)
        {
            SetAvatarTrigger(avatarTriggerIdle);
        }

        ieJump = null;
    }

    /// <summary>The end of a game: the avatar goes back to where it stood, shows how it went, and the game finishes after a pause.</summary>
    public void Complete(bool success)
    {
        Log.Info("Complete: " + Name + " success=" + (success ? "True" : "False"));
        isAvatarStarted = false;
        MoveAvatarTo(avatarBasePosition, avatarBaseRotation, avatarJumpDuration);
        SetAvatarTrigger(success ? avatarTriggerWin : avatarTriggerFail);
        var result = success ? 1 : -1;
        ieFinish = StartRoutine(IEAction(success ? avatarWinDuration : avatarFailDuration, () => Finish(result)));
        Tools.PlayAudio(GameObject, success ? audioWin : audioFail);
    }

    public override void OnFinish(int result)
    {
        base.OnFinish(result);
        avatar?.SetState(PersonState.Idle, null);
        ieFinish = null;
    }

    public void SetAvatarTrigger(string trigger) => avatar?.SetState(PersonState.Action, trigger);

    public void MoveAvatarTo(Vector3 position, Quaternion rotation, float time)
    {
        if (avatar is not { } person)
        {
            return;
        }

        Tween.MoveTo(person.GameObject, position, new TweenOptions { Time = time });
        Tween.RotateTo(person.GameObject, rotation.EulerAngles, new TweenOptions { Time = time });
    }

    public IEnumerator<object?> IEAction(float delay, System.Action? onComplete) => Tools.IEAction(delay, onComplete);

    /// <summary>The rope on the ground with the avatar standing fails the game.</summary>
    protected override void Update()
    {
        if (isGameStarted && isAvatarStarted && isJumpZone && ieJump is null)
        {
            Complete(false);
        }
    }

    protected override void OnDisable() => StopAvatarJump();

    protected override void OnDestroy() => StopAvatarJump();
}
