/*
 * Picks the board's text from the player's state, testing the cases in order so that the first
 * that applies hides the later ones.
 */
using System.Globalization;
using Zelvaran.Core;

namespace Zelvaran.Stadium;

/// <summary>What the stadium's music boards say about this peer's player.</summary>
public static class StadiumBoardText
{
    /// <summary>
    /// Halves go to the even number: 0.125 gives 12.5 and so 12. StadiumMusic compares this
    /// percentage to decide whether the text needs remaking.
    /// </summary>
    public static int Percent(float volume) => (int)MathF.Round(volume * 100f, MidpointRounding.ToEven);

    public static string For(string track, string title, bool hasTracks, bool missing, bool failed, bool prepared, bool playing, float volume)
    {
        if (string.IsNullOrEmpty(track)) return Loc.T(hasTracks ? "stadium.idle" : "stadium.notracks");
        if (missing) return Loc.T("stadium.nofile") + "\n" + track;
        if (failed) return Loc.T("stadium.failed");
        if (!prepared) return Loc.T("stadium.loading");
        string head = playing ? "♪ " : Loc.T("stadium.paused") + ": ";
        return head + title + "\n" + Loc.T("stadium.volume") + " " + Percent(volume).ToString(CultureInfo.InvariantCulture) + "%";
    }
}
