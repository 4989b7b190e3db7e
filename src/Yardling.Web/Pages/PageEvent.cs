using System.Text.Json;
using System.Text.Json.Serialization;

namespace Yardling.Web.Pages;

/// <summary>
/// One thing the player did on a page, as the page writes it:
/// <list type="bullet">
/// <item><c>{"type":"screen","width":W,"height":H,"touch":true}</c>: the window's size in CSS pixels and whether it has a touch screen.</item>
/// <item><c>{"type":"down"|"move"|"up"|"cancel","pointer":N,"mouse":false,"x":X,"y":Y,"width":W,"height":H,"time":T,"moves":[{"x":X,"y":Y,"time":T}]}</c>: a finger or the mouse, at window pixels from the top-left corner, with the window's size; when it happened, in milliseconds of the page's clock (none: as it arrives); and for a move, the points it went through on the way, oldest first.</item>
/// <item><c>{"type":"key","code":"ArrowUp","down":true}</c>: a key by its keyboard code.</item>
/// <item><c>{"type":"text","text":"a"}</c>: characters typed.</item>
/// <item><c>{"type":"wheel","notches":N}</c>: the mouse wheel turned N notches, positive away from the player.</item>
/// <item><c>{"type":"read","messages":N}</c>: the page has read N of the host's messages; for its connection, not for the game.</item>
/// <item><c>{"type":"visibility","hidden":true}</c>: the player can no longer see the page (or can again, false); for the hub, not for the game.</item>
/// </list>
/// </summary>
internal sealed record PageEvent
{
    public const string Screen = "screen";
    public const string Down = "down";
    public const string Move = "move";
    public const string Up = "up";
    public const string Cancel = "cancel";
    public const string Key = "key";
    public const string Text = "text";
    public const string Wheel = "wheel";
    public const string MessagesRead = "read";
    public const string Visibility = "visibility";

    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        NumberHandling = JsonNumberHandling.Strict,
    };

    public string Type { get; init; } = string.Empty;

    public int Pointer { get; init; }

    public bool Mouse { get; init; }

    public float X { get; init; }

    public float Y { get; init; }

    public int Width { get; init; }

    public int Height { get; init; }

    public bool Touch { get; init; }

    public float Notches { get; init; }

    public long Messages { get; init; }

    public bool Hidden { get; init; }

    public string? Code { get; init; }

    /// <summary>When the page saw the pointer change, in milliseconds of the page's own clock; none when the page does not say.</summary>
    public double? Time { get; init; }

    /// <summary>The points a move went through before it reached <see cref="X"/>, <see cref="Y"/>, oldest first.</summary>
    public PointerPoint[]? Moves { get; init; }

    /// <summary>Whether a key went down (else up).</summary>
    [JsonPropertyName("down")]
    public bool Pressed { get; init; }

    [JsonPropertyName("text")]
    public string? Characters { get; init; }

    /// <summary>The event in a message, or none when the message is not one.</summary>
    public static PageEvent? Read(ReadOnlySpan<byte> message)
    {
        try
        {
            return JsonSerializer.Deserialize<PageEvent>(message, Options);
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
