using Zelvaran.Engine;

namespace Zelvaran.Tests;

/// <summary>A wait of the tests that step the engine in-process: it runs for the timeout in the game's own time and
/// never less than the timeout on the wall. On a loaded machine a long frame steps only a fraction of the time it
/// took, and what the game does (a car braking to a stop, a tough sent every few seconds) takes its game seconds
/// however long the frames are; a loop of short fixed steps runs game time ahead of the wall, and what the wall
/// clock paces (sockets, programs, files) keeps its wall seconds. The wall ends it at three times the timeout. Each
/// frame comes before the check, so at least one frame passes.</summary>
public static class GameTimeWait
{
    public static bool Until(Action frame, Func<bool> done, TimeSpan timeout)
    {
        var wallStart = DateTime.UtcNow;
        double gameEnd = Time.UnscaledTimeAsDouble + timeout.TotalSeconds;
        while (true)
        {
            var wall = DateTime.UtcNow - wallStart;
            if (wall >= 3 * timeout || (wall >= timeout && Time.UnscaledTimeAsDouble >= gameEnd)) return false;
            frame();
            if (done()) return true;
        }
    }

    /// <summary>The same wait, with no frame at all when it holds already.</summary>
    public static bool Until(Action frame, Func<bool> done, double seconds) =>
        done() || Until(frame, done, TimeSpan.FromSeconds(seconds));
}
