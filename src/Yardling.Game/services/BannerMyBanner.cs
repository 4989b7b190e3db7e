using Yardling.Engine.Content;
using Yardling.Engine.Core;
using Yardling.Engine.Diagnostics;
using Yardling.Engine.Net;
using Yardling.Engine.Platform;
using Yardling.Engine.Routines;
using Yardling.Engine.Scenes;
using Yardling.Engine.UI;

namespace Yardling.Game.Services;

/// <summary>
/// The own promotion strip: one downloaded picture at the bottom of the screen that opens the
/// promoted app's page when tapped. Its picture shows only while the strip is wanted and the
/// picture has arrived.
/// </summary>
public class BannerMyBanner : Behaviour
{
    public const string TemplateName = "ui/BannerMyBanner";
    private const float StripHeight = 70f;

    private static BannerMyBanner? instance;

    /// <summary>The image that shows the picture.</summary>
    public RawImage? banner;

    public Routine? ieLoad;

    /// <summary>The page a tap opens.</summary>
    public string? url;

    /// <summary>The current picture has arrived.</summary>
    public bool isReady;

    /// <summary>The strip is wanted on screen.</summary>
    public bool isVisible;

    public static BannerMyBanner? Instance { get => instance.Live(); private set => instance = value; }

    public static void Show(string banner_url, string? target_url)
    {
        Init();
        if (Instance is { } strip)
        {
            strip.Set(banner_url, target_url);
            strip.ShowBanner();
        }
    }

    public static void Hide() => Instance?.HideBanner();

    /// <summary>Makes the strip from its packaged template, on the ads canvas, unless it exists.</summary>
    public static void Init()
    {
        if (Instance is not null)
        {
            return;
        }

        if (Resources.Load<Template>(TemplateName) is not { } template)
        {
            Log.Error("BannerMyBanner: the template " + TemplateName + " is not packaged");
            return;
        }

        var strip = template.Instantiate(AdsCanvas.Find());
        strip.Transform.LocalPosition = Engine.Mathematics.Vector3.Zero;
        strip.Transform.LocalScale = Engine.Mathematics.Vector3.One;
    }

    /// <summary>The strip's height in screen pixels: its 70 canvas units times the canvas's scale.</summary>
    public static float GetBannerHeight()
    {
        Init();
        if (Instance is not { } strip)
        {
            return 0f;
        }

        var canvas = Canvas.TopmostAbove(strip.Transform);
        return (canvas?.ScaleFactor ?? 1f) * StripHeight;
    }

    /// <summary>Starts loading a new picture, hidden until it arrives; a load still running is given up.</summary>
    public void Set(string banner_url, string? target_url)
    {
        isReady = false;
        SetImageActive(false);
        url = target_url;
        StopRoutine(ieLoad);
        ieLoad = StartRoutine(IELoad(banner_url));
    }

    public void ShowBanner()
    {
        isVisible = true;
        SetImageActive(isReady);
    }

    public void HideBanner()
    {
        SetImageActive(false);
        isVisible = false;
    }

    /// <summary>A tap on the strip opens the promoted app's page.</summary>
    public void OnTap()
    {
        if (!string.IsNullOrEmpty(url))
        {
            App.OpenUrl(url);
        }
    }

    [ResetsStaticState]
    internal static void ResetStatics() => instance = null;

    protected override void Awake()
    {
        Instance = this;
        SetImageActive(false);
    }

    private void SetImageActive(bool active) => banner.Live()?.GameObject.SetActive(active);

    private IEnumerator<object?> IELoad(string banner_url)
    {
        var request = Http.Get(banner_url);
        yield return request;
        ieLoad = null;
        if (request.IsError)
        {
            isReady = false;
            yield break;
        }

        var picture = DownloadedPicture.From(request.Bytes, banner_url);
        isReady = picture is not null;
        if (picture is not null && banner.Live() is { } image)
        {
            image.texture = picture;
            SetImageActive(isVisible && isReady);
        }
    }
}
