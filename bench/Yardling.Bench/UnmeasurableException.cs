namespace Yardling.Bench;

/// <summary>
/// What keeps a run from measuring what it was asked to: an argument it cannot take, a scene the
/// game does not have, no host where it was pointed. The run says it in one line and fails
/// (<see cref="MissingFigures.ExitCode"/>) instead of measuring something else.
/// </summary>
internal sealed class UnmeasurableException(string message) : Exception(message);
