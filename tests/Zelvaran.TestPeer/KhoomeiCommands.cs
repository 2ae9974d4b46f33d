using System.Globalization;
using Zelvaran.Activities.Naadym;
using Zelvaran.Engine;

namespace Zelvaran.TestPeer;

/// <summary>The peer's commands for throat singing: presses sent directly (any lane, as a modified client could),
/// a press timed to a note of this peer's own chart, and what this peer makes of the song.
/// <list type="bullet">
/// <item>"khoomei press &lt;lane&gt;": one press now</item>
/// <item>"khoomei hit": a press in the lane of the first note at least 0.4 s ahead of this peer's song time, sent
/// when its song time reaches that note ("PEER khoomei pressed note=…"); every judgement the server sends this peer
/// is printed as "PEER khoomei judged points=… total=…"</item>
/// <item>"khoomei state &lt;tag&gt; [song time]": one "PEER khoomei tag=… playing=… seed=… start=… notes=… chart=… at=…"
/// line; chart is a digest of every note, at lists the notes a singer's field shows at that song time (this peer's
/// own song time when none is given)</item>
/// </list></summary>
public static class KhoomeiCommands
{
    private const float HitLead = 0.4f;
    private static KhoomeiActivity? _subscribed;
    private static KhoomeiChart.Note? _aim;

    private static KhoomeiActivity? Find() => GameObject.FindFirst<KhoomeiActivity>();

    public static void Tick()
    {
        var song = Find();
        if (song == null) return;
        if (!ReferenceEquals(song, _subscribed))
        {
            _subscribed = song;
            song.Judged += points => Console.WriteLine("PEER khoomei judged points=" + points.ToString(CultureInfo.InvariantCulture) +
                                                       " total=" + song.LocalScore.ToString(CultureInfo.InvariantCulture));
        }
        if (_aim is { } aim && song.SongTime >= aim.Time)
        {
            _aim = null;
            song.RequestPress(aim.Lane);
            Console.WriteLine("PEER khoomei pressed note=" + aim + " at=" + F(song.SongTime));
        }
    }

    private static string F(float v) => v.ToString("0.000", CultureInfo.InvariantCulture);

    public static bool Handle(string command)
    {
        string[] w = command.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (w.Length < 2 || w[0] != "khoomei") return false;
        var song = Find();
        if (song == null)
        {
            Console.WriteLine("PEER khoomei none");
            return true;
        }
        switch (w[1])
        {
            case "press" when w.Length == 3 && int.TryParse(w[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out int lane):
                song.RequestPress(lane);
                Console.WriteLine("PEER khoomei press sent=" + lane.ToString(CultureInfo.InvariantCulture));
                return true;
            case "hit" when w.Length == 2:
                float now = song.SongTime;
                _aim = song.Chart.Where(n => n.Time >= now + HitLead).Select(n => (KhoomeiChart.Note?)n).FirstOrDefault();
                Console.WriteLine("PEER khoomei aim=" + (_aim?.ToString() ?? "none"));
                return true;
            case "state" when w.Length is 3 or 4:
                float at = song.SongTime;
                if (w.Length == 4 && !float.TryParse(w[3], NumberStyles.Float, CultureInfo.InvariantCulture, out at)) return false;
                var chart = song.Chart;
                ulong digest = 14695981039346656037UL;
                foreach (var note in chart)
                {
                    digest = (digest ^ (ulong)BitConverter.SingleToInt32Bits(note.Time)) * 1099511628211UL;
                    digest = (digest ^ (ulong)note.Lane) * 1099511628211UL;
                }
                // The notes between the line and the field's top at that time, as the singer's field shows them.
                string shown = string.Join(",", chart.Where(n => n.Time >= at - KhoomeiHud.JudgeSeconds && n.Time <= at + KhoomeiHud.FallSeconds));
                Console.WriteLine("PEER khoomei tag=" + w[2] + " playing=" + song.IsPlaying +
                                  " seed=" + song.Seed.ToString(CultureInfo.InvariantCulture) +
                                  " start=" + song.StartTick.ToString(CultureInfo.InvariantCulture) +
                                  " notes=" + chart.Count.ToString(CultureInfo.InvariantCulture) +
                                  " chart=" + digest.ToString("x16", CultureInfo.InvariantCulture) +
                                  " time=" + F(song.SongTime) + " score=" + song.LocalScore.ToString(CultureInfo.InvariantCulture) +
                                  " at=" + shown);
                return true;
            default:
                return false;
        }
    }
}
