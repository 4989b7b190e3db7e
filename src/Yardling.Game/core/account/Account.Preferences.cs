using Yardling.Engine.Platform;
using Yardling.Game.Core.Records;

namespace Yardling.Game.Core.Accounts;

/// <summary>
/// Language, music, sound and the rest of the player's preferences and counters.
/// </summary>
public static partial class Account
{
    public static void SetLanguage(Language language)
    {
        Current.language = language;
        onLanguageChanged?.Invoke(language);
    }

    /// <summary>The device's language: Belarusian, Russian and Ukrainian read Russian, every other English.</summary>
    public static Language GetSystemLanguage() =>
        App.Services.SystemCulture.TwoLetterISOLanguageName is "be" or "ru" or "uk" ? Language.Russian : Language.English;

    public static bool GetMusicState() => Current.musicOn;

    public static void SetMusicState(bool on) => Current.musicOn = on;

    public static bool GetSoundState() => Current.soundOn;

    public static void SetSoundState(bool on) => Current.soundOn = on;

    public static int GetScore() => Current.score;

    public static void AddScore(int count) => Current.score += count;

    public static bool GetXK() => Current.xk;

    public static float GetLastZoom() => Current.last_zoom;

    public static bool IsHelpRequired() => ActionCompleteDelay > help_required_delay;
}
