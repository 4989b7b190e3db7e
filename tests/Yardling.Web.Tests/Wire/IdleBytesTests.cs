using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;
using Yardling.Game.Core.Accounts;
using Yardling.Game.UI;
using Yardling.Game.World;
using Yardling.Testing;
using Xunit.Abstractions;

namespace Yardling.Web.Tests.Wire;

/// <summary>What a page is sent while the player stands or walks in the first yard, with the day clock running.</summary>
[Collection(TestCollections.EngineState)]
public sealed class IdleBytesTests(ITestOutputHelper output)
{
    private const float Window = 5f;

    /// <summary>A new game's own hour (17:00), and from 18:12 through the evening sky's fade to just before nightfall.</summary>
    [Theory]
    [InlineData(-1f, 390, 844)]
    [InlineData(-1f, 1280, 800)]
    [InlineData(18.2f, 390, 844)]
    [InlineData(18.2f, 1920, 1080)]
    public void A_page_idle_in_the_first_location_with_the_welcome_open_is_sent_under_5_KB_a_second(float hour, int width, int height)
    {
        using var yard = new IdleYard(width, height);
        if (hour >= 0f)
        {
            Account.SetDayHour(hour);
        }

        var from = Account.DayHour;
        yard.Connect();
        yard.BytesPerSecond(2f, 2f);
        var windows = yard.BytesPerSecond(100f, Window);

        Report($"from 2 s, idle from {from:0.00} h to {Account.DayHour:0.00} h at {width} x {height}", windows);
        Assert.True(MenuMessage.Instance is { isOn: true }, "the welcome is open");
        Assert.All(windows, bytes => Assert.InRange(bytes, 0, 5 * 1024));
    }

    /// <summary>A host that stood still for 1.5 s: the frame after takes a game step of a third of a second and real time's whole 1.5 s.</summary>
    [Fact]
    public void After_a_frame_longer_than_the_longest_game_step_an_idle_page_is_sent_no_more_than_before_it()
    {
        using var yard = new IdleYard();
        yard.Connect();
        yard.BytesPerSecond(2f, 2f);
        var before = yard.BytesPerSecond(20f, Window);

        yard.Harness.Runtime.Tick(1.5f);
        var stalled = yard.Writer.Write(yard.Recorder.Take()).Length;
        var after = yard.BytesPerSecond(40f, Window);

        Report("idle from 2 s before a frame of 1.5 s", before);
        Report($"idle after it ({stalled} bytes for the frame itself)", after);
        Assert.True(yard.Harness.Runtime.Clock.RealTimeExact - yard.Harness.Runtime.Clock.GameTimeExact > 1.0, "real time ran ahead of game time");
        Assert.All(after, bytes => Assert.InRange(bytes, 0, (1.25 * before.Max()) + 64));
    }

    /// <summary>By day the yard of a new game (17:00), at night the night yard with its path hint marching to a hiding place.</summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(-1f, 4f)]
    [InlineData(22f, 0f)]
    [InlineData(22f, 4f)]
    [InlineData(22f, 8f)]
    public void An_idle_page_is_sent_under_2_KB_a_second_however_unevenly_the_frames_come(float hour, float unevenMs)
    {
        using var yard = new IdleYard();
        if (hour >= 0f)
        {
            Account.SetDayHour(hour);
            yard.Harness.RunUntil(() => Location.currentLocation?.location_id == "location-1-night" && Darkness.Instance?.state == DarknesState.Clear, 30f, "the yard at night");
        }

        yard.Connect();
        yard.BytesPerSecondOnAnUnevenBeat(2f, 2f, unevenMs);
        var routesSent = 0;
        var windows = yard.BytesPerSecondOnAnUnevenBeat(20f, Window, unevenMs, message =>
        {
            if (message.Length > 0 && JsonNode.Parse(message.Span)!["difference"]?["routesChanged"] is JsonArray routes)
            {
                routesSent += routes.Count;
            }
        });

        Report($"from 2 s, idle from {Account.DayHour:0.00} h, frames up to {unevenMs} ms early or late; routes sent again {routesSent} times", windows);
        Assert.All(windows, bytes => Assert.InRange(bytes, 0, 2 * 1024));
        Assert.InRange(routesSent, 0, 2);
    }

    [Fact]
    public void A_page_walking_in_the_first_yard_at_night_is_sent_under_40_KB_a_second()
    {
        using var yard = new IdleYard();
        Account.SetDayHour(22f);
        yard.Harness.RunUntil(() => Location.currentLocation?.location_id == "location-1-night" && Darkness.Instance?.state == DarknesState.Clear, 30f, "the yard at night");
        yard.Connect();
        yard.BytesPerSecond(2f, 2f);
        var walker = AvatarController.Instance!;
        var home = walker.avatar.Live()!.Transform.Position;
        var windows = yard.BytesPerSecond(40f, Window, frame =>
        {
            if (frame % 120 == 0)
            {
                walker.isLocked = false;
                walker.OnTargetTapPoint(home + (frame % 240 == 0 ? new Vector3(4f, 0f, 3f) : new Vector3(-4f, 0f, -3f)));
            }
        });

        Report("from 2 s, walking at night", windows);
        Assert.All(windows, bytes => Assert.InRange(bytes, 0, 40 * 1024));
    }

    /// <summary>The task list's row template lies hidden in a scroll view that fits it: on a window of 1280 x 800 its rectangle used to flip by a rounding every frame.</summary>
    [Theory]
    [InlineData(1280, 800)]
    [InlineData(390, 844)]
    [InlineData(1920, 1080)]
    public void The_layout_settles(int width, int height)
    {
        using var yard = new IdleYard(width, height);
        yard.Connect();
        yard.BytesPerSecond(1f, 1f);

        var moved = new List<string>();
        for (var frame = 0; frame < 300; frame++)
        {
            var message = Encoding.UTF8.GetString(yard.Frame().Span);
            if (message.Length > 0 && JsonNode.Parse(message)!["difference"]?["elementsChanged"] is JsonArray changed)
            {
                moved.AddRange(changed.Where(entry => entry!["rect"] is not null).Select(entry => entry!.ToJsonString()));
            }
        }

        Assert.Empty(moved);
    }

    private void Report(string what, double[] windows) =>
        output.WriteLine(what + ", KB/s in each 5 s window: " + string.Join(" ", windows.Select(b => (b / 1024).ToString("0.00", CultureInfo.InvariantCulture))));
}
