namespace Yardling.Web;

/// <summary>The host cannot start as it was told; the message says why, and what to do, in one line.</summary>
internal sealed class HostStartException(string message, Exception? inner = null) : Exception(message, inner);
