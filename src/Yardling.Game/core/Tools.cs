using Yardling.Game.Core.Accounts;
using System.Globalization;
using Yardling.Engine.Audio;
using Yardling.Engine.Content;
using Yardling.Engine.Diagnostics;
using Yardling.Engine.Core;
using Yardling.Engine.Routines;
using Yardling.Engine.Timing;
using Yardling.Game.Core.Records;

namespace Yardling.Game.Core;

/// <summary>
/// Small helpers shared by the whole game: sounds that do not repeat within a quarter of a
/// second, the delayed call, texts of money, distances and
/// durations with localized units, conversions between the interface and the screen, the
/// crossing of two segments in the ground plane and the parsing of language names.
/// </summary>
public static partial class Tools
{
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

    [ResetsStaticState]
    internal static void ResetStatics() => audioList = null;
}
