namespace Yardling.Engine.Net;

/// <summary>What a transport is asked to send: a GET, or a POST of form fields.</summary>
public sealed record HttpRequestData(string Method, string Url, IReadOnlyDictionary<string, string>? Form, long MaxBytes);
