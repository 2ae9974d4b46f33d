using Zelvaran.Core;

namespace Zelvaran.Cinema;

/// <summary>The seated viewer's texts: the volume in percent, the time line under the title, the progress share
/// and the key help.</summary>
public static class CinemaSeatText
{
    /// <summary>A volume 0..1 in whole percent, halves to the even neighbour.</summary>
    public static int Percent(float volume) => (int)MathF.Round(volume * 100f, MidpointRounding.ToEven);

    /// <summary>The position, then " / " and the length when it is known, then " · " and the paused word.</summary>
    public static string Time(float position, float length, bool paused)
    {
        string text = CinemaResume.Format(position);
        if (length > 0f) text += " / " + CinemaResume.Format(length);
        if (paused) text += " · " + Loc.T("cinema.hud.paused");
        return text;
    }

    public static string NowLine(string title, string time) => title + "\n<size=75%>" + time + "</size>";

    public static float Progress(float position, float length) =>
        length > 0f && float.IsFinite(position) ? Math.Clamp(position / length, 0f, 1f) : 0f;

    public static string Keys(bool host, int percent, bool hasSource)
    {
        string text = Loc.T(host ? "cinema.keys.host" : "cinema.keys.guest", percent);
        if (!hasSource) text += "\n" + Loc.T(host ? "cinema.keys.youtube" : "cinema.keys.hostpicks");
        return text;
    }
}
