using Zelvaran.Networking;

namespace Zelvaran.Tests.Networking;

public class NetworkPortRulesTests
{
    private const ushort Config = NetworkConfig.DefaultPort;
    private const ushort Batch = NetworkSessionService.BatchModePort;

    [Theory]
    // dedicated, override, batch mode → port
    [InlineData(false, -1, false, 7770)]
    [InlineData(false, -1, true, 7790)]
    [InlineData(true, -1, true, 7790)]
    [InlineData(true, 7800, true, 7800)]
    [InlineData(true, 7800, false, 7800)]
    [InlineData(false, 7800, true, 7800)] // a batch host of a test run takes it too, so that two runs never meet
    [InlineData(false, 70000, true, 7790)]
    [InlineData(false, 7800, false, 7800)] // a window's host takes it too, when another program holds 7770
    [InlineData(false, 0, false, 7770)]
    [InlineData(false, 70000, false, 7770)]
    public void APortOptionWinsForEveryServerThenBatchModeThenTheSettings(bool dedicated, int portOverride, bool batch, int expected) =>
        Assert.Equal(expected, NetworkPortRules.Listening(dedicated, portOverride, batch, Config, Batch));

    [Theory]
    // typed port (0 = none), batch mode, loopback → port
    [InlineData(0, false, true, 7770)] // a window's client dials the settings' port, even on this machine
    [InlineData(0, false, false, 7770)]
    [InlineData(0, true, true, 7790)] // a batch client of this machine dials the headless server's port
    [InlineData(0, true, false, 7770)]
    [InlineData(7800, false, true, 7800)]
    [InlineData(7800, true, true, 7800)]
    [InlineData(7800, true, false, 7800)]
    public void ATypedPortWinsElseBatchClientsOfThisMachineDialTheBatchPort(int typed, bool batch, bool loopback, int expected) =>
        Assert.Equal(expected, NetworkPortRules.Client(typed == 0 ? null : (ushort)typed, batch, loopback, Config, Batch));

    [Theory]
    [InlineData("localhost", true)]
    [InlineData("127.0.0.1", true)]
    [InlineData("10.1.2.3", false)]
    public void TheBatchRuleTakesTheLoopbackNameAndAddress(string host, bool batchPort) =>
        Assert.Equal(batchPort ? Batch : Config,
            NetworkPortRules.Client(null, true, NetworkSessionService.IsLoopback(host), Config, Batch));
}
