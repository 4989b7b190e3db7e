using Yardling.Game.Core.Accounts;
using System.Globalization;
using System.Text;
using Yardling.Engine.Audio;
using Yardling.Engine.Content;
using Yardling.Engine.Diagnostics;
using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;
using Yardling.Engine.Platform;
using Yardling.Engine.Routines;
using Yardling.Engine.Timing;
using Yardling.Engine.UI;
using Yardling.Game.Core.Localization;
using Yardling.Game.Core.Records;
using Yardling.Game.World;

namespace Yardling.Game.Core;

/// <summary>
/// Small helpers shared by the whole game: sounds that do not repeat within a quarter of a
/// second, the delayed call, texts of money, distances and
/// durations with localized units, conversions between the interface and the screen, the
/// crossing of two segments in the ground plane and the parsing of language names.
/// </summary>
public static class Tools
{
    public const int minSecs = 60;
    public const int hourSecs = 3600;
    public const int daySecs = 86400;

    private const float RepeatWindow = 0.25f;

    private static readonly DateTime UrlEpoch = new(2019, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>The sounds played in the last quarter of a second, oldest first; absent when there are none.</summary>
    public static List<AudioData>? audioList { get; private set; }

    /// <summary>The object's audio source, or a new one that plays at full loudness at any distance and only when asked.</summary>
    public static AudioSource GetAudioSource(GameObject obj)
    {
        var source = obj.GetComponent<AudioSource>();
        if (source is not null)
        {
            return source;
        }

        source = obj.AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.dopplerLevel = 0f;
        source.rolloffMode = AudioRolloffMode.Linear;
        source.maxDistance = float.MaxValue;
        source.spread = 0f;
        return source;
    }

    /// <summary>Sets the clip on the object's source and plays it, unless a sound of the same name started within the last 0.25 s.</summary>
    public static AudioSource? PlayAudio(GameObject? obj, AudioClip? clip)
    {
        var source = obj.Live() is { } live ? GetAudioSource(live) : null;
        if (source is null)
        {
            Log.Error("audiosource is null");
            return null;
        }

        source.clip = clip;
        PlayAudio(source);
        return source;
    }

    /// <summary>Plays the source's clip unless a sound of the same name, from any object, started within the last 0.25 s of game time.</summary>
    public static AudioSource? PlayAudio(AudioSource? audioSource)
    {
        if (audioSource is null)
        {
            return null;
        }

        var now = Time.GameTime;
        audioList?.RemoveAll(played => now - played.startTime > RepeatWindow);
        if (audioList is { Count: 0 })
        {
            audioList = null;
        }

        var clip = audioSource.clip;
        if (audioList is not null && clip is not null
            && audioList.Exists(played => played.clip is not null && string.Equals(played.clip.Name, clip.Name, StringComparison.Ordinal)))
        {
            return null;
        }

        (audioList ??= []).Add(new AudioData { clip = clip, startTime = now });
        audioSource.Play();
        return audioSource;
    }

    /// <summary>
    /// A routine for the caller to start on a host: it waits the seconds of game time, then calls
    /// the action once. Stopping it, or destroying its host, before the wait ends cancels the call.
    /// </summary>
    public static IEnumerator<object?> IEAction(float delay, Action? action)
    {
        yield return new WaitSeconds(delay);
        action?.Invoke();
    }

    /// <summary>
    /// In-game money as roubles and kopecks with the units of the account's language, each part
    /// signed, as "1 руб 50 коп"; "0 коп" for nothing; with the suffix, " " and "СССР" follow.
    /// </summary>
    public static string IngameToString(int value, bool ussrSfxOn)
    {
        var negative = value < 0;
        var amount = Math.Abs((long)value);
        var roubles = amount / 100;
        var kopecks = amount % 100;
        var text = new StringBuilder();
        if (roubles > 0)
        {
            AppendSigned(text, negative, roubles).Append(' ').Append(Localized("txt_rub"));
            if (kopecks > 0)
            {
                text.Append(' ');
            }
        }

        if (kopecks > 0 || roubles == 0)
        {
            AppendSigned(text, negative, kopecks).Append(' ').Append(Localized("txt_kop"));
        }

        if (ussrSfxOn)
        {
            text.Append(' ').Append(Localized("txt_ussr"));
        }

        return text.ToString();
    }

    /// <summary>Whole kilometres and the metres left over, with the short units; "0" metres for no distance.</summary>
    public static string MetersToString(float distance)
    {
        if (distance <= 0f)
        {
            return "0" + Localized("txt_meters_short");
        }

        var kilometres = (int)MathF.Floor(distance / 1000f);
        var metres = (int)MathF.Floor(distance - kilometres * 1000f);
        var text = new StringBuilder();
        if (kilometres > 0)
        {
            text.Append(Number(kilometres)).Append(Localized("txt_km_short"));
        }

        if (metres > 0)
        {
            text.Append(' ').Append(Number(metres)).Append(Localized("txt_meters_short"));
        }

        return text.ToString();
    }

    /// <summary>
    /// A duration in days, hours, minutes and seconds, each part only when above 0: with the
    /// short units right after the numbers, or with the plural forms of the long units.
    /// </summary>
    public static string SecondsToString(float timeSec, bool shortMode)
    {
        var (days, hours, minutes, seconds) = Split(timeSec);
        var text = new StringBuilder();
        if (days > 0)
        {
            AppendUnit(text, days, shortMode ? "txt_days_short" : PluralKey("txt_days_", days), shortMode);
        }

        if (hours > 0)
        {
            if (days > 0)
            {
                text.Append(' ');
            }

            AppendUnit(text, hours, shortMode ? "txt_hours_short" : PluralKey("txt_hours_", hours), shortMode);
        }

        if (minutes > 0)
        {
            if (hours > 0)
            {
                text.Append(' ');
            }

            AppendUnit(text, minutes, shortMode ? "txt_mins_short" : PluralKey("txt_mins_", minutes), shortMode);
        }

        if (seconds > 0)
        {
            text.Append(Number(seconds)).Append(Localized(shortMode ? "txt_secs_short" : "txt_secs"));
        }

        return text.ToString();
    }

    /// <summary>
    /// A compact duration: days and hours, hours and minutes, minutes and seconds as "01:05"
    /// (or "01 05" without the colon), or the seconds with their unit.
    /// </summary>
    public static string SecondsToString(float timeSec, bool doubleDot, bool longLabels)
    {
        var (days, hours, minutes, _) = Split(timeSec);
        if (timeSec > daySecs)
        {
            return Number(days) + Localized("txt_days_short") + " " + TwoDigits(hours) + Localized("txt_hours_short");
        }

        if (timeSec > hourSecs)
        {
            return Number(hours) + Localized("txt_hours_short") + " " + TwoDigits(minutes) + Localized("txt_mins_short");
        }

        if (timeSec > minSecs)
        {
            var wholeMinutes = (int)MathF.Floor(timeSec / minSecs);
            return TwoDigits(wholeMinutes) + (doubleDot ? ":" : " ") + TwoDigits(CeilSeconds(timeSec - wholeMinutes * minSecs));
        }

        return Number(CeilSeconds(timeSec)) + " " + Localized("txt_secs_short");
    }

    /// <summary>A duration in two parts for a two-field display; the second part is absent above a day.</summary>
    public static void SecondsToString(float timeSec, out string part1, out string? part2)
    {
        var (days, hours, minutes, _) = Split(timeSec);
        if (timeSec > daySecs)
        {
            part1 = Number(days) + Localized("txt_days_short") + " " + TwoDigits(hours) + Localized("txt_hours_short");
            part2 = null;
        }
        else if (timeSec > hourSecs)
        {
            part1 = Number(hours);
            part2 = TwoDigits(minutes);
        }
        else if (timeSec > minSecs)
        {
            var wholeMinutes = (int)MathF.Floor(timeSec / minSecs);
            part1 = TwoDigits(wholeMinutes);
            part2 = TwoDigits(CeilSeconds(timeSec - wholeMinutes * minSecs));
        }
        else
        {
            part1 = "00";
            part2 = TwoDigits(CeilSeconds(timeSec));
        }
    }

    /// <summary>The number's text with its fraction cut so that about count digits show, then the suffix.</summary>
    public static string FloatToString(float f, int count, string sfx)
    {
        var text = f.ToString(Time.Culture);
        if (text.Length > count + 1)
        {
            var dot = text.IndexOf('.', StringComparison.Ordinal);
            var whole = dot < 0 ? text.Length : dot;
            text = whole < count ? text[..(dot + 1 + count - whole)] : text[..whole];
        }

        return text + sfx;
    }

    /// <summary>A count as "9999", "12.3K" or "4.56M".</summary>
    public static string IntToString(int val) => val switch
    {
        < 10000 => Number(val),
        < 1000000 => FloatToString(val / 1000f, 3, "K"),
        _ => FloatToString(val / 1000000f, 3, "M"),
    };

    public static string FloatToString(float f) => f.ToString(Time.Culture).Replace(",", ".", StringComparison.Ordinal);

    public static string DoubleToString(double d) => d.ToString(Time.Culture).Replace(",", ".", StringComparison.Ordinal);

    public static double StringToDouble(string? str) => str is null ? 0d : double.Parse(str, CultureInfo.InvariantCulture);

    /// <summary>A query that changes every minute, so that caches along the way do not answer a download.</summary>
    public static string DefaultURLSfx() =>
        "?p=" + Math.Round((Time.UtcNow - UrlEpoch).TotalMinutes, MidpointRounding.ToEven).ToString("0", CultureInfo.InvariantCulture);

    /// <summary>"-ru" in Russian, else nothing: the suffix of files made per language.</summary>
    public static string getLocalSuffix() => Account.language == Language.Russian ? "-ru" : string.Empty;

    /// <summary>Sorts pictures in place by the number in their names ("frame_3.png" before "frame_12.png").</summary>
    public static Sprite[] SortByIndex(Sprite[] objs)
    {
        for (var i = 0; i < objs.Length; i++)
        {
            for (var j = i + 1; j < objs.Length; j++)
            {
                if (getIndex(objs[j].Name) < getIndex(objs[i].Name))
                {
                    (objs[i], objs[j]) = (objs[j], objs[i]);
                }
            }
        }

        return objs;
    }

    /// <summary>The number of a name: the whole name when it is one, else the first numeric piece between separators; 0 when none is.</summary>
    public static int getIndex(string str)
    {
        var name = str.Replace(".png", string.Empty, StringComparison.Ordinal);
        if (int.TryParse(name, NumberStyles.Integer, CultureInfo.InvariantCulture, out var whole))
        {
            return whole;
        }

        string[] pieces = [name];
        foreach (var separator in new[] { ':', '-', '_', ' ' })
        {
            if (name.Contains(separator, StringComparison.Ordinal))
            {
                pieces = name.Split(separator);
            }
        }

        foreach (var piece in pieces)
        {
            if (int.TryParse(piece, NumberStyles.Integer, CultureInfo.InvariantCulture, out var number))
            {
                return number;
            }
        }

        return 0;
    }

    /// <summary>"Russian" for exactly "russian" or "rus", "English" for any other text.</summary>
    public static Language ParseLanguage(string? language) =>
        language is "russian" or "rus" ? Language.Russian : Language.English;

    /// <summary>The language's code: "ru", "en", or none.</summary>
    public static string? ParseLanguage(Language language) => language switch
    {
        Language.Russian => "ru",
        Language.English => "en",
        _ => null,
    };

    // Interface, screen and world.

    /// <summary>
    /// Where a world position is seen through the main camera, as a point of the rectangle
    /// measured from its centre; (0, 0) without a camera.
    /// </summary>
    public static Vector2 PosInCanvas(RectTransform rectTrans, Vector3 posInWorld)
    {
        if (TouchObjectsController.MainCamera is not { } camera)
        {
            return Vector2.Zero;
        }

        var viewport = camera.WorldToViewportPoint(posInWorld);
        var size = rectTrans.Rect;
        return new Vector2(viewport.x * size.width - size.width * 0.5f, viewport.y * size.height - size.height * 0.5f);
    }

    /// <summary>The world point at the main camera's near plane behind the rectangle's centre; (0, 0, 0) without a camera.</summary>
    public static Vector3 CanvasToWorld(RectTransform rt)
    {
        if (TouchObjectsController.MainCamera is not { } camera)
        {
            return Vector3.Zero;
        }

        var centre = CanvasToScreen(rt);
        var screen = new Vector3(centre.x, centre.y, camera.nearClipPlane);
        var world = camera.ScreenToWorldPoint(screen);
        Log.Info(camera.Name + " screen=" + screen.ToString() + " pos=" + world.ToString());
        return world;
    }

    /// <summary>The main camera's world point under the element's screen position, at depth 0; (0, 0, 0) without a camera.</summary>
    public static Vector3 PosInWorld(RectTransform objInCanvas)
    {
        var screen = PosInScreen(objInCanvas);
        return TouchObjectsController.MainCamera?.ScreenToWorldPoint(new Vector3(screen.x, screen.y, 0f)) ?? Vector3.Zero;
    }

    /// <summary>The local point of the canvas's rectangle under a screen point; (0, 0) when it does not meet the canvas.</summary>
    public static Vector2 ScreenToCanvas(Canvas parentCanvas, Vector3 screenPos) =>
        parentCanvas.RectTransform.ScreenPointToLocalPoint(new Vector2(screenPos.x, screenPos.y), out var local) ? local : Vector2.Zero;

    /// <summary>The centre of the rectangle's lower-left and upper-right world corners; pixels on a canvas over the screen.</summary>
    public static Vector2 CanvasToScreen(RectTransform rectTransform)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rectTransform.GetWorldCorners(corners);
        return new Vector2((corners[0].x + corners[2].x) * 0.5f, (corners[0].y + corners[2].y) * 0.5f);
    }

    public static Vector2 GetPixelPositionOfRect(RectTransform rt) => CanvasToScreen(rt);

    /// <summary>The rectangle from the element's lower-left to its upper-right world corner.</summary>
    public static Rect GetScreenCoordinatesOfCorners(RectTransform uiElement)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        uiElement.GetWorldCorners(corners);
        return new Rect(corners[0].x, corners[0].y, corners[2].x - corners[0].x, corners[2].y - corners[0].y);
    }

    /// <summary>A point of a rectangle scaled from the rectangle's size to the screen's.</summary>
    public static Vector2 PosInScreen(RectTransform rectTrans, Vector2 posInCanvas)
    {
        var size = rectTrans.Rect;
        return new Vector2(posInCanvas.x * App.ScreenWidth / size.width, posInCanvas.y * App.ScreenHeight / size.height);
    }

    /// <summary>The object's position scaled from the nearest canvas at or above it to the screen.</summary>
    public static Vector2 PosInScreen(RectTransform objInCanvas)
    {
        var canvas = Canvas.NearestAbove(objInCanvas.Transform);
        var position = objInCanvas.Transform.Position;
        return PosInScreen(canvas?.RectTransform ?? objInCanvas, new Vector2(position.x, position.y));
    }

    // Scene objects.

    /// <summary>Whether the parent is the object's parent or a further ancestor; an absent parent is reached at the root.</summary>
    public static bool HasParent(GameObject obj, GameObject? parent)
    {
        for (var above = obj.Transform.Parent; ; above = above.Parent)
        {
            if (above is null)
            {
                return parent is null;
            }

            if (above.GameObject == parent)
            {
                return true;
            }
        }
    }

    /// <summary>The first object with the tag below the parent; none when there is none.</summary>
    public static GameObject? FindObjectWithTag(GameObject parent, string tag) =>
        GameObject.FindGameObjectsWithTag(tag).Find(tagged => HasParent(tagged, parent));

    // Geometry in the ground plane.

    /// <summary>
    /// Where two level segments at height 0 cross: the crossing of their lines, and in found
    /// whether it lies on both segments, ends included. Parallel segments give (0, 0, 0), not
    /// found; a segment that is not level gives (0, 0, 0), found only if that point lies on both.
    /// </summary>
    public static Vector3 LinesIntersectionPoint(Vector3 p11, Vector3 p12, Vector3 p21, Vector3 p22, out bool found)
    {
        var d1 = p12 - p11;
        var d2 = p22 - p21;
        if (Vector3.Cross(d2, d1) == Vector3.Zero)
        {
            found = false;
            return Vector3.Zero;
        }

        var candidate = d1.y != 0f || d2.y != 0f ? Vector3.Zero : LevelCrossing(p11, p12, p21, p22, d1, d2);
        found = InBox(candidate, p11, p12) && InBox(candidate, p21, p22);
        return candidate;
    }

    public static (Vector3 Point, bool Found) LinesIntersectionPoint(Vector3 p11, Vector3 p12, Vector3 p21, Vector3 p22)
    {
        var point = LinesIntersectionPoint(p11, p12, p21, p22, out var found);
        return (point, found);
    }

    /// <summary>The same crossing, for points given as they are (their heights are not set to 0).</summary>
    public static (Vector3 Point, bool Found) LinesIntersectionPointXZ(Vector3 p11, Vector3 p12, Vector3 p21, Vector3 p22) =>
        LinesIntersectionPoint(p11, p12, p21, p22);

    public static Vector3 MinPoint(Vector3 p1, Vector3 p2) => new(MathF.Min(p1.x, p2.x), MathF.Min(p1.y, p2.y), MathF.Min(p1.z, p2.z));

    public static Vector3 MaxPoint(Vector3 p1, Vector3 p2) => new(MathF.Max(p1.x, p2.x), MathF.Max(p1.y, p2.y), MathF.Max(p1.z, p2.z));

    /// <summary>Slope and offset of the line through both points in the ground plane (z = k x + b); slope 0 for a line along z.</summary>
    public static (float K, float B) LineParamsY0(Vector3 p1, Vector3 p2)
    {
        var k = p1.x == p2.x ? 0f : (p1.z - p2.z) / (p1.x - p2.x);
        return (k, p1.z - p1.x * k);
    }

    public static Vector3 RotateVector(Vector3 vector, Vector3 euler)
    {
        var yaw = euler.y * Mathf.Deg2Rad;
        return new Vector3(vector.x * MathF.Sin(yaw), vector.y, vector.z * MathF.Cos(yaw));
    }

    [ResetsStaticState]
    internal static void ResetStatics() => audioList = null;

    /// <summary>The form of a unit's plural for a count: 1 as in "день", 2 as in "дня", 3 as in "дней".</summary>
    internal static int PluralForm(int n)
    {
        if (n is >= 5 and <= 20)
        {
            return 3;
        }

        return (n % 10) switch
        {
            1 => 1,
            >= 2 and <= 4 => 2,
            _ => 3,
        };
    }

    private static Vector3 LevelCrossing(Vector3 p11, Vector3 p12, Vector3 p21, Vector3 p22, Vector3 d1, Vector3 d2)
    {
        var k1 = (p12.z - p11.z) / (p12.x - p11.x);
        var b1 = p12.z - p12.x * k1;
        var k2 = (p22.z - p21.z) / (p22.x - p21.x);
        var b2 = p22.z - p22.x * k2;
        float x;
        float z;
        if (d1.x == 0f)
        {
            x = p11.x;
            z = k2 * x + b2;
        }
        else if (d2.x == 0f)
        {
            x = p21.x;
            z = k1 * x + b1;
        }
        else if (d1.z == 0f)
        {
            z = p11.z;
            x = (z - b2) / k2;
        }
        else if (d2.z == 0f)
        {
            z = p21.z;
            x = (z - b1) / k1;
        }
        else
        {
            var a1 = d1.x / d1.z;
            var a2 = d2.x / d2.z;
            z = (p21.x - p11.x + a1 * p11.z - a2 * p21.z) / (a1 - a2);
            x = p11.x + d1.x * (z - p11.z) / d1.z;
        }

        return new Vector3(x, 0f, z);
    }

    /// <summary>Whether the point lies in the box of the two corners, bounds included; a coordinate that is not a number never does.</summary>
    private static bool InBox(Vector3 point, Vector3 a, Vector3 b)
    {
        var min = MinPoint(a, b);
        var max = MaxPoint(a, b);
        return point.x >= min.x && point.x <= max.x
            && point.y >= min.y && point.y <= max.y
            && point.z >= min.z && point.z <= max.z;
    }

    private static string Localized(string key) => RecordLocalization.GetStringLoc(key).getString() ?? string.Empty;

    private static StringBuilder AppendSigned(StringBuilder text, bool negative, long count) =>
        text.Append(negative ? "-" : string.Empty).Append(count.ToString(CultureInfo.InvariantCulture));

    private static void AppendUnit(StringBuilder text, int count, string key, bool shortMode)
    {
        text.Append(Number(count));
        if (!shortMode)
        {
            text.Append(' ');
        }

        text.Append(Localized(key));
    }

    private static string PluralKey(string prefix, int count) => prefix + PluralForm(count).ToString(CultureInfo.InvariantCulture);

    private static (int Days, int Hours, int Minutes, int Seconds) Split(float timeSec)
    {
        var days = (int)MathF.Floor(timeSec / daySecs);
        var rest = timeSec - days * (float)daySecs;
        var hours = (int)MathF.Floor(rest / hourSecs);
        rest -= hours * (float)hourSecs;
        var minutes = (int)MathF.Floor(rest / minSecs);
        rest -= minutes * (float)minSecs;
        return (days, hours, minutes, (int)MathF.Floor(rest));
    }

    private static int CeilSeconds(float seconds) => (int)MathF.Ceiling(seconds);

    private static string Number(int value) => value.ToString(Time.Culture);

    private static string TwoDigits(int value) => value.ToString("D2", Time.Culture);
}
