using System.Text.Json;

namespace Yardling.Web.Pages;

/// <summary>
/// The host's messages to the pages besides frames: <c>{"open":"https://..."}</c>, <c>{"quit":true}</c>
/// and <c>{"keyboard":{"open":true,"multiLine":false}}</c> (the game starts or stops taking typed text).
/// </summary>
internal static class HostNotices
{
    private static readonly JsonSerializerOptions NoticeOptions = new() { PropertyNamingPolicy = JsonNamingPolicy.CamelCase };

    public static string Quit { get; } = JsonSerializer.Serialize(new QuitNotice(true), NoticeOptions);

    public static string Open(string url) => JsonSerializer.Serialize(new OpenNotice(url), NoticeOptions);

    public static string Keyboard(bool open, bool multiLine) => JsonSerializer.Serialize(new KeyboardNotice(new KeyboardState(open, multiLine)), NoticeOptions);

    private sealed record OpenNotice(string Open);

    private sealed record KeyboardNotice(KeyboardState Keyboard);

    private sealed record KeyboardState(bool Open, bool MultiLine);

    private sealed record QuitNotice(bool Quit);
}
