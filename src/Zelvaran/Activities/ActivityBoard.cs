/*
 * Writes one activity's name and status into a world text. Update finds the runner if none was
 * configured, waits for the refresh interval and has Build read the runner's state; Build hands
 * plain values to Describe, which chooses the wording and touches no component. Score and ranking
 * texts are only forwarded to RankingText, and Loc supplies the localized phrases. Configure has
 * to supply the text, since Update writes nothing without it.
 */
using System.Globalization;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Rendering;

namespace Zelvaran.Activities;

/// <summary>A world text of one activity: its name and a status line for each state, refreshed a few times a
/// second and assigned only when it changed. Its static functions format times, scores, winners, rankings and
/// stop reasons for the rest of the framework.</summary>
public sealed class ActivityBoard : Component
{
    public const string SecondsUnit = " с";
    public const float DefaultRefreshInterval = 0.1f;
    public const float MinRefreshInterval = 0.02f;

    private ActivityRunner? _runner;
    private WorldText? _text;
    private float _refreshInterval = DefaultRefreshInterval;
    private float _timer;

    public ActivityRunner? Runner => _runner;

    public void Configure(ActivityRunner? runner, WorldText? text, float refreshInterval = DefaultRefreshInterval)
    {
        _runner = runner;
        _text = text;
        // A NaN interval would never hold Update back and an infinite one would always do so, so
        // both become the default 0.1 s. Finite values are raised to at least 0.02 s: 0 gives
        // 0.02.
        _refreshInterval = float.IsFinite(refreshInterval) ? Math.Max(MinRefreshInterval, refreshInterval) : DefaultRefreshInterval;
    }

    public static string IdleText => Loc.T("activity.board.idle");
    public static string LobbyText => Loc.T("activity.board.lobby");
    public static string HostStartText => Loc.T("activity.board.host_start");
    public static string CountdownText => Loc.T("activity.board.countdown");
    public static string RunningText => Loc.T("activity.board.running");
    public static string RunningNoLimitText => Loc.T("activity.board.running_no_limit");
    public static string ResultsText => Loc.T("activity.board.results");
    public static string WinnerText => Loc.T(RankingText.WinnerKey);
    public static string WinnersText => Loc.T(RankingText.WinnersKey);
    public static string LastWinnerText => Loc.T("activity.board.last_winner");
    public static string NoWinnerText => Loc.T(RankingText.NoWinnerKey);
    public static string LeftMark => Loc.T(RankingText.LeftMarkKey);

    public static string FormatTime(float seconds)
    {
        // Rounds up, so the clock reads 0:00 only once no time is left: 59.2 becomes 60 and prints
        // 1:00, 75.1 prints 1:16. Negative and non-finite times print 0:00, and the cap at
        // int.MaxValue keeps the cast in range.
        double up = float.IsFinite(seconds) ? Math.Ceiling(Math.Max(0.0, seconds)) : 0.0;
        long s = (long)Math.Min(up, int.MaxValue);
        return string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}", s / 60, s % 60);
    }

    public static string FormatScore(float score, ScoreFormat format) => RankingText.FormatScore(score, format);

    public static string DescribeWinners(IReadOnlyList<ScoreEntry>? ranking, ScoreFormat format) =>
        RankingText.DescribeWinners(ranking, format);

    public static string DescribeRanking(IReadOnlyList<ScoreEntry>? ranking, ScoreFormat format) =>
        RankingText.DescribeRanking(ranking, format);

    public static string DescribeReason(ActivityStopReason reason) => reason switch
    {
        ActivityStopReason.Finished => Loc.T("activity.reason.finished"),
        ActivityStopReason.TimeUp => Loc.T("activity.reason.time_up"),
        ActivityStopReason.AllPlayersLeft => Loc.T("activity.reason.all_left"),
        ActivityStopReason.Cancelled => Loc.T("activity.reason.cancelled"),
        _ => "—",
    };

    /// <summary>
    /// Only some arguments matter in a given state: showHostHint counts in Lobby, timeLeft in
    /// Countdown and Running, reason in Results, resultLine in Results and Idle. The title always
    /// stands on its own line above the status.
    /// </summary>
    public static string Describe(string title, ActivityState state, int participants, int ready, ActivityRules rules,
        float timeLeft, ActivityStopReason reason, bool showHostHint, string? resultLine)
    {
        string status;
        switch (state)
        {
            case ActivityState.Lobby:
                status = Loc.T("activity.board.lobby", participants, rules.MaxPlayers, rules.MinPlayers, ready);
                if (showHostHint) status += HostStartText;
                break;
            case ActivityState.Countdown:
                status = Loc.T("activity.board.countdown", (int)Math.Ceiling(float.IsFinite(timeLeft) ? timeLeft : 0f));
                break;
            case ActivityState.Running:
                // A MaxDuration of 0 means the round has no time limit, so there is no clock to
                // print.
                status = rules.MaxDuration > 0f ? Loc.T("activity.board.running", FormatTime(timeLeft)) : RunningNoLimitText;
                break;
            case ActivityState.Results:
                status = Loc.T("activity.board.results", DescribeReason(reason));
                if (!string.IsNullOrEmpty(resultLine)) status += "\n" + resultLine;
                break;
            default:
                status = IdleText;
                if (!string.IsNullOrEmpty(resultLine)) status += Loc.T("activity.board.last_winner", resultLine);
                break;
        }
        return title + "\n" + status;
    }

    protected override void Update()
    {
        // Retried each frame until the scene's room yields a runner, which is then kept.
        if (_runner == null && ActivityRoom.RunnerIn(GameObject.Scene?.Name) is { } found) _runner = found;
        var runner = _runner;
        if (runner == null || !IsAlive(runner) || _text == null || !IsAlive(_text)) return;
        _timer += Time.DeltaTime;
        if (_timer < _refreshInterval) return;
        _timer = 0f;
        string text = Build(runner);
        if (_text.Text != text) _text.Text = text;
    }

    /// <summary>This board's text for the runner as this peer sees it now.</summary>
    public static string Build(ActivityRunner runner)
    {
        // A runner that is not spawned on the network is shown as idle and empty with no host
        // hint, whatever its State holds.
        bool spawned = runner.IsNetworkSpawned;
        var state = spawned ? runner.State : ActivityState.Idle;
        bool host = spawned && IsHostPeer(runner);
        // WinnersText is read only where Describe prints it: as the last winner in Idle and as the
        // result line in Results.
        string? result = state is ActivityState.Idle or ActivityState.Results ? runner.WinnersText : null;
        string text = Describe(runner.DisplayName, state, spawned ? runner.Participants.Count : 0, runner.ReadyCount,
            runner.Rules, runner.TimeLeft, runner.LastStopReason, host, result);
        // The pattern takes in both states before the && applies, so the rules need a non-empty
        // text in Idle as well as in Lobby.
        if (state is ActivityState.Idle or ActivityState.Lobby && runner.RulesText.Length > 0)
            text += "\n<size=70%>" + runner.RulesText + "</size>";
        return text;
    }

    /// <summary>The host is a server with a player of its own in this process; a dedicated server has none.</summary>
    public static bool IsHostPeer(ActivityRunner runner)
    {
        var manager = runner.NetworkManager;
        return manager != null && manager.Server.Started && manager.Client.Started && !DedicatedServer.IsDedicated;
    }
}
