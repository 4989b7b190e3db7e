using System.Net.WebSockets;

namespace Yardling.Web.Pages;

/// <summary>
/// Why the host lets a page go: a close code the page says in the player's language (its words
/// for each code are in page/js/page-words.js), and the reason in English, for the log and for a
/// tool that reads it. The game's own reasons take codes of the range WebSocket leaves to programs.
/// </summary>
internal sealed record PageGoodbye(int Code, string Reason)
{
    public static readonly PageGoodbye PagesFull = new(4001, PageHub.RefusedReason);

    public static readonly PageGoodbye ReadNothing = new(4002, PageHub.StaleReason);

    public static readonly PageGoodbye OtherComputer = new(4003, PageOrigin.OtherComputerReason);

    public static readonly PageGoodbye UnknownHost = new(4004, PageOrigin.UnknownHostReason);

    public static readonly PageGoodbye OtherSite = new(4005, PageOrigin.OtherSiteReason);

    /// <summary>A page that sent one message larger than the host reads: the protocol's own code for it.</summary>
    public static readonly PageGoodbye TooBig = new((int)WebSocketCloseStatus.MessageTooBig, "message too big");

    public WebSocketCloseStatus Status => (WebSocketCloseStatus)Code;
}
