namespace Yardling.Engine.Net;

/// <summary>What came back: a status and a body, or a transport error (no connection, body too large).</summary>
public sealed record HttpResponseData(int StatusCode, byte[] Body, string? TransportError = null);
