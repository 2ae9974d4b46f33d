/*
 * Starts the game as a dedicated server in a separate process and checks its console lines and
 * Player.log for the port it was given and the world load.
 */
using System.Globalization;

namespace Zelvaran.App.Tests;

public class DedicatedServerProcessTests
{
    [Fact]
    public void DedicatedServerStartsHeadlessOnItsPortAndLoadsTheWorld()
    {
        using var app = ServerLauncher.Game(out int port);
        string p = port.ToString(CultureInfo.InvariantCulture);
        // Lines are read once, without waiting, so these checks rely on the launcher returning
        // only after the server has printed them.
        Assert.Contains(app.Lines, l => l.Contains("[Bootstrap] Сервер поднят — загружаю мир как глобальную сцену.", StringComparison.Ordinal));
        Assert.Contains(app.Lines, l => l.Contains("Выделенный сервер стартует (порт " + p + ", максимум клиентов 8).", StringComparison.Ordinal));
        Assert.False(app.HasExited, string.Join("\n", app.Lines));
        string log = File.ReadAllText(Path.Combine(app.DataFolder, "Player.log"));
        Assert.Contains("[Net] Сервер запущен, порт " + p + ".", log);
    }
}
