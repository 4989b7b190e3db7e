namespace Yardling.Engine.Snapshot;

/// <summary>
/// The one empty list that every snapshot and difference without entries of a kind holds, so that
/// a frame in which nothing changed costs no lists. Neither is changed once made: they are never added to.
/// </summary>
internal static class NoEntries<T>
{
    public static List<T> List { get; } = [];
}
