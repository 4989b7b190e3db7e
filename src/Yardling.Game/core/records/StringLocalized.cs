using Yardling.Game.Core.Accounts;

namespace Yardling.Game.Core.Records;

/// <summary>One text of the string table in both languages, found by its key or its English text.</summary>
[Serializable]
public class StringLocalized
{
    public string? key;
    public string? en;
    public string? ru;

    /// <summary>The text in the account's language: Russian for Russian, English otherwise; stored texts unchanged.</summary>
    public string? getString() => Account.language == Language.Russian ? ru : en;

    /// <summary>A new row of both texts with the suffix added to each; it has no key.</summary>
    public static StringLocalized Summ(StringLocalized strLoc, string suff) =>
        new() { en = strLoc.en + suff, ru = strLoc.ru + suff };

    /// <summary>A new row of both rows' texts joined, language by language; it has no key.</summary>
    public static StringLocalized Summ(StringLocalized strLoc1, StringLocalized strLoc2) =>
        new() { en = strLoc1.en + strLoc2.en, ru = strLoc1.ru + strLoc2.ru };

    /// <summary>A new array of the English, then the Russian text.</summary>
    public string?[] getStringSet() => [en, ru];

    public override string ToString() => "[" + en + ", " + ru + "]";
}
