/*
 * Marks a failure that EngineHarness.Step has already named, so an enclosing Step passes it on
 * unwrapped.
 */
namespace Yardling.Testing;

public sealed class StepFailedException : Exception
{
    public StepFailedException(string message, Exception innerException)
        : base(message, innerException)
    {
    }

    public StepFailedException()
    {
    }

    public StepFailedException(string message)
        : base(message)
    {
    }
}
