using Yardling.Engine.Animation;
using Yardling.Engine.Audio;
using Yardling.Engine.Cameras;
using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;
using Yardling.Engine.Rendering;
using Yardling.Engine.UI;
using Yardling.Engine.Video;

namespace Yardling.Engine.Snapshot;

/// <summary>
/// Takes the drawable snapshots of one engine, between frames. Each snapshot lists the sounds
/// and movies started since the one before it.
/// </summary>
public sealed class SnapshotRecorder : EngineModule
{
    private long lastSoundSequence;
    private long lastMovieSequence;

    public DrawableSnapshot Take()
    {
        var clock = Runtime.Clock;
        var environment = Runtime.Module<RenderingModule>().Environment;
        return new DrawableSnapshot
        {
            Frame = clock.FrameCount,
            GameTime = clock.GameTime,
            RealTime = clock.RealTime,
            ScreenWidth = Runtime.App.ScreenWidth,
            ScreenHeight = Runtime.App.ScreenHeight,
            Environment = new EnvironmentSnapshot
            {
                Fog = environment.Fog,
                FogColor = environment.FogColor,
                FogMode = environment.FogMode,
                FogDensity = environment.FogDensity,
                FogStart = environment.FogStartDistance,
                FogEnd = environment.FogEndDistance,
                Ambient = environment.AmbientLight,
            },
            Cameras = TakeCameras(),
            Objects = TakeObjects(),
            Sounds = TakeSounds(),
            SoundsStarted = TakeSoundsStarted(),
            Videos = TakeVideos(),
            MoviesStarted = TakeMoviesStarted(),
            DebugLines = [.. Runtime.Module<RenderingModule>().Lines.Select(l => new LineSnapshot(l.From, l.To, l.Color))],
            Interface = TakeInterface(),
        };
    }

    private static List<T> ById<T>(List<T> entries)
        where T : ISnapshotEntry
    {
        entries.Sort(static (a, b) => a.Id.CompareTo(b.Id));
        return entries;
    }

    private List<CameraSnapshot> TakeCameras()
    {
        var cameras = new List<CameraSnapshot>();
        var main = Camera.Main;
        foreach (var camera in Runtime.Tracked<Camera>())
        {
            if (!camera.IsActiveAndEnabled)
            {
                continue;
            }

            var transform = camera.Transform;
            cameras.Add(new CameraSnapshot
            {
                Id = camera.GameObject.InstanceId,
                Name = camera.Name,
                Main = camera == main,
                Position = transform.Position,
                Rotation = transform.Rotation,
                FieldOfView = camera.fieldOfView,
                Orthographic = camera.orthographic,
                OrthographicSize = camera.orthographicSize,
                Near = camera.nearClipPlane,
                Far = camera.farClipPlane,
                Depth = camera.depth,
                Background = camera.backgroundColor,
            });
        }

        return ById(cameras);
    }

    private List<ObjectSnapshot> TakeObjects()
    {
        var entries = new Dictionary<int, ObjectSnapshot>();
        foreach (var renderer in Runtime.Tracked<MeshRenderer>())
        {
            if (renderer.IsVisible)
            {
                EntryOf(entries, renderer).Renderer = new RendererSnapshot
                {
                    Shape = renderer.shape,
                    Model = string.IsNullOrEmpty(renderer.model) ? null : renderer.model,
                    Materials = new ValueList<MaterialSnapshot>(renderer.materials.Select(m => new MaterialSnapshot(m.color, m.mainTexture?.Name))),
                };
            }
        }

        foreach (var light in Runtime.Tracked<Light>())
        {
            if (light.IsActiveAndEnabled)
            {
                EntryOf(entries, light).Light = new LightSnapshot
                {
                    Type = light.type,
                    Color = light.color,
                    Intensity = light.intensity,
                    ShadowStrength = light.shadowStrength,
                    Range = light.range,
                };
            }
        }

        foreach (var particles in Runtime.Tracked<ParticleSystem>())
        {
            if (particles.IsActiveAndEnabled && particles.IsPlaying)
            {
                EntryOf(entries, particles).Particles = new ParticlesSnapshot
                {
                    Emitting = particles.IsEmitting,
                    Count = particles.ParticleCount,
                    Lifetime = particles.startLifetime,
                    Color = particles.startColor,
                };
            }
        }

        foreach (var animator in Runtime.Tracked<Animator>())
        {
            if (animator.IsActiveAndEnabled && animator.controller is not null)
            {
                EntryOf(entries, animator).Animator = new AnimatorSnapshot { State = animator.CurrentState, Speed = animator.speed };
            }
        }

        return ById(entries.Values.ToList());
    }

    private static ObjectSnapshot EntryOf(Dictionary<int, ObjectSnapshot> entries, Component component)
    {
        var gameObject = component.GameObject;
        if (entries.TryGetValue(gameObject.InstanceId, out var entry))
        {
            return entry;
        }

        var transform = gameObject.Transform;
        entry = new ObjectSnapshot
        {
            Id = gameObject.InstanceId,
            Name = gameObject.Name,
            Layer = gameObject.Layer,
            Parent = transform.Parent?.GameObject.InstanceId,
            Position = transform.Position,
            Rotation = transform.Rotation,
            Scale = transform.LossyScale,
        };
        entries.Add(entry.Id, entry);
        return entry;
    }

    private List<SoundSnapshot> TakeSounds()
    {
        var sounds = new List<SoundSnapshot>();
        foreach (var source in Runtime.Tracked<AudioSource>())
        {
            if ((!source.IsPlaying && !source.IsPaused) || source.clip is null)
            {
                continue;
            }

            sounds.Add(new SoundSnapshot
            {
                Id = source.InstanceId,
                ObjectId = source.GameObject.InstanceId,
                Clip = source.clip.Name,
                Volume = source.Volume,
                Loop = source.loop,
                Paused = source.IsPaused,
                Muted = source.mute,
                Position = source.Transform.Position,
                Rolloff = source.rolloffMode,
                MinDistance = source.minDistance,
                MaxDistance = source.maxDistance,
                Doppler = source.dopplerLevel,
                Spread = source.spread,
            });
        }

        return ById(sounds);
    }

    private List<SoundStartSnapshot> TakeSoundsStarted()
    {
        var started = new List<SoundStartSnapshot>();
        foreach (var audioEvent in Runtime.Module<AudioModule>().EventsAfter(lastSoundSequence))
        {
            lastSoundSequence = audioEvent.Sequence;
            if (audioEvent.Kind == AudioEventKind.Started)
            {
                started.Add(new SoundStartSnapshot(audioEvent.SourceId, audioEvent.ObjectId, audioEvent.Clip ?? string.Empty, audioEvent.Volume, audioEvent.Loop));
            }
        }

        return started;
    }

    private List<VideoSnapshot> TakeVideos()
    {
        var videos = new List<VideoSnapshot>();
        foreach (var player in Runtime.Tracked<VideoPlayer>())
        {
            if (!player.IsActiveAndEnabled || !player.IsPrepared)
            {
                continue;
            }

            videos.Add(new VideoSnapshot
            {
                Id = player.InstanceId,
                ObjectId = player.GameObject.InstanceId,
                Source = player.SourceName,
                Texture = player.Texture?.Name,
                Prepared = player.IsPrepared,
                Playing = player.IsPlaying,
                Looping = player.isLooping,
                FrameCount = player.FrameCount,
                FrameRate = player.FrameRate,
            });
        }

        return ById(videos);
    }

    private List<MovieSnapshot> TakeMoviesStarted()
    {
        var movies = new List<MovieSnapshot>();
        foreach (var movie in Runtime.Module<VideoModule>().FullScreenMovies)
        {
            if (movie.Sequence > lastMovieSequence)
            {
                lastMovieSequence = movie.Sequence;
                movies.Add(new MovieSnapshot(movie.Url, movie.Background, movie.Scaling));
            }
        }

        return movies;
    }

    private InterfaceSnapshot TakeInterface()
    {
        var elements = new List<InterfaceElementSnapshot>();
        if (Runtime.Tracked<Graphic>().Count > 0)
        {
            foreach (var graphic in Runtime.Module<UiSystem>().DrawOrder)
            {
                if (graphic.IsActiveAndEnabled)
                {
                    elements.Add(ElementOf(graphic));
                }
            }
        }

        return new InterfaceSnapshot { Elements = ById(elements) };
    }

    private static InterfaceElementSnapshot ElementOf(Graphic graphic)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        graphic.RectTransform.GetScreenCorners(corners);
        var element = new InterfaceElementSnapshot
        {
            Id = graphic.InstanceId,
            ObjectId = graphic.GameObject.InstanceId,
            Order = graphic.DrawIndex,
            Name = graphic.Name,
            Rect = graphic.ScreenRect,
            Corners = IsUpright(corners) ? null : new ScreenQuad(corners[0], corners[1], corners[2], corners[3]),
            Clip = graphic.ClipRect,
            Color = graphic.color,
            Alpha = graphic.EffectiveAlpha,
            Interactable = graphic.GetComponent<Selectable>()?.IsInteractable,
        };
        switch (graphic)
        {
            case Image image:
                element.Image = new ImageSnapshot
                {
                    Sprite = image.SpriteName,
                    Type = image.type,
                    FillMethod = image.fillMethod,
                    FillOrigin = image.fillOrigin,
                    FillClockwise = image.fillClockwise,
                    FillAmount = image.FillAmount,
                };
                break;
            case RawImage rawImage:
                element.Texture = rawImage.TextureName;
                element.TextureContent = rawImage.texture?.DataUri;
                break;
            case Text text:
                var layout = text.Layout;
                element.Text = new TextSnapshot
                {
                    Content = text.text,
                    FontSize = text.fontSize,
                    LineStep = layout.LineStep,
                    Scale = TextScale(text),
                    Alignment = text.alignment,
                    Lines = new ValueList<ValueList<TextRunSnapshot>>(
                        layout.Lines.Select(line => new ValueList<TextRunSnapshot>(line.Runs.Select(run => new TextRunSnapshot(run.Text, run.Color))))),
                };
                break;
        }

        return element;
    }

    private static Vector2 TextScale(Text text)
    {
        // A canvas at the top is drawn in screen pixels, so the world scale of the element is its pixel scale.
        var scale = text.Transform.LossyScale;
        return new Vector2(MathF.Abs(scale.x), MathF.Abs(scale.y));
    }

    private static bool IsUpright(ReadOnlySpan<Vector2> corners) =>
        corners[0].x == corners[1].x && corners[2].x == corners[3].x && corners[0].y == corners[3].y && corners[1].y == corners[2].y &&
        corners[0].x <= corners[3].x && corners[0].y <= corners[1].y;
}
