namespace Zelvaran.App.Tests;

public class DedicatedServerProcessTests
{
    [Fact]
    public void DedicatedServerStartsHeadlessOnItsPortAndLoadsTheWorld()
    {
        Assert.True(SessionEndToEndTests.WaitForFreePort(7795, TimeSpan.FromSeconds(90)), "port 7795 stays taken");
        using var app = new AppProcess("-batchmode", "-zvr-dedicated", "-zvr-port", "7795");
        Assert.True(app.WaitForLine("[Bootstrap] Сервер поднят — загружаю мир как глобальную сцену.", TimeSpan.FromSeconds(60)),
            string.Join("\n", app.Lines));
        Assert.True(app.WaitForLine("[Net] Сцена загружена: WorldNew", TimeSpan.FromSeconds(60)), string.Join("\n", app.Lines));
        Assert.Contains(app.Lines, l => l.Contains("Выделенный сервер стартует (порт 7795, максимум клиентов 8).", StringComparison.Ordinal));
        Assert.False(app.HasExited, string.Join("\n", app.Lines));
        string log = File.ReadAllText(Path.Combine(app.DataFolder, "Player.log"));
        Assert.Contains("[Net] Сервер запущен, порт 7795.", log);
    }
}
