namespace Yardling.Testing;

/// <summary>A condition a test waited for did not come within its time limit.</summary>
public sealed class RunTimeoutException : Exception
{
    public RunTimeoutException(string message)
        : base(message)
    {
    }

    public RunTimeoutException()
    {
    }

    public RunTimeoutException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
