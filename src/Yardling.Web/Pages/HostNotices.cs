using System.Text.Json;

namespace Yardling.Web.Pages;

/// <summary>The host's messages to the pages besides frames: <c>{"open":"https://..."}</c> and <c>{"quit":true}</c>.</summary>
internal static class HostNotices
{
    private static readonly JsonSerializerOptions NoticeOptions = new() { PropertyNamingPolicy = JsonNamingPolicy.CamelCase };

    public static string Quit { get; } = JsonSerializer.Serialize(new QuitNotice(true), NoticeOptions);

    public static string Open(string url) => JsonSerializer.Serialize(new OpenNotice(url), NoticeOptions);

    private sealed record OpenNotice(string Open);

    private sealed record QuitNotice(bool Quit);
}
