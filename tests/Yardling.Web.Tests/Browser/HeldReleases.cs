namespace Yardling.Web.Tests.Browser;

/// <summary>
/// Scripts that make a page's connection hold a release back on its way to the game, as a busy
/// page or a network that holds one packet back does: from a pointer's release on, what the page
/// sends waits, in its order, while the finger's own times stay as the browser saw them.
/// </summary>
internal static class HeldReleases
{
    /// <summary>Holds every release until <c>letHeldGo()</c> is called.</summary>
    public const string UntilLetGo =
        """
        (() => {
          const send = WebSocket.prototype.send;
          const held = [];
          window.letHeldGo = () => { for (const [socket, data] of held.splice(0)) send.call(socket, data); };
          WebSocket.prototype.send = function (data) {
            if (held.length > 0 || (typeof data === 'string' && data.startsWith('{"type":"up"'))) {
              held.push([this, data]);
              return;
            }
            return send.call(this, data);
          };
        })()
        """;

    /// <summary>Holds every release for 0.7 s, longer than a tap lasts, until <see cref="NoLonger"/>.</summary>
    public const string ForLongerThanATap =
        """
        (() => {
          const send = WebSocket.prototype.send;
          const held = [];
          window.holdingReleases = true;
          WebSocket.prototype.send = function (data) {
            if (held.length > 0 || (window.holdingReleases && typeof data === 'string' && data.startsWith('{"type":"up"'))) {
              if (held.length === 0) {
                setTimeout(() => { for (const [socket, message] of held.splice(0)) send.call(socket, message); }, 700);
              }
              held.push([this, data]);
              return;
            }
            return send.call(this, data);
          };
        })()
        """;

    /// <summary>Ends the holding of <see cref="ForLongerThanATap"/> once what it holds has gone on.</summary>
    public const string NoLonger = "window.holdingReleases = false";
}
