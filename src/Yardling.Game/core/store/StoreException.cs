namespace Yardling.Game.Core.Store;

/// <summary>A record could not be written to its file; the cause is the inner exception.</summary>
public sealed class StoreException : Exception
{
    public StoreException()
    {
    }

    public StoreException(string message)
        : base(message)
    {
    }

    public StoreException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
