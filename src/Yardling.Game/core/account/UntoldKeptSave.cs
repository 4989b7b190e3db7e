using System.Text;
using Yardling.Engine.Diagnostics;
using Yardling.Engine.Platform;
using Yardling.Game.Core.Store;

namespace Yardling.Game.Core.Accounts;

/// <summary>
/// The note, beside the save file, of an unreadable save put aside that the player has not yet
/// read of. It is written before the save is moved aside and removed once the player has closed
/// the notice, so a start stopped anywhere in between (the host killed, the phone switched off)
/// still tells him at the next start where his old game is.
/// </summary>
internal static class UntoldKeptSave
{
    public static string NoteFileName => Account.FileName + ".untold";

    /// <summary>The note holds a file name; room for the longest the system allows, and more.</summary>
    private const int MaxNoteBytes = 4096;

    private static string KeptPrefix => Account.FileName + Account.BadSaveSuffix;

    private static string NotePath => XMLStoreClass.getPath() + NoteFileName;

    /// <summary>Notes the name the save is about to be kept as; throws an I/O or access error when it cannot.</summary>
    public static void Note(string keptAs) =>
        AtomicFile.Write(NotePath, stream => stream.Write(Encoding.UTF8.GetBytes(keptAs)));

    /// <summary>The noted name while that kept save is there; none else, and a note naming no kept save is removed.</summary>
    public static string? Read()
    {
        string keptAs;
        try
        {
            if (RegularFile.Read(NotePath, MaxNoteBytes, FileLinks.Refused) is not { } note)
            {
                return null;
            }

            keptAs = Encoding.UTF8.GetString(note);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            // Something at the note's name that is no note the game wrote, or cannot be read, tells nothing and is left where it is.
            Log.Warning("Account: " + NoteFileName + " is not read (" + exception.Message + ")");
            return null;
        }

        // The note names a file beside the save, nothing elsewhere.
        if (keptAs.StartsWith(KeptPrefix, StringComparison.Ordinal) && Path.GetFileName(keptAs) == keptAs && File.Exists(XMLStoreClass.getPath() + keptAs))
        {
            return keptAs;
        }

        Forget();
        return null;
    }

    /// <summary>Removes the note; one that cannot be removed only means the player may hear it once more.</summary>
    public static void Forget()
    {
        try
        {
            File.Delete(NotePath);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Account: " + NoteFileName + " cannot be removed (" + exception.Message + ")");
        }
    }
}
