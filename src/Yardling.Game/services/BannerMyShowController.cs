using Yardling.Engine.Content;
using Yardling.Engine.Core;
using Yardling.Engine.Diagnostics;
using Yardling.Engine.Mathematics;
using Yardling.Engine.Net;
using Yardling.Engine.Platform;
using Yardling.Engine.Scenes;
using Yardling.Engine.Timing;
using Yardling.Engine.UI;
using Yardling.Engine.Video;
using Yardling.Game.Core.Records;
using Yardling.Game.World;

namespace Yardling.Game.Services;

/// <summary>
/// The full-screen own promotion: the promoted app's picture, its video when it has one, a button
/// to the app's page and a close button. During the video the picture and the close button are
/// hidden; a video that is not ready within 5 s, or that has stopped, gives way to them. The
/// screen reports once whether the player tapped through, then goes.
/// </summary>
public class BannerMyShowController : Behaviour
{
    public const string TemplateName = "ui/BannerMyShow";

    /// <summary>Real seconds a video gets to become ready, and its length when unknown.</summary>
    private const float VideoGrace = 5f;

    /// <summary>Real seconds between looks at a video that plays past its length.</summary>
    private const float VideoRecheck = 1f;

    private static BannerMyShowController? instance;

    public RawImage? image;

    /// <summary>The video player, with a raw image on its object; without one the platform's movie player plays the video.</summary>
    public VideoPlayer? player;

    public GameObject? buttonClose;

    public RecordAdsData? ads;
    public Texture? adsTexture;
    public Action<bool>? onComplete;

    /// <summary>Real seconds since start of the next look at the video; -1: no video to watch.</summary>
    public float checkPlayerStopTime = -1f;

    /// <summary>The open promotion screen; absent once it is gone.</summary>
    public static BannerMyShowController? Instance { get => instance.Live(); private set => instance = value; }

    /// <summary>Opens the promotion screen, unless one is open, and plays the promotion; reports not tapped at once when no screen can be made.</summary>
    public static void Show(RecordAdsData ads, Texture? adsTexture, Action<bool> onComplete)
    {
        Root.Instance?.CheckEventSystems();
        if (Instance is null && Resources.Load<Template>(TemplateName) is { } template)
        {
            Instance = template.Instantiate(AdsCanvas.Find()).GetComponent<BannerMyShowController>();
        }

        if (Instance is { } screen)
        {
            screen.Play(ads, adsTexture, onComplete);
        }
        else
        {
            Log.Error("BannerMyShowController: the promotion screen " + TemplateName + " cannot be made");
            onComplete(false);
        }
    }

    public void Play(RecordAdsData ads, Texture? adsTexture, Action<bool> onComplete)
    {
        this.ads = ads;
        this.adsTexture = adsTexture;
        this.onComplete = onComplete;
        if (adsTexture is null)
        {
            StartRoutine(IELoadPicture(ads.pic_url));
            return;
        }

        ShowAds(ads.video_url, adsTexture);
    }

    /// <summary>The go-to button: opens the promoted app's page and reports a tap-through.</summary>
    public void GoTo()
    {
        if (ads?.goto_url_android is { Length: > 0 } page)
        {
            App.OpenUrl(page);
        }

        Complete(true);
        Hide();
    }

    /// <summary>The close button.</summary>
    public void Close()
    {
        Complete(false);
        Hide();
    }

    public void Hide() => Destroy(GameObject);

    [ResetsStaticState]
    internal static void ResetStatics() => instance = null;

    protected override void Awake() => Instance = this;

    protected override void Update()
    {
        if (checkPlayerStopTime <= 0f || Time.RealTime <= checkPlayerStopTime)
        {
            return;
        }

        var video = player.Live();
        if (video is null || video.IsPlaying)
        {
            checkPlayerStopTime = Time.RealTime + VideoRecheck;
            return;
        }

        video.Stop();
        video.GameObject.SetActive(false);
        SetActive(image, true);
        buttonClose.Live()?.SetActive(true);
        checkPlayerStopTime = -1f;
    }

    /// <summary>A screen taken away by other means reports as closed.</summary>
    protected override void OnDestroy() => Complete(false);

    private static void SetActive(Component? component, bool active) => component.Live()?.GameObject.SetActive(active);

    private void Complete(bool clicked)
    {
        var complete = onComplete;
        onComplete = null;
        complete?.Invoke(clicked);
    }

    private void ShowAds(string? video_url, Texture image_tex)
    {
        if (image.Live() is { } picture)
        {
            picture.texture = image_tex;
        }

        var video = player.Live();
        if (video is null)
        {
            FullScreenMovie.Play(video_url ?? string.Empty, Color.White, MovieScaling.AspectFill);
            return;
        }

        checkPlayerStopTime = Time.RealTime + VideoGrace;
        video.GameObject.SetActive(true);
        if (video.GetComponent<RawImage>() is { } screen)
        {
            screen.Enabled = false;
        }

        video.source = VideoSource.Url;
        video.url = video_url ?? string.Empty;
        video.PrepareCompleted += OnPlayerReady;
        video.Prepare();
        SetActive(image, false);
        buttonClose.Live()?.SetActive(false);
    }

    private void OnPlayerReady(VideoPlayer video)
    {
        if (video.GetComponent<RawImage>() is { } screen)
        {
            screen.Enabled = true;
        }

        video.Play();
        video.PrepareCompleted -= OnPlayerReady;
        checkPlayerStopTime = Time.RealTime + (video.FrameRate > 0f ? video.FrameCount / video.FrameRate : VideoGrace);
    }

    private IEnumerator<object?> IELoadPicture(string? pic_url)
    {
        if (pic_url is null)
        {
            Close();
            yield break;
        }

        var request = Http.Get(pic_url);
        yield return request;
        var picture = DownloadedPicture.From(request.Bytes, pic_url);
        if (picture is null)
        {
            Close();
            yield break;
        }

        adsTexture = picture;
        ShowAds(ads?.video_url, picture);
    }
}
