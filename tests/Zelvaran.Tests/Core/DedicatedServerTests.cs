using Zelvaran.Core;
using Zelvaran.Engine;

namespace Zelvaran.Tests.Core;

public class DedicatedServerTests : GameTest
{
    [Theory]
    [InlineData("-zvr-dedicated", true)]
    [InlineData("-ZVR-DEDICATED", true)]
    [InlineData("-Zvr-Dedicated", true)]
    [InlineData("-zvr-dedicate", false)]
    [InlineData("zvr-dedicated", false)]
    public void DedicatedFlagIgnoresCase(string arg, bool expected)
    {
        Application.SetCommandLine(new[] { "game", "-batchmode", arg });
        DedicatedServer.ResetForTests();
        Assert.Equal(expected, DedicatedServer.IsDedicated);
    }

    [Theory]
    [InlineData(new[] { "game", "-zvr-port", "7800" }, 7800)]
    [InlineData(new[] { "game", "-ZVR-PORT", "1" }, 1)]
    [InlineData(new[] { "game", "-zvr-port", "65535" }, 65535)]
    [InlineData(new[] { "game", "-zvr-port", "0" }, -1)]
    [InlineData(new[] { "game", "-zvr-port", "70000" }, -1)]
    [InlineData(new[] { "game", "-zvr-port", "port" }, -1)]
    [InlineData(new[] { "game", "-zvr-port", "0", "-zvr-port", "7800" }, 7800)]
    [InlineData(new[] { "game", "-zvr-port", "7801", "-zvr-port", "7800" }, 7801)]
    [InlineData(new[] { "game", "-zvr-port" }, -1)]
    [InlineData(new[] { "game" }, -1)]
    public void ReadPortTakesTheFirstValidPair(string[] args, int expected)
    {
        Assert.Equal(expected, DedicatedServer.ReadPort(args));
    }

    [Fact]
    public void AnswersAreCachedUntilReset()
    {
        Application.SetCommandLine(new[] { "game", "-zvr-port", "7800" });
        DedicatedServer.ResetForTests();
        Assert.Equal(7800, DedicatedServer.PortOverride);
        Application.SetCommandLine(new[] { "game", "-zvr-port", "7900", "-zvr-dedicated" });
        Assert.Equal(7800, DedicatedServer.PortOverride);
        Assert.True(DedicatedServer.IsDedicated); // first read happens now
        DedicatedServer.ResetForTests();
        Assert.Equal(7900, DedicatedServer.PortOverride);
    }

    [Fact]
    public void MobileAnswerIsCachedAndDrivesPlatformFlags()
    {
        int asked = 0;
        PlatformCapabilities.SetMobileDetectorForTests(() => { asked++; return true; });
        Assert.True(PlatformCapabilities.IsMobile);
        Assert.False(PlatformCapabilities.HasSteam);
        Assert.False(PlatformCapabilities.HasVideoTools);
        Assert.Equal(1, asked);
        PlatformCapabilities.SetMobileDetectorForTests(null);
        Assert.False(PlatformCapabilities.IsMobile);
    }
}
