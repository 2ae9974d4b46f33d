/*
 * Turns a text command into a console line about the world's hour, season and doors, or into a
 * request to change the season. Handle matches the first word and the word count, and Report looks
 * the objects up afresh on each call, so no state is kept between commands.
 */
using System.Globalization;
using Zelvaran.Engine;
using Zelvaran.World.DayNight;
using Zelvaran.World.Doors;
using Zelvaran.World.Seasons;

namespace Zelvaran.TestPeer;

/// <summary>The peer's commands on the world's life.
/// <list type="bullet">
/// <item>"world &lt;tag&gt;": one "PEER world tag=… hour=… winter=… doors=…" line (door fractions in plan order)</item>
/// <item>"season": asks for the other season, as the season stone does</item>
/// </list></summary>
public sealed class WorldCommands
{
    /// <summary>
    /// Returns true once the command's form matches, even if no season exists; false leaves the
    /// command unhandled.
    /// </summary>
    public bool Handle(string command)
    {
        string[] w = command.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (w.Length == 0) return false;
        switch (w[0])
        {
            // A bare "world" reports under the tag "-", while "world a b" has three words and
            // falls to the default.
            case "world" when w.Length <= 2:
                Report(w.Length == 2 ? w[1] : "-");
                return true;
            case "season" when w.Length == 1:
                var season = GameObject.FindFirst<WorldSeason>();
                if (season == null) Console.WriteLine("PEER season none");
                else
                {
                    season.RequestToggle();
                    // CanToggle is read after the request, so the line shows its value from then,
                    // not from before asking.
                    Console.WriteLine("PEER season asked can=" + season.CanToggle);
                }
                return true;
            default:
                return false;
        }
    }

    private static void Report(string tag)
    {
        var clock = GameObject.FindFirst<DayNightCycle>();
        var season = GameObject.FindFirst<WorldSeason>();
        // Ordinal name order keeps the list independent of search order and culture; "D10" comes
        // before "D2".
        var doors = GameObject.FindAll<AutoDoor>().OrderBy(d => d.GameObject.Name, StringComparer.Ordinal)
            .Select(d => d.GameObject.Name + ":" + d.Fraction.ToString("0.00", CultureInfo.InvariantCulture));
        Console.WriteLine("PEER world tag=" + tag +
                          " hour=" + (clock != null ? clock.Hour.ToString("0.0000", CultureInfo.InvariantCulture) : "none") +
                          " winter=" + (season?.IsWinter.ToString() ?? "none") +
                          " dressed=" + (season?.Look.AppliedWinter.ToString() ?? "none") +
                          " doors=" + string.Join(",", doors));
    }
}
