/*
 * Drives an idle yard through engine frames and reads the recorder's snapshots, where an object's
 * Follows lists the values it declares as following a track. One test steps the clock through the
 * day and gathers each missing declaration as text, so a failure shows all the hours at once. The
 * other takes the sun off its track by hand and expects its plain value instead.
 */
using Yardling.Engine.Rendering;
using Yardling.Engine.Snapshot;
using Yardling.Game.Core.Accounts;
using Yardling.Testing;

namespace Yardling.Web.Tests.Wire;

/// <summary>The first yard's day light, sky and fog keep to the tracks they declare at every hour of the day, so the page is never sent them frame by frame.</summary>
[Collection(TestCollections.EngineState)]
public sealed class DayTrackTests
{
    /// <summary>
    /// The sun must follow all five at once; further followed values are allowed.
    /// </summary>
    private static readonly FollowedValue[] SunValues =
        [FollowedValue.Position, FollowedValue.Rotation, FollowedValue.LightColor, FollowedValue.LightIntensity, FollowedValue.LightShadowStrength];

    [Fact]
    public void The_sun_the_skies_and_the_fog_follow_their_tracks_at_every_hour_of_the_day()
    {
        using var yard = new IdleYard();
        var strays = new List<string>();
        // Runs from 6 to 20.75, 60 samples; a quarter is exact in binary, so the float sum does
        // not drift.
        for (var hour = 6f; hour < 21f; hour += 0.25f)
        {
            Account.SetDayHour(hour);
            yard.Harness.RunFrames(3);
            var snapshot = yard.Recorder.Take();

            var sun = snapshot.Objects.Single(o => o.Name == "sun");
            var sunFollows = sun.Follows?.Select(f => f.Value).ToArray() ?? [];
            if (!SunValues.All(sunFollows.Contains))
            {
                strays.Add($"{hour}: the sun follows only {string.Join(", ", sunFollows)}");
            }

            foreach (var dome in snapshot.Objects.Where(o => o.Name.EndsWith(" sky", StringComparison.Ordinal)))
            {
                // A null list counts as straying, as does having only one of the two.
                if (dome.Follows is not { } follows || !follows.Any(f => f.Value == FollowedValue.Alpha) || !follows.Any(f => f.Value == FollowedValue.Scale))
                {
                    strays.Add($"{hour}: the {dome.Name} strays from its tracks");
                }
            }

            if (snapshot.Environment.Follows?.Any(f => f.Value == FollowedValue.FogColor) != true)
            {
                strays.Add($"{hour}: the fog colour strays from its track");
            }
        }

        Assert.Empty(strays);
    }

    [Fact]
    public void A_sun_held_off_its_track_is_sent_as_it_is()
    {
        using var yard = new IdleYard();
        yard.Harness.RunFrames(3);
        var sun = yard.Harness.Runtime.Tracked<Light>().Single(l => l.GameObject.Name == "sun");
        // Shows the sun follows tracks beforehand, so the null below comes from the change.
        Assert.NotNull(yard.Recorder.Take().Objects.Single(o => o.Name == "sun").Follows);

        var dayLight = Yardling.Engine.Core.GameObject.FindObjectsOfType<Game.World.DayLight>().Single();
        // Disabled before the intensity is set, so the value written by hand still stands two
        // frames later.
        dayLight.Enabled = false;
        sun.intensity = 0.123f;
        yard.Harness.RunFrames(2);

        var entry = yard.Recorder.Take().Objects.Single(o => o.Name == "sun");
        Assert.Null(entry.Follows);
        Assert.Equal(0.123f, entry.Light!.Intensity);
    }
}
