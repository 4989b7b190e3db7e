namespace Yardling.Engine.Platform;

/// <summary>
/// What the system tells of one entry of a folder: its type bits (<see cref="UnixFileCalls"/>
/// gives them as on every Unix: 0x8000 a plain file, 0xA000 a link, ...) and its length.
/// </summary>
internal readonly record struct UnixEntry(int Type, long Size);
