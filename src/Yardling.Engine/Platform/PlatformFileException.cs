namespace Yardling.Engine.Platform;

/// <summary>
/// The system failed under a file's read: its file calls cannot be made here (a library that does
/// not load, a call it lacks) or one of them failed (an I/O error, a permission refused). It says
/// nothing of the file's content, which was never seen: a caller that sets unreadable files aside
/// must not take it for one.
/// </summary>
public sealed class PlatformFileException : IOException
{
    public PlatformFileException(string message, Exception? cause = null)
        : base(message, cause)
    {
    }
}
