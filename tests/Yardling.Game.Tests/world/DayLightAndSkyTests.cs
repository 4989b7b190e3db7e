/*
 * Checks how the sun and the sky follow the hour by blending keyframes. The hour divided by 24
 * gives a rate, the keyframes on either side of it are picked, and the weight between them sets
 * light, fog and sky fading. Two rig builders make keyframes with values that are easy to compute
 * by hand; a test sets the account's hour, runs a frame and reads the result. The last tests check
 * that the sky camera copies the main camera's view, including a turn made in that same frame.
 */
using Yardling.Engine.Cameras;
using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;
using Yardling.Engine.Physics;
using Yardling.Engine.Rendering;
using Yardling.Game.World;
using Yardling.Testing;

namespace Yardling.Game.Tests.World;

[Collection(TestCollections.EngineState)]
public sealed class DayLightAndSkyTests : IDisposable
{
    private readonly EngineHarness harness = new(typeof(DayLight).Assembly);

    public DayLightAndSkyTests() => Account.Init();

    public void Dispose() => harness.Dispose();

    /// <summary>Keyframe lights at the rates, keyframe k at (k, 10k, 0) with intensity k and yaw 10k degrees, driving one live light.</summary>
    private static DayLight LightRig(params float[] rates)
    {
        var rig = new GameObject("day light").AddComponent<DayLight>();
        rig.currentLight = new GameObject("sun").AddComponent<Light>();
        rig.dayLights = [];
        for (var k = 0; k < rates.Length; k++)
        {
            var keyframe = new GameObject("keyframe " + k);
            keyframe.Transform.Position = new Vector3(k, 10f * k, 0f);
            keyframe.Transform.Rotation = Quaternion.Euler(0f, 10f * k, 0f);
            var light = keyframe.AddComponent<Light>();
            // The values grow evenly with k, so a blended result reads directly as a place between
            // keyframes: an intensity of 1.5 is halfway from keyframe 1 to keyframe 2.
            light.intensity = k;
            light.color = new Color(k / 10f, 0f, 1f - (k / 10f), 1f);
            light.shadowStrength = k / 10f;
            // Keyframe lights serve as data to blend from, so they are switched off and the live
            // light alone shines.
            light.Enabled = false;
            rig.dayLights.Add(new DayLightData { light = light, rateFrom = rates[k] });
        }

        return rig;
    }

    /// <summary>
    /// Hour 9 is rate 0.375, halfway from 0.25 to 0.5, hence 1.5. Hour 20 is about 0.83, past the
    /// last keyframe, which then serves as both ends and does not blend back towards the first.
    /// Hours 0 and 6 fall exactly on a keyframe, which becomes the from side with weight 0.
    /// </summary>
    [Theory]
    [InlineData(9f, 1, 2, 1.5f)]
    [InlineData(20f, 3, 3, 3f)]
    [InlineData(0f, 0, 1, 0f)]
    [InlineData(6f, 1, 2, 1f)]
    public void The_light_blends_the_two_keyframes_around_the_hour(float hour, int from, int to, float blended)
    {
        var rig = LightRig(0f, 0.25f, 0.5f, 0.75f);
        Account.SetDayHour(hour);

        harness.RunFrame();

        Assert.Same(rig.dayLights![from], rig.dayLightFrom);
        Assert.Same(rig.dayLights[to], rig.dayLightTo);
        var sun = rig.currentLight!;
        Assert.Equal(blended, sun.intensity, 4);
        Assert.Equal(new Vector3(blended, 10f * blended, 0f), sun.Transform.Position);
        Assert.Equal(blended / 10f, sun.shadowStrength, 4);
        Assert.Equal(blended / 10f, sun.color.r, 4);
        Assert.Equal(10f * blended, sun.Transform.EulerAngles.y, 2);
    }

    [Fact]
    public void A_rate_below_the_first_keyframe_takes_the_first_keyframe_unblended()
    {
        var rig = LightRig(0.2f, 0.5f);
        // Hour 2 is a rate of about 0.083, before the first keyframe at 0.2. The intensity of 0 is
        // that of keyframe 0, so neither the last keyframe nor the second is mixed in.
        Account.SetDayHour(2f);

        harness.RunFrame();

        Assert.Same(rig.dayLights![0], rig.dayLightFrom);
        Assert.Equal(0f, rig.currentLight!.intensity);
    }

    [Fact]
    public void Two_keyframes_starting_at_the_same_rate_give_the_first_one_values_before_it_and_never_a_division_by_zero()
    {
        var rig = LightRig(0.3f, 0.3f, 0.8f);
        Account.SetDayHour(2f);

        harness.RunFrame();

        Assert.Same(rig.dayLights![0], rig.dayLightFrom);
        Assert.Same(rig.dayLights[1], rig.dayLightTo);
        Assert.Equal(0f, rig.currentLight!.intensity);
        // With no span between the two rates the weight becomes a step: 0 before the shared rate
        // and 1 from it on.
        Assert.Equal(0f, DayKeyframes.Weight(0.3f, 0.3f, 0.2f));
        Assert.Equal(1f, DayKeyframes.Weight(0.3f, 0.3f, 0.3f));
    }

    [Fact]
    public void Keyframes_on_either_side_of_due_south_blend_the_short_way_round_into_a_unit_rotation()
    {
        // Hour 6 is rate 0.25, halfway between the two. The quaternions for 170 and -170 degrees
        // have a negative dot product, so adding them as they are would turn the long way through
        // 0 and point the light forward; the short way passes 180 and points it back.
        var rig = LightRig(0f, 0.5f);
        rig.dayLights![0].light!.Transform.Rotation = Quaternion.Euler(0f, 170f, 0f);
        rig.dayLights[1].light!.Transform.Rotation = Quaternion.Euler(0f, -170f, 0f);
        Account.SetDayHour(6f);

        harness.RunFrame();

        var rotation = rig.currentLight!.Transform.Rotation;
        // A plain mix of two quaternions is shorter than one, so the unit length shows that the
        // result was normalised.
        Assert.Equal(1f, Quaternion.Dot(rotation, rotation), 4);
        var forward = rotation * Vector3.Forward;
        Assert.True(Vector3.Distance(forward, Vector3.Back) < 1e-3f, $"the light shines along {forward}");
    }

    /// <summary>Sky keyframes at the rates naming the skies by index, each sky a sphere of its own colour, fog colour k / 10 in red.</summary>
    private static DaySky SkyRig(float[] rates, int[] skies)
    {
        var rig = new GameObject("skies").AddComponent<DaySky>();
        rig.skyCamera = new GameObject("sky camera").AddComponent<Camera>();
        // The list is built once, so keyframes naming the same index share one dome object; a lazy
        // query would make new domes whenever it was read.
        var domes = Enumerable.Range(0, skies.Max() + 1).Select(i =>
        {
            var dome = new GameObject("sky " + i);
            dome.AddComponent<MeshRenderer>().materials = [new Material { color = new Color(0.2f, 0.4f, 0.6f, 1f) }];
            return dome;
        }).ToList();
        rig.skyies = [.. rates.Select((rate, k) => new DaySkyData { sky = domes[skies[k]], hazeColor = new Color(k / 10f, 0f, 0f, 1f), rateFrom = rate })];
        return rig;
    }

    private static (float Scale, float Alpha, bool Active) Look(GameObject sky) =>
        (sky.Transform.LocalScale.x, sky.GetComponent<MeshRenderer>()!.materials[0].color.a, sky.ActiveSelf);

    [Fact]
    public void Two_different_skies_fade_into_each_other_the_outgoing_one_inside_and_every_other_sky_is_hidden()
    {
        var rig = SkyRig([0f, 0.5f, 0.75f], [0, 1, 2]);
        // Hour 13.5 is rate 0.5625, a quarter of the way from 0.5 to 0.75. The outgoing sky keeps
        // alpha 0.75, the incoming one has 0.25, and the fog's red is 0.1 + 0.25 * 0.1 = 0.125.
        Account.SetDayHour(13.5f);

        harness.RunFrame();

        var skies = rig.skyies!;
        Assert.Equal(0.9625f, Look(skies[1].sky!).Scale, 4);
        Assert.Equal(0.75f, Look(skies[1].sky!).Alpha, 4);
        Assert.Equal(1.0125f, Look(skies[2].sky!).Scale, 4);
        Assert.Equal(0.25f, Look(skies[2].sky!).Alpha, 4);
        Assert.False(Look(skies[0].sky!).Active);
        Assert.Equal(0.125f, RenderSettings.FogColor.r, 4);
        // Fading touches the alpha and leaves the sky's own colour as it was.
        Assert.Equal(0.2f, skies[1].sky!.GetComponent<MeshRenderer>()!.materials[0].color.r);
    }

    [Fact]
    public void Two_keyframes_of_one_sky_show_it_whole_and_take_the_fog_of_the_first_without_blending()
    {
        var rig = SkyRig([0f, 0.5f, 0.75f], [0, 1, 1]);
        // Hour 15 is rate 0.625, halfway between the keyframes. Blended fog would be 0.15, so 0.1
        // shows that the first keyframe's fog is taken as it is.
        Account.SetDayHour(15f);

        harness.RunFrame();

        Assert.Equal((1f, 1f, true), Look(rig.skyies![1].sky!));
        Assert.Equal(0.1f, RenderSettings.FogColor.r, 4);
        Assert.False(rig.skyies[0].sky!.ActiveSelf);
    }

    [Fact]
    public void A_location_with_a_fixed_hour_keeps_its_sky_while_the_light_follows_the_clock()
    {
        var location = new GameObject("location").AddComponent<Location>();
        location.fixedDayHour = 22f;
        // The location is there just to supply its fixed hour through currentLocation, so its
        // component is switched off before a frame runs.
        location.Enabled = false;
        Location.currentLocation = location;
        var rig = SkyRig([0f, 0.5f, 0.9f], [0, 1, 2]);
        var light = LightRig(0f, 0.5f);
        Account.SetDayHour(6f);

        harness.RunFrame();

        // 22 / 24 is about 0.917, past the keyframe at 0.9, so the sky takes the third one. The
        // light uses the account's hour 6, rate 0.25, halfway between its two keyframes.
        Assert.Equal(22f, DaySky.DayHour);
        Assert.Same(rig.skyies![2], rig.skyFrom);
        Assert.Same(light.dayLights![0], light.dayLightFrom);
        Assert.Equal(0.5f, light.currentLight!.intensity, 4);
    }

    [Fact]
    public void Without_a_location_the_sky_follows_the_account_and_the_sky_camera_looks_where_the_main_camera_does()
    {
        var rig = SkyRig([0f, 0.5f], [0, 1]);
        var main = new GameObject("main camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        main.Transform.Rotation = Quaternion.Euler(20f, 45f, 0f);
        main.fieldOfView = 55f;
        rig.skyCamera!.Transform.Position = new Vector3(0f, -500f, 0f);
        Account.SetDayHour(13f);

        harness.RunFrame();

        Assert.Equal(13f, DaySky.DayHour);
        Assert.Same(rig.skyies![1], rig.skyFrom);
        Assert.Equal(main.Transform.Rotation, rig.skyCamera.Transform.Rotation);
        Assert.Equal(55f, rig.skyCamera.fieldOfView);
        // Rotation and field of view are copied but the position is not, so the sky camera can
        // stay with its domes far from the scene.
        Assert.Equal(new Vector3(0f, -500f, 0f), rig.skyCamera.Transform.Position);
    }

    [Fact]
    public void The_sky_camera_takes_the_turn_the_orbit_camera_made_in_the_same_frame()
    {
        var target = new GameObject("target").Transform;
        target.Position = new Vector3(0f, 1f, 0f);
        var main = new GameObject("main camera") { Tag = Camera.MainCameraTag };
        // Inactive while it is put together, so the orbit camera has its target before it first
        // runs.
        main.SetActive(false);
        main.Transform.Position = new Vector3(0f, 1f, -5f);
        main.AddComponent<Camera>();
        main.AddComponent<Rigidbody>().UseGravity = false;
        main.AddComponent<SphereCollider>().Radius = 0.3f;
        main.AddComponent<CameraRotor3D>().target = target;
        main.SetActive(true);
        var rig = SkyRig([0f], [0]);
        harness.RunFrame();

        // The orbit camera looks at its target in its late update.
        var before = main.Transform.Rotation;
        target.Position = new Vector3(3f, 2f, 0f);
        harness.RunFrame();

        var turned = main.Transform.Rotation;
        // Without a real turn the next comparison would also pass for a sky camera lagging one
        // frame behind.
        Assert.NotEqual(before, turned);
        Assert.Equal(turned, rig.skyCamera!.Transform.Rotation);
    }

    [Fact]
    public void A_sky_switched_off_no_longer_follows_the_main_camera_and_follows_it_again_once_switched_on()
    {
        var rig = SkyRig([0f], [0]);
        var main = new GameObject("main camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        harness.RunFrame();
        rig.Enabled = false;
        main.Transform.Rotation = Quaternion.Euler(0f, 30f, 0f);
        harness.RunFrame();
        Assert.Equal(Quaternion.Identity, rig.skyCamera!.Transform.Rotation);

        rig.Enabled = true;
        harness.RunFrame();

        Assert.Equal(main.Transform.Rotation, rig.skyCamera.Transform.Rotation);
    }
}
