/*
 * Pins down the static helpers of Tools: texts for money, durations, distances and counts, parsing
 * of names, segment crossings, delayed calls, sounds and conversions between screen, canvas and
 * world. The text tests compare exact strings, spaces included. The others build game objects in
 * the harness and advance its time by frames, because routines and the sound limit depend on game
 * time. An account is started before each test, since the wording follows the account's language.
 */
using Yardling.Engine.Audio;
using Yardling.Engine.Content;
using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;
using Yardling.Engine.UI;
using Yardling.Game.Core;
using Yardling.Game.Core.Records;
using Yardling.Game.Tests.Core.Store;
using Yardling.Testing;

namespace Yardling.Game.Tests.Core;

[Collection(TestCollections.EngineState)]
public sealed class ToolsTests : IDisposable
{
    private readonly EngineHarness harness = PhoneHarness.Create();

    /// <summary>
    /// The harness field is initialised before this constructor body runs, so the account starts
    /// inside a ready engine. A new account is in Russian, which the expected texts below rely on.
    /// </summary>
    public ToolsTests() => Account.Init();

    public void Dispose() => harness.Dispose();

    /// <summary>
    /// Copies the list, so a later sound does not change what a test already holds.
    /// </summary>
    private List<string> StartedClips => [.. harness.Runtime.Module<AudioModule>().StartedClips];

    /// <summary>
    /// Roubles are the quotient by 100 and kopecks the remainder, and both carry the sign: -150
    /// gives -1 and -50. A zero part is left out unless the whole amount is zero. The last amount
    /// guards against float arithmetic, where 1677721699 would round to 1677721728 and show 28
    /// kopecks instead of 99.
    /// </summary>
    [Theory]
    [InlineData(150, false, "1 руб 50 коп")]
    [InlineData(100, false, "1 руб")]
    [InlineData(5, false, "5 коп")]
    [InlineData(0, false, "0 коп")]
    [InlineData(-150, false, "-1 руб -50 коп")]
    [InlineData(-5, false, "-5 коп")]
    [InlineData(5, true, "5 коп СССР")]
    [InlineData(int.MaxValue, false, "21474836 руб 47 коп")]
    [InlineData(int.MinValue, false, "-21474836 руб -48 коп")]
    [InlineData(1677721699, false, "16777216 руб 99 коп")]
    public void In_game_money_reads_as_roubles_and_kopecks(int kopecks, bool ussr, string text) =>
        Assert.Equal(text, Tools.IngameToString(kopecks, ussr));

    [Fact]
    public void The_money_units_follow_the_language()
    {
        // The language is read when the text is made, so the switch needs no restart. 307 splits
        // into 3 and 7.
        Account.SetLanguage(Language.English);

        Assert.Equal("3 rub 7 kop USSR", Tools.IngameToString(307, true));
    }

    /// <summary>
    /// Forms are numbered 1 to 3, as for 1 день, 2 дня, 5 дней. The last digit decides for 21, 22
    /// and 25, while 11 takes form 3 in spite of ending in 1.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(4, 2)]
    [InlineData(5, 3)]
    [InlineData(11, 3)]
    [InlineData(20, 3)]
    [InlineData(21, 1)]
    [InlineData(22, 2)]
    [InlineData(25, 3)]
    [InlineData(111, 1)]
    public void A_count_picks_the_russian_plural_form_of_its_unit(int count, int form) =>
        Assert.Equal(form, Tools.PluralForm(count));

    /// <summary>
    /// 90061 is 86400 + 3600 + 60 + 1, one of each unit. Units that come to zero are left out, so
    /// two days and five minutes show no hours and a zero duration gives an empty text.
    /// </summary>
    [Theory]
    [InlineData(90061f, false, "1 день 1 час 1 минута1сек.")]
    [InlineData(2 * 86400f + 5 * 60f, false, "2 дня5 минут")]
    [InlineData(3 * 3600f + 22 * 60f + 3f, false, "3 часа 22 минуты3сек.")]
    [InlineData(90061f, true, "1д. 1ч. 1м.1с.")]
    [InlineData(0f, true, "")]
    public void A_duration_reads_in_days_hours_minutes_and_seconds(float seconds, bool shortMode, string text) =>
        Assert.Equal(text, Tools.SecondsToString(seconds, shortMode));

    /// <summary>
    /// The overload with three arguments drops the smaller units: 3725 seconds are 1 hour, 2
    /// minutes and 5 seconds, and the 5 is not shown. Part seconds round up, so 65.2 becomes 66 and
    /// reads 01:06. The doubleDot flag picks the separator between minutes and seconds.
    /// </summary>
    [Theory]
    [InlineData(90000f, true, "1д. 01ч.")]
    [InlineData(3725f, true, "1ч. 02м.")]
    [InlineData(65.2f, true, "01:06")]
    [InlineData(65.2f, false, "01 06")]
    [InlineData(7.5f, true, "8 с.")]
    public void A_compact_duration_shows_its_two_largest_parts(float seconds, bool doubleDot, string text) =>
        Assert.Equal(text, Tools.SecondsToString(seconds, doubleDot, false));

    [Theory]
    [InlineData(1500f, "1км 500м")]
    [InlineData(1000f, "1км")]
    [InlineData(0.5f, "")]
    [InlineData(0f, "0м")]
    public void A_distance_reads_in_kilometres_and_metres(float metres, string text) =>
        Assert.Equal(text, Tools.MetersToString(metres));

    /// <summary>
    /// Shortening starts above 9999 and keeps up to three significant digits.
    /// </summary>
    [Theory]
    [InlineData(9999, "9999")]
    [InlineData(12345, "12.3K")]
    [InlineData(100000, "100K")]
    [InlineData(1234567, "1.23M")]
    public void A_large_count_is_shortened(int count, string text) => Assert.Equal(text, Tools.IntToString(count));

    /// <summary>
    /// In these names a number counts when it ends the name, with the extension set aside:
    /// frame_3.png gives 3, but the 2 in bread-2_big is followed by more text and gives 0, as does
    /// a name without a number.
    /// </summary>
    [Theory]
    [InlineData("12", 12)]
    [InlineData("frame_3.png", 3)]
    [InlineData("bread-2_big", 0)]
    [InlineData("big_2", 2)]
    [InlineData("a:b-7", 7)]
    [InlineData("none", 0)]
    public void A_name_gives_its_number(string name, int index) => Assert.Equal(index, Tools.getIndex(name));

    [Fact]
    public void Pictures_sort_by_the_numbers_in_their_names()
    {
        // The frames start in text order, where 12 comes before 3, so a plain sort by name would
        // leave them as they are and fail.
        Sprite[] frames = [new("frame_12.png", 1, 1), new("frame_3.png", 1, 1), new("frame_7.png", 1, 1)];

        Assert.Equal(["frame_3.png", "frame_7.png", "frame_12.png"], Tools.SortByIndex(frames).Select(s => s.Name));
    }

    [Theory]
    [InlineData("russian", Language.Russian)]
    [InlineData("rus", Language.Russian)]
    [InlineData("Russian", Language.English)]
    [InlineData("english", Language.English)]
    [InlineData(null, Language.English)]
    public void A_language_name_is_russian_only_when_spelled_exactly(string? name, Language language) =>
        Assert.Equal(language, Tools.ParseLanguage(name));

    /// <summary>
    /// Each row holds the ends of two segments, the expected point and whether it counts as found.
    /// A point can be returned without being found: in the third row the lines meet at (2, 0, 2),
    /// but the first segment ends at (1, 0, 1). Parallel lines give the zero point, and meeting at
    /// a shared end counts as a crossing. The raised rows are not found, although they cross when
    /// seen from above.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3, Vector3, Vector3, bool> Crossings => new()
    {
        { new(0, 0, 0), new(2, 0, 2), new(0, 0, 2), new(2, 0, 0), new(1, 0, 1), true },
        { new(0, 0, 0), new(2, 0, 0), new(0, 0, 1), new(2, 0, 1), new(0, 0, 0), false },
        { new(0, 0, 0), new(1, 0, 1), new(0, 0, 4), new(4, 0, 0), new(2, 0, 2), false },
        { new(0, 0, 0), new(2, 0, 2), new(2, 0, 2), new(4, 0, 0), new(2, 0, 2), true },
        { new(0, 1, 0), new(2, 1, 2), new(0, 1, 2), new(2, 1, 0), new(1, 0, 1), false },
        { new(1, 0, -1), new(1, 0, 3), new(0, 0, 0), new(4, 0, 2), new(1, 0, 0.5f), true },
        { new(-2, 0, 1), new(2, 0, 1), new(0, 0, -1), new(0, 0, 3), new(0, 0, 1), true },
        { new(1, 0, 1), new(3, 2, 3), new(1, 0, 3), new(3, 0, 1), new(0, 0, 0), false },
    };

    [Theory]
    [MemberData(nameof(Crossings))]
    public void Two_segments_cross_in_the_ground_plane_only_within_both(Vector3 p11, Vector3 p12, Vector3 p21, Vector3 p22, Vector3 point, bool found)
    {
        var crossing = Tools.LinesIntersectionPoint(p11, p12, p21, p22, out var isFound);

        Assert.Equal((point, found), (crossing, isFound));
        // Both forms of the helper must agree on every row, including the point given when nothing
        // is found.
        Assert.Equal((point, found), Tools.LinesIntersectionPointXZ(p11, p12, p21, p22));
    }

    [Fact]
    public void A_delayed_call_runs_once_after_its_wait_and_never_inside_the_call_that_starts_it()
    {
        // A routine needs a component to run on; the audio source serves just as that host.
        var host = new GameObject("host").AddComponent<AudioSource>();
        var calls = new List<float>();

        // Even a wait of zero puts the call off to the next frame, so code after StartRoutine can
        // finish its set-up first.
        host.StartRoutine(Tools.IEAction(0f, () => calls.Add(harness.GameTime)));
        Assert.Empty(calls);
        harness.RunFrame();
        Assert.Single(calls);

        host.StartRoutine(Tools.IEAction(1f, () => calls.Add(harness.GameTime)));
        // 0.9 seconds stay short of the wait of 1, and the further 0.2 pass it. The range below
        // leaves room for the length of a frame.
        harness.RunFor(0.9f);
        Assert.Single(calls);
        harness.RunFor(0.2f);
        Assert.Equal(2, calls.Count);
        Assert.InRange(calls[1] - calls[0], 1f, 1.1f);
    }

    [Fact]
    public void A_delayed_call_that_is_stopped_or_has_nothing_to_call_does_nothing()
    {
        var host = new GameObject("host").AddComponent<AudioSource>();
        var called = false;

        var routine = host.StartRoutine(Tools.IEAction(0.5f, () => called = true));
        // A null action must pass through the whole wait without throwing, so it runs in the same
        // second as the stopped routine.
        host.StartRoutine(Tools.IEAction(0f, null));
        routine.Stop();
        harness.RunFor(1f);

        Assert.False(called);
        Assert.Throws<NotSupportedException>(() => Tools.IEAction(1f, null).Reset());
    }

    [Theory]
    [InlineData(0.2f, 1)]
    [InlineData(0.3f, 2)]
    public void A_sound_of_the_same_name_plays_once_within_a_quarter_of_a_second_across_objects(float apart, int plays)
    {
        var car = new GameObject("car");
        var bus = new GameObject("bus");

        Tools.PlayAudio(car, new AudioClip("horn", 1f));
        harness.RunFor(apart);
        // The second clip is a new object with the same name, so the limit must go by name. At 0.2
        // seconds the play is held back, yet the bus still gets its source with the clip set, and
        // callers can rely on the returned source either way.
        var busSource = Tools.PlayAudio(bus, new AudioClip("horn", 1f));

        Assert.Equal(Enumerable.Repeat("horn", plays), StartedClips);
        Assert.Same(bus.GetComponent<AudioSource>(), busSource);
        Assert.Equal("horn", busSource!.clip!.Name);
    }

    [Fact]
    public void A_sound_played_on_an_object_without_a_source_gets_one_that_carries_everywhere()
    {
        var radio = new GameObject("radio");

        var source = Tools.PlayAudio(radio, new AudioClip("song", 3f))!;

        Assert.Same(source, radio.GetComponent<AudioSource>());
        // Linear rolloff over the largest float distance leaves the volume almost unchanged at any
        // range in the game, and a Doppler level of 0 keeps the pitch steady when things move.
        Assert.Equal((AudioRolloffMode.Linear, 0f, float.MaxValue, 0f, false), (source.rolloffMode, source.dopplerLevel, source.maxDistance, source.spread, source.playOnAwake));
        Assert.True(source.IsPlaying);
        Assert.Same(source, Tools.GetAudioSource(radio));
    }

    [Fact]
    public void Playing_on_no_object_is_logged()
    {
        // The casts choose between the two overloads. Both calls return null, yet the log holds
        // one line in all.
        Assert.Null(Tools.PlayAudio((GameObject?)null, new AudioClip("song", 3f)));
        Assert.Null(Tools.PlayAudio((AudioSource?)null));
        Assert.Equal("audiosource is null", Assert.Single(harness.Log).Message);
    }

    [Fact]
    public void The_centre_of_an_element_on_a_screen_canvas_is_its_pixel_position()
    {
        var canvas = new GameObject("canvas").AddComponent<Canvas>();
        var element = new GameObject("cell").AddComponent<RectTransform>();
        element.Transform.SetParent(canvas.Transform, false);
        // With anchors and pivot at zero the anchored position is the lower left corner in pixels,
        // so the centre is (100 + 20, 50 + 10).
        element.AnchorMin = element.AnchorMax = Vector2.Zero;
        element.Pivot = Vector2.Zero;
        element.SizeDelta = new Vector2(40f, 20f);
        element.AnchoredPosition = new Vector2(100f, 50f);

        Assert.Equal(new Vector2(120f, 60f), Tools.CanvasToScreen(element));
        Assert.Equal(new Rect(100f, 50f, 40f, 20f), Tools.GetScreenCoordinatesOfCorners(element));
        // Comparing the difference of two points cancels the canvas origin and tests the scale
        // alone.
        Assert.Equal(new Vector2(10f, 5f), Tools.ScreenToCanvas(element.Canvas!, new Vector3(110f, 55f, 0f)) - Tools.ScreenToCanvas(element.Canvas!, new Vector3(100f, 50f, 0f)));
    }

    [Fact]
    public void A_world_point_maps_into_a_rectangle_as_the_main_camera_sees_it()
    {
        var rect = new GameObject("panel").AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(400f, 300f);
        // Asked before any camera exists, the helper must answer zero instead of failing; the
        // camera is therefore added after this check.
        Assert.Equal(Vector2.Zero, Tools.PosInCanvas(rect, new Vector3(5f, 5f, 5f)));

        var camera = new GameObject("camera").AddComponent<Yardling.Engine.Cameras.Camera>();
        camera.Transform.Position = new Vector3(0f, 0f, -10f);

        Assert.Equal(Vector2.Zero, Tools.PosInCanvas(rect, Vector3.Zero));
        // The camera stands 10 units back, so this is the top right corner of its view at depth
        // zero. It must land half the panel's size from the centre: 200 of 400 and 150 of 300.
        var corner = Tools.PosInCanvas(rect, camera.ViewportToWorldPoint(new Vector3(1f, 1f, 10f)));
        Assert.Equal(200f, corner.x, 3);
        Assert.Equal(150f, corner.y, 3);
    }
}
