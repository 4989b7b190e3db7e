using System.Globalization;
using System.Xml.Serialization;

namespace Yardling.Game.Core.Records;

/// <summary>
/// One entry of the ads list: the ad networks' ids per platform and, for the maker's own
/// promotion, its media, page and timing.
/// </summary>
[Serializable]
public class RecordAdsData
{
    /// <summary>The application package ids the entry is for; absent or empty: every application.</summary>
    public List<string>? app_ids;
    public bool show_ads_on_exit = true;
    public string? id_Android_app_id;
    public string? id_Android_banner;
    public string? id_Android_interstitial;
    public string? id_Android_banner_type = "smart";
    public string? id_iOS_app_id;
    public string? id_iOS_banner;
    public string? id_iOS_interstitial;
    public string? id_iOS_banner_type = "smart";
    public string? id_PlexaAds_android;
    public string? id_PlexaAds_iOS;
    public string? ads_id;
    public string? video_url;
    public string? pic_url;
    public string? goto_url_ios;
    public string? goto_url_android;

    /// <summary>Minutes after a showing that was not tapped before the promotion may show again.</summary>
    public int delay_mins;
    public string? banner_url;

    /// <summary>Seconds the banner stays before the next one.</summary>
    public int banner_delay;

    /// <summary>"russian" or "rus": shown in Russian; any other text: English; absent: any.</summary>
    public string? language;

    /// <summary>The page a tap on the promotion opens, on every platform.</summary>
    [XmlIgnore]
    public string? goto_url => goto_url_android;

    public override string ToString() => string.Create(
        CultureInfo.InvariantCulture,
        $"{{id_Android_app_id={id_Android_app_id}, id_Android_banner={id_Android_banner}, id_Android_interstitial={id_Android_interstitial}, id_iOS_app_id={id_iOS_app_id}, id_iOS_banner={id_iOS_banner}, id_iOS_interstitial={id_iOS_interstitial}, id_PlexaAds_android={id_PlexaAds_android}, id_PlexaAds_iOS={id_PlexaAds_iOS}, ads_id={ads_id}, app_ids=[{(app_ids is null ? string.Empty : string.Join(", ", app_ids))}], delay_mins={delay_mins}, video_url={video_url}, pic_url={pic_url}, url_ios={goto_url_ios}, url_android={goto_url_android}, banner_url={banner_url}, banner_delay={banner_delay}, language={language}}}");
}
