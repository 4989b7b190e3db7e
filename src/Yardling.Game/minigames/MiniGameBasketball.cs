using Yardling.Engine.Content;
using Yardling.Engine.Core;
using Yardling.Engine.Diagnostics;
using Yardling.Engine.Mathematics;
using Yardling.Engine.Physics;
using Yardling.Engine.Rendering;
using Yardling.Engine.Routines;
using Yardling.Engine.Timing;
using Yardling.Engine.Tweens;
using Yardling.Engine.UI;
using Yardling.Game.Core;
using Yardling.Game.UI;
using Yardling.Game.World;

namespace Yardling.Game.MiniGames;

/// <summary>
/// Throwing the ball through the hoop. The avatar holds the ball; the aim sweeps back and forth
/// between two directions by itself, a dotted trace shows the flight a throw would take (green
/// when it passes the hoop) and the player presses the throw button at the right moment. Five
/// hits in a row win; the first miss loses. A throw is decided when the flying ball touches the
/// ground, or five seconds after it left the hand.
/// </summary>
public class MiniGameBasketball : MiniGame
{
    /// <summary>The attachment point of the avatar's model that holds the ball.</summary>
    public const string BallPlace = "ball-place";

    public const string GroundTag = "Ground";

    /// <summary>Seconds after a throw at which it is decided whatever the ball does.</summary>
    public const float ThrowTimeout = 5f;

    /// <summary>The throw button's alpha from a throw until the ball is back in the hand.</summary>
    public const float ButtonDimmedAlpha = 0.2f;

    /// <summary>The hoop's centre.</summary>
    public Transform? throwTarget;

    /// <summary>How close to the hoop's centre the ball must pass.</summary>
    public float throwTargetRadius = 0.5f;

    /// <summary>The template of one trace dot, a mesh with its own material.</summary>
    public GameObject? traceDot;

    public int traceDotCount = 20;

    /// <summary>Seconds of flight between two dots.</summary>
    public float traceDotTimeStep = 0.05f;

    /// <summary>Hits so far.</summary>
    public ProgressBar? progress;

    /// <summary>Hits needed to win.</summary>
    public int throwCountMax = 5;

    /// <summary>The ends of the aim's sweep, in world axes; the direction is not normalised.</summary>
    public Vector3 throwDirFrom = new(0f, 0f, 1f);

    public Vector3 throwDirTo = new(0f, 1f, 0f);

    /// <summary>The factor applied to the aim.</summary>
    public float throwSpeed = 3f;

    /// <summary>Seconds of one sweep from one end to the other.</summary>
    public float velocityDuration = 5f;

    /// <summary>The ball; its rigid body flies the throws.</summary>
    public CollisionTracker? ball;

    /// <summary>The backboard.</summary>
    public Collider? shield;

    public Color colorOk = new(0f, 1f, 0f, 1f);

    public Color colorFail = new(1f, 0f, 0f, 1f);

    /// <summary>The throw button, bound to <see cref="OnThrow"/> by the scene.</summary>
    public CanvasGroup? buttonThrow;

    public string triggerBallTake = "ball-take";

    public string triggerBallThrow = "ball-throw";

    public AudioClip? audioThrow;

    /// <summary>The ball touches anything but the backboard.</summary>
    public AudioClip? audioFloor;

    public AudioClip? audioShield;

    /// <summary>The trace's dots, made when play starts and destroyed when it ends.</summary>
    public List<GameObject>? trace;

    public int throwCount;

    public BallState ballState;

    /// <summary>The current throw has passed the hoop.</summary>
    public bool isTargetReached;

    public Routine? ieCheckThrowResult;

    /// <summary>Game time at which the current sweep of the aim began.</summary>
    public float fromTime = -1f;

    /// <summary>+1 while the aim sweeps from <see cref="throwDirFrom"/> to <see cref="throwDirTo"/>, -1 on the way back.</summary>
    public int dir;

    /// <summary>The ball's own parent, remembered while the avatar holds it.</summary>
    public Transform? ballParent;

    public enum BallState
    {
        Idle = 0,
        Ready = 1,
        GoBack = 2,
        Flying = 3,
    }

    /// <summary>
    /// The aim's velocity now. Asking for it after the sweep has run out turns the sweep round and
    /// starts it again from the end it was heading for.
    /// </summary>
    public Vector3 BallVelocity
    {
        get
        {
            var now = Time.GameTime;
            var t = now - fromTime;
            if (t >= velocityDuration)
            {
                fromTime = now;
                dir = -dir;
                t = 0f;
            }

            var f = dir > 0 ? t / velocityDuration : 1f - t / velocityDuration;
            return (throwDirFrom + (throwDirTo - throwDirFrom) * f) * throwSpeed;
        }
    }

    private static Person? Avatar => AvatarController.Instance?.avatar.Live();

    /// <summary>The avatar's hand, looked up at every use since the avatar may change its outfit.</summary>
    private static Transform? Hand => Avatar?.visual.Live()?.GetPlace(BallPlace)?.transform.Live();

    private Rigidbody? Body => ball.Live()?.rigidBody.Live();

    public override void OnPlay()
    {
        Log.Info("MiniGameBasketball Play");
        throwCount = 0;
        progress.Live()?.Set(0f, throwCountMax);
        MakeTrace();
        dir = 1;
        fromTime = Time.GameTime;
        if (ball.Live() is { } tracker)
        {
            tracker.onCollision -= OnBallCollided;
            tracker.onCollision += OnBallCollided;
        }

        BringBallToHand();
        isPlaying = true;
    }

    /// <summary>The throw button: the ball leaves the hand with the aim's velocity.</summary>
    public void OnThrow()
    {
        if (ballState != BallState.Ready || ball.Live() is not { } tracker)
        {
            return;
        }

        Log.Info("throw");
        var velocity = BallVelocity;
        tracker.Transform.SetParent(ballParent.Live(), worldPositionStays: true);
        tracker.Transform.Position = HandPosition(tracker);
        if (Body is { } body)
        {
            body.Velocity = velocity;
            body.UseGravity = true;
        }

        ballState = BallState.Flying;
        isTargetReached = false;
        SetButtonAlpha(ButtonDimmedAlpha);
        ShowTrace(false);
        Avatar?.SetState(PersonState.Idle, triggerBallThrow);
        StopRoutine(ieCheckThrowResult);
        ieCheckThrowResult = StartRoutine(IEAcion(ThrowTimeout, DecideThrow));
        Tools.PlayAudio(tracker.GameObject, audioThrow);
    }

    /// <summary>The ball has come back to the hand: it rests there, following the avatar, until thrown.</summary>
    public void OnBallReady()
    {
        Log.Info("Ball is ready");
        ballState = BallState.Ready;
        StopBall();
        if (ball.Live() is { } tracker)
        {
            ballParent = tracker.Transform.Parent;
            if (Hand is { } hand)
            {
                tracker.Transform.SetParent(hand, worldPositionStays: true);
            }
        }

        SetButtonAlpha(1f);
        Avatar?.SetState(PersonState.Idle, triggerBallTake);
        ShowTrace(true);
    }

    /// <summary>
    /// A contact of the ball: each one that starts sounds (the backboard or anything else), and a
    /// flying ball that touches the ground decides its throw.
    /// </summary>
    public void OnBallCollided(CollisionType type, Collision collision)
    {
        switch (type)
        {
            case CollisionType.Stay when ballState == BallState.Flying:
                Log.Info("ball collided: name=" + collision.GameObject.Name + " tag=" + collision.GameObject.Tag);
                if (collision.GameObject.CompareTag(GroundTag))
                {
                    DecideThrow();
                }

                break;
            case CollisionType.Enter:
                Tools.PlayAudio(ball.Live()?.GameObject, collision.Collider == shield ? audioShield : audioFloor);
                break;
        }
    }

    public override void OnFinish(int result)
    {
        Log.Info("MiniGameBasketball Finish");
        base.OnFinish(result);
        ballState = BallState.Idle;
        if (ball.Live() is { } tracker)
        {
            tracker.onCollision -= OnBallCollided;
        }

        StopRoutine(ieCheckThrowResult);
        ieCheckThrowResult = null;
        foreach (var dot in trace ?? [])
        {
            Destroy(dot);
        }

        trace = null;
    }

    protected override void Update()
    {
        if (!isGameStarted)
        {
            return;
        }

        if (ballState == BallState.Ready)
        {
            UpdateTrace(BallVelocity);
        }
        else if (!isTargetReached && ball.Live() is { } tracker && throwTarget.Live() is { } target
            && Vector3.Distance(tracker.Transform.Position, target.Position) <= throwTargetRadius)
        {
            isTargetReached = true;
            Log.Info("Target Reached");
        }
    }

    /// <summary>
    /// A hit brings the ball back for the next throw, the last hit wins and a miss loses. Once the
    /// game is decided the ball is no longer in play, so that its further contacts with the ground
    /// while the camera goes back decide nothing more.
    /// </summary>
    private void DecideThrow()
    {
        StopRoutine(ieCheckThrowResult);
        ieCheckThrowResult = null;
        if (!isTargetReached)
        {
            ballState = BallState.Idle;
            Finish(-1);
            return;
        }

        throwCount++;
        progress.Live()?.Set(throwCount);
        if (throwCount < throwCountMax)
        {
            BringBallToHand();
            return;
        }

        ballState = BallState.Idle;
        Finish(1);
    }

    /// <summary>
    /// The ball flies straight to the hand at half the throw's speed. It rests meanwhile, so that
    /// gravity does not drag it against the ground on its way up.
    /// </summary>
    private void BringBallToHand()
    {
        ballState = BallState.GoBack;
        if (ball.Live() is not { } tracker)
        {
            return;
        }

        StopBall();
        if (Hand is null)
        {
            Log.Warning("MiniGameBasketball: the avatar's model has no " + BallPlace);
        }

        var position = HandPosition(tracker);
        var time = Vector3.Distance(tracker.Transform.Position, position) / (throwSpeed * 0.5f);
        Tween.MoveTo(tracker.GameObject, Tween.Hash(
            "position", position, "time", time, "easetype", "linear", "oncompletetarget", GameObject, "oncomplete", nameof(OnBallReady)));
    }

    private void StopBall()
    {
        if (Body is { } body)
        {
            body.Velocity = Vector3.Zero;
            body.UseGravity = false;
            body.Sleep();
        }
    }

    /// <summary>The hand's position; a model without a hand leaves the ball where it is.</summary>
    private static Vector3 HandPosition(CollisionTracker tracker) => Hand?.Position ?? tracker.Transform.Position;

    private void MakeTrace()
    {
        foreach (var old in trace ?? [])
        {
            Destroy(old);
        }

        trace = [];
        if (traceDot.Live() is not { } template)
        {
            return;
        }

        for (var i = 0; i < traceDotCount; i++)
        {
            var dot = GameObject.Instantiate(template, template.Transform.Parent);
            dot.Name = template.Name + " " + i;
            dot.SetActive(true);
            dot.Transform.LocalScale = template.Transform.LocalScale * (1f - 0.75f * i / traceDotCount);
            trace.Add(dot);
        }
    }

    /// <summary>Lays the dots along the flight from the hand at the velocity, green when one of them (not the first, in the hand) passes the hoop.</summary>
    private void UpdateTrace(Vector3 velocity)
    {
        if (trace is null || ball.Live() is not { } tracker)
        {
            return;
        }

        var from = HandPosition(tracker);
        var gravity = Physics.Gravity;
        var target = throwTarget.Live();
        var passes = false;
        for (var i = 0; i < trace.Count; i++)
        {
            var s = traceDotTimeStep * i;
            var position = from + velocity * s + gravity * (s * s / 2f);
            trace[i].Transform.Position = position;
            passes |= i > 0 && target is not null && Vector3.Distance(position, target.Position) < throwTargetRadius;
        }

        var color = passes ? colorOk : colorFail;
        foreach (var dot in trace)
        {
            foreach (var renderer in dot.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            {
                renderer.Material.color = color;
            }
        }
    }

    private void ShowTrace(bool isOn)
    {
        foreach (var dot in trace ?? [])
        {
            dot.SetActive(isOn);
        }
    }

    private void SetButtonAlpha(float alpha)
    {
        if (buttonThrow.Live() is { } button)
        {
            button.alpha = alpha;
        }
    }
}
