using Zelvaran.Engine;

namespace Zelvaran.App.Tests;

/// <summary>A wait of the tests that step the engine here: it runs for the timeout in the game's own time. On a
/// loaded machine a long frame steps only 0.1 s, and what the game does (a car braking to a stop) takes its game
/// seconds however long the frames are; the wall clock ends it at three times the timeout.</summary>
public static class GameTimeWait
{
    public static bool Until(Action frame, Func<bool> done, TimeSpan timeout)
    {
        var wallEnd = DateTime.UtcNow + 3 * timeout;
        double gameEnd = Time.UnscaledTimeAsDouble + timeout.TotalSeconds;
        while (DateTime.UtcNow < wallEnd && Time.UnscaledTimeAsDouble < gameEnd)
        {
            frame();
            if (done()) return true;
        }
        return false;
    }
}
