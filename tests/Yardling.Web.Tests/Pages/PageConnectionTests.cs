using System.Net.WebSockets;
using Microsoft.Extensions.Logging.Abstractions;
using Yardling.Web.Pages;

namespace Yardling.Web.Tests.Pages;

public sealed class PageConnectionTests
{
    /// <summary>
    /// The loop lets a stale page go from its own thread while the page's serving may just have
    /// ended and disposed of it: then there is nothing to let go, and nothing is thrown into the
    /// loop's frame, which would cost every other page that frame.
    /// </summary>
    [Fact]
    public void A_page_let_go_just_after_its_serving_ended_is_left_alone()
    {
        using var pair = new SocketPair();
        var page = new PageConnection(1, pair.Host, (_, _) => { }, NullLogger.Instance, () => 0);

        page.Dispose();

        Assert.False(page.Dismiss(PageGoodbye.ReadNothing));
    }
}
