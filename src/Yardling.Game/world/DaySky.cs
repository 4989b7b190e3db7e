using Yardling.Engine.Cameras;
using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;
using Yardling.Engine.Rendering;
using Yardling.Engine.Timing;
using Yardling.Game.Core.Accounts;

namespace Yardling.Game.World;

/// <summary>
/// Makes the location's sky follow the game clock, or the location's fixed hour when it has
/// one: it cross-fades between the two sky keyframes around the hour, the outgoing sky shrinking
/// inside the incoming one, blends the fog colour, and keeps the sky camera turned as the main
/// camera is. It declares the skies' scale and alpha and the fog colour to the engine as following
/// the day clock, so that the page works them out itself. It syncs after the frame's late updates (see <see cref="DaySkyModule"/>), so that
/// the sky camera turns in the frame the main camera turned.
/// </summary>
public class DaySky : Behaviour
{
    public const float scaleMin = 0.95f;
    public const float scaleMax = 1.05f;

    /// <summary>The camera that draws the skies.</summary>
    public Camera? skyCamera;

    /// <summary>The keyframes in ascending order of their start; at least one.</summary>
    public List<DaySkyData>? skyies;

    /// <summary>The pair in use, set every frame.</summary>
    public DaySkyData? skyFrom;

    public DaySkyData? skyTo;

    private bool started;

    /// <summary>The loaded location's fixed hour when it has one (0 or more), else the account's hour.</summary>
    public static float DayHour => Location.currentLocation is { fixedDayHour: >= 0f } location ? location.fixedDayHour : Account.DayHour;

    public int GetSkyIndex(float rate) => DayKeyframes.Index(skyies!, sky => sky.rateFrom, rate);

    /// <summary>Shows the pair of skies around the hour, faded into each other, and sets the fog colour.</summary>
    public void SyncSky()
    {
        if (skyies is not { Count: > 0 } keyframes)
        {
            return;
        }

        var rate = DayKeyframes.Rate(DayHour);
        var index = GetSkyIndex(rate);
        var from = keyframes[index];
        var to = index < keyframes.Count - 1 ? keyframes[index + 1] : from;
        skyFrom = from;
        skyTo = to;
        if (from.sky.Live() != to.sky.Live())
        {
            var t = DayKeyframes.Weight(from.rateFrom, to.rateFrom, rate);
            Show(from.sky, scaleMin + (1f - scaleMin) * t, 1f - t);
            Show(to.sky, 1f + (scaleMax - 1f) * t, t);
            RenderSettings.FogColor = DayLight.Blend(from.hazeColor, to.hazeColor, t);
        }
        else
        {
            Show(from.sky, 1f, 1f);
            RenderSettings.FogColor = from.hazeColor;
        }

        ShowHideSkyies();
    }

    /// <summary>The sky camera looks where the main camera looks, with its projection; it keeps its own position.</summary>
    public void SyncCamera()
    {
        if (Camera.Main is not { } main || skyCamera.Live() is not { } sky || sky == main)
        {
            return;
        }

        sky.Transform.Rotation = main.Transform.Rotation;
        sky.fieldOfView = main.fieldOfView;
        sky.orthographic = main.orthographic;
        sky.orthographicSize = main.orthographicSize;
    }

    /// <summary>Only the two skies in use are active.</summary>
    public void ShowHideSkyies()
    {
        foreach (var keyframe in skyies ?? [])
        {
            if (keyframe.sky.Live() is { } sky)
            {
                sky.SetActive(sky == skyFrom?.sky.Live() || sky == skyTo?.sky.Live());
            }
        }
    }

    /// <summary>Keeps the colour of every material of the sky's renderer and sets its alpha.</summary>
    public static void SetAlpha(GameObject? sky, float a)
    {
        if (sky.Live()?.GetComponent<MeshRenderer>() is not { } renderer)
        {
            return;
        }

        foreach (var material in renderer.materials)
        {
            material.color = material.color.WithAlpha(a);
        }
    }

    /// <summary>The frame's sync, run after every late update: the main camera has then turned for the frame.</summary>
    public void SyncFrame()
    {
        SyncCamera();
        SyncSky();
    }

    protected override void Start()
    {
        SyncSky();
        started = true;
        DaySkyModule.Current.Add(this);
        FollowTheClock();
    }

    protected override void OnEnable()
    {
        if (started)
        {
            DaySkyModule.Current.Add(this);
            FollowTheClock();
        }
    }

    protected override void OnDisable()
    {
        if (started)
        {
            DaySkyModule.Current.Remove(this);
            var followed = Runtime.Module<FollowedValues>();
            followed.Unfollow(FollowedValue.FogColor);
            foreach (var keyframe in skyies ?? [])
            {
                if (keyframe.sky.Live() is { } sky)
                {
                    followed.Unfollow(sky);
                }
            }
        }
    }

    /// <summary>
    /// Declares what <see cref="SyncSky"/> sets as following the clock of the hour it reads: between
    /// two keyframes of different skies, the outgoing sky shrinks and fades from its start to the
    /// next one's, the incoming one grows and shows, and the fog colour blends; between two of the
    /// same sky (and past the last) the sky stands whole and the fog keeps the keyframe's colour.
    /// </summary>
    private void FollowTheClock()
    {
        if (skyies is not { Count: > 0 } keyframes || Clock() is not { } clock)
        {
            return;
        }

        var keys = new List<float>();
        var fog = new List<float[]>();
        var skies = keyframes.Select(k => k.sky.Live()).OfType<GameObject>().Distinct().ToList();
        var looks = skies.ToDictionary(sky => sky, _ => (Scales: new List<float[]>(), Alphas: new List<float[]>()));
        for (var index = 0; index < keyframes.Count; index++)
        {
            var from = keyframes[index];
            var last = index == keyframes.Count - 1;
            var to = last ? from : keyframes[index + 1];
            var blends = from.sky.Live() != to.sky.Live();
            keys.Add(from.rateFrom);
            fog.Add(DayLight.Numbers(from.hazeColor));
            if (!last)
            {
                keys.Add(to.rateFrom);
                fog.Add(DayLight.Numbers(blends ? to.hazeColor : from.hazeColor));
            }

            foreach (var (sky, look) in looks)
            {
                // A sky not in use at these keyframes is switched off; it keeps whole meanwhile.
                var (scaleFrom, scaleTo, alphaFrom, alphaTo) = !blends || (sky != from.sky.Live() && sky != to.sky.Live())
                    ? (1f, 1f, 1f, 1f)
                    : sky == from.sky.Live() ? (scaleMin, 1f, 1f, 0f) : (1f, scaleMax, 0f, 1f);
                var parent = sky.Transform.Parent?.LossyScale ?? Vector3.One;
                look.Scales.Add(DayLight.Numbers(parent * scaleFrom));
                look.Alphas.Add([alphaFrom]);
                if (!last)
                {
                    look.Scales.Add(DayLight.Numbers(parent * scaleTo));
                    look.Alphas.Add([alphaTo]);
                }
            }
        }

        var followed = Runtime.Module<FollowedValues>();
        followed.Follow(FollowedValue.FogColor, new KeyframeTrack(clock, keys, fog));
        foreach (var (sky, look) in looks)
        {
            followed.Follow(sky, FollowedValue.Scale, new KeyframeTrack(clock, keys, look.Scales));
            followed.Follow(sky, FollowedValue.Alpha, new KeyframeTrack(clock, keys, look.Alphas));
        }
    }

    /// <summary>The clock of the hour the sky reads: the location's fixed hour stands, the game's runs.</summary>
    private CycleClock? Clock()
    {
        if (Location.currentLocation is { fixedDayHour: >= 0f } location)
        {
            var still = new CycleClock(1f);
            still.Set(DayKeyframes.Rate(location.fixedDayHour), 0d, 0f);
            return still;
        }

        return DayTimeManager.Instance?.DayClock;
    }

    private static void Show(GameObject? sky, float scale, float alpha)
    {
        if (sky.Live() is not { } live)
        {
            return;
        }

        live.Transform.LocalScale = new Vector3(scale, scale, scale);
        SetAlpha(live, alpha);
    }
}
