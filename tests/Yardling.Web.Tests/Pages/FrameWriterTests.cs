/*
 * Feeds hand-made snapshots to a FrameWriter and reads the bytes it returns: a whole snapshot at
 * first, then a difference, a tick holding only the game time, or nothing. The writer remembers
 * what the page has been given, so each test keeps one writer for its whole run and writes frame 0
 * first as the base. The tests pin down when passing time may go as a bare tick, and how a large
 * group of new objects is spread over several messages.
 */
using Yardling.Engine.Mathematics;
using Yardling.Engine.Snapshot;
using Yardling.Web.Pages;

namespace Yardling.Web.Tests.Pages;

public sealed class FrameWriterTests
{
    /// <summary>A frame of a scene where only a car drives along its line, or stands when it has no velocity.</summary>
    private static DrawableSnapshot Frame(int number, ObjectSnapshot car) => new()
    {
        Frame = number,
        GameTime = number / 60f,
        RealTime = number / 60f,
        Objects = [car],
        HasMovers = car.Velocity is not null,
    };

    /// <summary>
    /// A driving car has a velocity and a start time, so its place follows from the game time and
    /// 60 frames give 60 ticks. A standing car needs no time, so its frames give empty messages.
    /// </summary>
    [Theory]
    [InlineData(true, 60)]
    [InlineData(false, 0)]
    public void While_only_a_steady_mover_moves_the_page_is_given_every_frames_game_time_as_a_tick_and_nothing_more(bool driving, int expected)
    {
        using var writer = new FrameWriter();
        var car = new ObjectSnapshot { Id = 7, Name = "car", Velocity = driving ? new Vector3(3f, 0f, 0f) : null, Since = driving ? 0f : null };
        writer.Write(Frame(0, car));

        // ToList makes the writes run once and in order; left lazy, each assertion below would
        // write the frames again to a writer already past them.
        var written = Enumerable.Range(1, 60).Select(frame => (frame, Text: System.Text.Encoding.UTF8.GetString(writer.Write(Frame(frame, car)).Span))).Where(w => w.Text.Length > 0).ToList();

        Assert.Equal(expected, written.Count);
        // Times are rounded to four decimals: frame 1 gives {"tick":0.0167} and frame 60 gives
        // {"tick":1}.
        Assert.All(written, w => Assert.Equal(
            "{\"tick\":" + Math.Round(w.frame / 60.0, 4).ToString(System.Globalization.CultureInfo.InvariantCulture) + "}",
            w.Text));
    }

    /// <summary>
    /// The page stands at frame 0. One frame on at full pace is 1/60 of a second and goes as a
    /// tick; three frames on, or one frame that gained only 1/120, must go as a difference.
    /// </summary>
    [Theory]
    [InlineData(1, 1f, "tick")]
    [InlineData(3, 1f, "difference")]
    [InlineData(1, 0.5f, "difference")]
    public void A_frame_that_changes_only_the_game_time_is_a_tick_only_when_it_follows_the_page_s_at_the_normal_pace(int framesOn, float pace, string kind)
    {
        using var writer = new FrameWriter();
        var car = new ObjectSnapshot { Id = 7, Name = "car", Velocity = new Vector3(3f, 0f, 0f), Since = 0f };
        writer.Write(Frame(0, car));

        var text = System.Text.Encoding.UTF8.GetString(writer.Write(Frame(framesOn, car) with { GameTime = framesOn * pace / 60f }).Span);

        Assert.StartsWith("{\"" + kind + "\":", text, StringComparison.Ordinal);
    }

    /// <summary>A slow frame of the host: its real time took the whole stall, its game step was cut to a third of a second.</summary>
    [Theory]
    [InlineData(1.5 - (1.0 / 3.0))]
    [InlineData(0.2)]
    [InlineData(86_400.125)]
    public void After_a_frame_whose_real_time_ran_ahead_of_its_game_time_the_frames_at_the_normal_pace_are_ticks_again(double ahead)
    {
        using var writer = new FrameWriter();
        var car = new ObjectSnapshot { Id = 7, Name = "car", Velocity = new Vector3(3f, 0f, 0f), Since = 0f };
        writer.Write(Frame(0, car));
        // The gap between real and game time is the same in each of these frames, so only the
        // first write after frame 0 sees it change.
        DrawableSnapshot Ahead(int number) => Frame(number, car) with { RealTime = (number / 60f) + ahead };

        var slow = Text(writer.Write(Ahead(1)));
        var after = Enumerable.Range(2, 600).Select(frame => Text(writer.Write(Ahead(frame)))).ToList();

        // The slow frame tells the page its real time, and from then on the gap is known and ticks
        // are enough, even with a gap of more than a day.
        Assert.Contains("\"realTime\":", slow, StringComparison.Ordinal);
        Assert.All(after, text => Assert.StartsWith("{\"tick\":", text, StringComparison.Ordinal));
    }

    [Fact]
    public void A_frame_whose_real_time_runs_further_ahead_is_a_difference_naming_its_real_time()
    {
        using var writer = new FrameWriter();
        var car = new ObjectSnapshot { Id = 7, Name = "car", Velocity = new Vector3(3f, 0f, 0f), Since = 0f };
        writer.Write(Frame(0, car));
        // The gap grows to 0.5 here and to 0.75 in the next frame, so what the page learned from
        // this one no longer holds and the real time must be named again, as 0.7833.
        writer.Write(Frame(1, car) with { RealTime = (1 / 60f) + 0.5 });

        var text = Text(writer.Write(Frame(2, car) with { RealTime = (2 / 60f) + 0.75 }));

        Assert.StartsWith("{\"difference\":", text, StringComparison.Ordinal);
        Assert.Contains("\"realTime\":" + Math.Round((2 / 60f) + 0.75, 4).ToString(System.Globalization.CultureInfo.InvariantCulture), text, StringComparison.Ordinal);
    }

    [Fact]
    public void A_scene_that_comes_in_reaches_the_page_a_share_of_its_objects_a_frame_while_what_was_there_keeps_up()
    {
        using var writer = new FrameWriter();
        var car = new ObjectSnapshot { Id = 7, Name = "car" };
        var page = SnapshotJson.ReadSnapshot(Message(writer.Write(Frame(0, car)), "snapshot"));
        // Ids 100 to 349, clear of the car's 7.
        var boxes = Enumerable.Range(100, 250).Select(id => new ObjectSnapshot { Id = id, Name = "box", Position = new Vector3(id, 0f, 0f) }).ToList();

        var frames = 0;
        DrawableSnapshot frame;
        do
        {
            // Each turn offers the whole scene, but the page is built only from the differences,
            // so the loop ends once it has caught up. The lower bound of 1 box a message fails the
            // test if the writer stalls, which keeps the loop from running forever.
            frames++;
            // The car moves on every turn, so the check below shows that objects already on the
            // page are not held back by the new ones.
            var driven = car with { Position = new Vector3(frames, 0f, 0f) };
            frame = Frame(frames, driven) with { Objects = [driven, .. boxes] };
            var difference = SnapshotJson.ReadDifference(Message(writer.Write(frame), "difference"));
            page = difference.ApplyTo(page);

            Assert.InRange(difference.ObjectsChanged.Count(o => o.Name == "box"), 1, FrameWriter.NewObjectsAMessage);
            Assert.Equal(driven.Position, page.Objects.Single(o => o.Id == car.Id).Position);
        }
        while (page.Objects.Count < frame.Objects.Count);

        // This is a division rounded up: were the share 100, (250 + 99) / 100 would give 3
        // messages.
        Assert.Equal((boxes.Count + FrameWriter.NewObjectsAMessage - 1) / FrameWriter.NewObjectsAMessage, frames);
        Assert.Equal(SnapshotJson.Write(frame), SnapshotJson.Write(page));
        // The same frame written again gives nothing, so no object is still owed to the page.
        Assert.True(writer.Write(frame).IsEmpty);
    }

    private static string Text(ReadOnlyMemory<byte> message) => System.Text.Encoding.UTF8.GetString(message.Span);

    /// <summary>The text of the message's one field, which must be the kind named.</summary>
    private static string Message(ReadOnlyMemory<byte> message, string kind)
    {
        using var json = System.Text.Json.JsonDocument.Parse(message);
        return json.RootElement.GetProperty(kind).GetRawText();
    }
}
