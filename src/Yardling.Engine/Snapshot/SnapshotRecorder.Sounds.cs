/*
 * Gathers the media part of a snapshot: sounds, videos, full-screen movies and debug lines. Sounds
 * and videos are states: each is written into a shared probe, matched by id with the entry sent
 * before, sorted by id and settled, so that an unchanged list comes back as the same object. Sound
 * starts and movies are events, picked out by a sequence number that these methods move forward,
 * so a second call would not give them again. Take stores the results in the last fields, and must
 * store the sounds before it asks how far they have played.
 */
using Yardling.Engine.Audio;
using Yardling.Engine.Core;
using Yardling.Engine.Rendering;
using Yardling.Engine.Video;

namespace Yardling.Engine.Snapshot;

/// <summary>The snapshot's sounds, videos and movies, and the development view's lines.</summary>
public sealed partial class SnapshotRecorder
{
    private List<SoundSnapshot> TakeSounds()
    {
        takenSounds.Clear();
        // Resets the count of moving sounds, so it has to come before the first Steady call of the
        // take.
        soundMotion.Begin();
        var sources = Runtime.Tracked<AudioSource>();
        for (var i = 0; i < sources.Count; i++)
        {
            var source = sources[i];
            if ((!source.IsPlaying && !source.IsPaused) || source.clip is null)
            {
                continue;
            }

            // One probe serves all sources. Velocity and Since are left unset here; Steady fills
            // them only on the copy it sends.
            var probe = soundProbe;
            probe.Id = source.InstanceId;
            probe.ObjectId = source.GameObject.InstanceId;
            probe.Clip = source.clip.Name;
            probe.Volume = source.Volume;
            probe.Loop = source.loop;
            probe.Paused = source.IsPaused;
            probe.Muted = source.mute;
            probe.Position = source.Transform.Position;
            probe.Rolloff = source.rolloffMode;
            probe.MinDistance = source.minDistance;
            probe.MaxDistance = source.maxDistance;
            probe.Doppler = source.dopplerLevel;
            probe.Spread = source.spread;
            // A source at x = 0, 1, 2 at 0, 0.5 and 1 s is sent with velocity 2 on the third take;
            // at 1.5 s and x = 3 it is where that entry predicts, so the entry is reused.
            takenSounds.Add(soundMotion.Steady(probe, WithId(lastSounds, probe.Id), Runtime.Clock.GameTimeExact));
        }

        return Settled(lastSounds, ById(takenSounds));
    }

    /// <summary>How far into its clip each sound taken is; the array given before while no sound plays.</summary>
    private float[] TakeSoundsPlayed()
    {
        if (lastSounds.Count == 0)
        {
            return [];
        }

        var played = new float[lastSounds.Count];
        var sources = Runtime.Tracked<AudioSource>();
        for (var i = 0; i < sources.Count; i++)
        {
            // Slot i belongs to lastSounds[i]. The binary search relies on the order by id, and
            // gives -1 for a source that was not taken.
            var at = IndexOf(lastSounds, sources[i].InstanceId);
            if (at >= 0)
            {
                played[at] = sources[i].Time;
            }
        }

        return played;
    }

    /// <summary>The sounds started since the last take; the empty list given before when none did.</summary>
    private List<SoundStartSnapshot> TakeSoundsStarted()
    {
        List<SoundStartSnapshot>? started = null;
        var events = Runtime.Module<AudioModule>().Events;
        // The record is in order of sequence: the new events are at its end.
        var first = events.Count;
        // With 7 handled and sequences 5 to 9 in the record, this stops at index 3, leaving 8 and
        // 9.
        while (first > 0 && events[first - 1].Sequence > lastSoundSequence)
        {
            first--;
        }

        for (var i = first; i < events.Count; i++)
        {
            var audioEvent = events[i];
            // Moves on for events of other kinds too, so they are not scanned again.
            lastSoundSequence = audioEvent.Sequence;
            if (audioEvent.Kind == AudioEventKind.Started)
            {
                (started ??= []).Add(new SoundStartSnapshot(audioEvent.SourceId, audioEvent.ObjectId, audioEvent.Clip ?? string.Empty, audioEvent.Volume, audioEvent.Loop));
            }
        }

        // A previous list that held starts can't be returned, or they would be sent twice.
        return started ?? (lastSoundsStarted.Count == 0 ? lastSoundsStarted : []);
    }

    private List<VideoSnapshot> TakeVideos()
    {
        takenVideos.Clear();
        var players = Runtime.Tracked<VideoPlayer>();
        for (var i = 0; i < players.Count; i++)
        {
            var player = players[i];
            if (!player.IsActiveAndEnabled || !player.IsPrepared)
            {
                continue;
            }

            var probe = videoProbe;
            probe.Id = player.InstanceId;
            probe.ObjectId = player.GameObject.InstanceId;
            probe.Source = player.SourceName;
            probe.Texture = player.Texture?.Name;
            probe.Prepared = player.IsPrepared;
            probe.Playing = player.IsPlaying;
            probe.Looping = player.isLooping;
            probe.FrameCount = player.FrameCount;
            probe.FrameRate = player.FrameRate;
            var previous = WithId(lastVideos, probe.Id);
            // The next player overwrites the probe, so a changed video is stored as a copy.
            takenVideos.Add(probe.Equals(previous) ? previous : probe with { });
        }

        return Settled(lastVideos, ById(takenVideos));
    }

    /// <summary>The full-screen movies started since the last take; the empty list given before when none did.</summary>
    private List<MovieSnapshot> TakeMoviesStarted()
    {
        List<MovieSnapshot>? movies = null;
        var requested = Runtime.Module<VideoModule>().FullScreenMovies;
        for (var i = 0; i < requested.Count; i++)
        {
            var movie = requested[i];
            // Relies on ascending sequences: a lower one after a higher one would be passed over.
            if (movie.Sequence > lastMovieSequence)
            {
                lastMovieSequence = movie.Sequence;
                (movies ??= []).Add(new MovieSnapshot(movie.Url, movie.Background, movie.Scaling));
            }
        }

        return movies ?? (lastMoviesStarted.Count == 0 ? lastMoviesStarted : []);
    }

    /// <summary>The development lines; the list given before when they are the same.</summary>
    private List<LineSnapshot> TakeLines()
    {
        var lines = Runtime.Module<RenderingModule>().Lines;
        // Equal counts keep the index into lastLines in range; two empty lists count as the same.
        var same = lines.Count == lastLines.Count;
        for (var i = 0; i < lines.Count && same; i++)
        {
            same = lastLines[i].From == lines[i].From && lastLines[i].To == lines[i].To && lastLines[i].Color == lines[i].Color;
        }

        return same ? lastLines : [.. lines.Select(l => new LineSnapshot(l.From, l.To, l.Color))];
    }
}
