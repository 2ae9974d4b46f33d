using Zelvaran.Networking;

namespace Zelvaran.Tests.Networking;

public class HeadlessPaceTests
{
    [Theory]
    // serving, own client, connections, play driver → unwatched
    [InlineData(true, false, 0, false, true)] // a dedicated server nobody is connected to
    [InlineData(true, false, 1, false, false)] // the first peer's arrival puts it back at the tick rate
    [InlineData(true, false, 8, false, false)]
    [InlineData(true, true, 1, false, false)] // a host plays on it itself
    [InlineData(true, false, 0, true, false)] // a play driver counts the frames it waits
    [InlineData(false, false, 0, false, false)] // not serving yet (booting, a menu) or a client
    [InlineData(false, true, 0, false, false)]
    public void OnlyAServerNobodyIsConnectedToFramesLessOften(bool serving, bool localClient, int connections, bool driver, bool unwatched)
    {
        Assert.Equal(unwatched, HeadlessPace.Unwatched(serving, localClient, connections, driver));
        Assert.Equal(unwatched ? 0.1 : 0.02, HeadlessPace.FrameLength(unwatched), 9);
    }

    [Fact]
    public void NoManagerIsNoServer() => Assert.False(HeadlessPace.Unwatched(null, playDriver: false));
}
