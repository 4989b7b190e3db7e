namespace Yardling.Engine.Snapshot;

/// <summary>
/// The one empty list that every difference without entries of a kind holds, so that a frame in
/// which nothing changed costs no lists. A difference is not changed once made: it is never added to.
/// </summary>
internal static class NoEntries<T>
{
    public static List<T> List { get; } = [];
}
