namespace Zelvaran.App.Tests;

public class DedicatedServerProcessTests
{
    [Fact]
    public void DedicatedServerStartsHeadlessAndKeepsRunningAfterItsStartUpGivesUp()
    {
        using var app = new AppProcess("-batchmode", "-zvr-dedicated");
        // Without a network service the start-up sequence gives up after 15 s and the process idles on.
        Assert.True(app.WaitForLine("[Bootstrap] INetworkService не появился — выделенный сервер не запущен.",
            TimeSpan.FromSeconds(60)), string.Join("\n", app.Lines));
        Thread.Sleep(500);
        Assert.False(app.HasExited, string.Join("\n", app.Lines));
        string log = File.ReadAllText(Path.Combine(app.DataFolder, "Player.log"));
        Assert.Contains("INetworkService не появился", log);
    }
}
