using System.Globalization;

namespace Zelvaran.App.Tests;

/// <summary>What a peer last printed of the quiz studio ("PEER quiz state …"), and the waits on it.</summary>
public sealed class QuizPeerState
{
    public const string Prefix = "PEER quiz state ";
    private readonly Dictionary<string, string> _v;

    private QuizPeerState(string line)
    {
        Line = line;
        _v = ActivityReport.Fields(line);
    }

    public string Line { get; }
    public string Phase => _v["phase"];
    public string Mode => _v["mode"];
    public int Me => Int("me");
    public int Chooser => Int("chooser");
    public int Answerer => Int("answerer");
    public int Presenter => Int("presenter");
    public int[] Seats => Ids("seats");
    public int[] Finalists => Ids("finalists");
    public int FinalTurn => Int("finalturn");
    public int FinalThemes => Int("finalthemes");
    public int Cells => Int("cells");
    public string[] Played => _v["played"].Length == 0 ? Array.Empty<string>() : _v["played"].Split(',');
    public string Pack => _v["pack"];
    public string Playing => _v["playing"];
    public int FalseStarts => Int("falsestarts");
    public int Tones => Int("tones");
    public int Judged => Int("judged");

    /// <summary>The last judgement as "name|1|delta" (blanks as "_").</summary>
    public string Result => _v["result"];

    /// <summary>How many judgement notices this peer heard, and how many of them were right.</summary>
    public string Heard => _v["heard"];

    public int ScoreOf(int clientId)
    {
        foreach (var pair in _v["scores"].Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            var p = pair.Split(':');
            if (int.Parse(p[0], CultureInfo.InvariantCulture) == clientId) return int.Parse(p[1], CultureInfo.InvariantCulture);
        }
        return 0;
    }

    /// <summary>What every peer of one studio must see alike: the game, the board, the seats, the scores and the
    /// judgements (not what is the peer's own).</summary>
    public string Shared => string.Join(" ", new[] { "phase", "mode", "chooser", "answerer", "presenter", "seats", "scores", "cells", "played",
        "auction", "finalturn", "finalists", "finalthemes", "playing", "judged", "result" }.Select(k => k + "=" + _v[k]));

    public override string ToString() => Line;

    private int Int(string key) => int.Parse(_v[key], CultureInfo.InvariantCulture);

    private int[] Ids(string key) => _v[key].Length == 0
        ? Array.Empty<int>()
        : _v[key].Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToArray();

    public static QuizPeerState? Of(AppProcess peer) => peer.LastLine(Prefix) is { } line ? new QuizPeerState(line) : null;

    /// <summary>Waits until the peer's last state satisfies the condition and returns it; fails the test with the
    /// peers' output otherwise.</summary>
    public static QuizPeerState Wait(AppProcess peer, Func<QuizPeerState, bool> condition, TimeSpan timeout, Func<string> dump)
    {
        QuizPeerState? seen = null;
        Assert.True(AvatarWorld.Eventually(() => (seen = Of(peer)) is { } s && condition(s), timeout),
            "last: " + (seen?.Line ?? "none") + "\n" + dump());
        return seen!;
    }

    /// <summary>How many lines of the peer hold the text.</summary>
    public static int Count(AppProcess peer, string text) => peer.Lines.Count(l => l.Contains(text, StringComparison.Ordinal));
}
