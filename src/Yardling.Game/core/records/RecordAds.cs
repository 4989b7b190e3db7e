/*
 * Wraps the ad entries for serialization; its text joins theirs, or reads {[null]} without an
 * array.
 */
namespace Yardling.Game.Core.Records;

/// <summary>The downloaded ads list.</summary>
[Serializable]
public class RecordAds
{
    public RecordAdsData[]? ads;

    public override string ToString() =>
        "{[" + (ads is null ? "null" : string.Join(", ", ads.Select(entry => entry.ToString()))) + "]}";
}
