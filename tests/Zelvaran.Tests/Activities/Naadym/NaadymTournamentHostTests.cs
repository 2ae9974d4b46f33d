/*
 * Builds a small world with one timed activity and a tournament that watches it, then plays two
 * rounds on a real host. The first round is cancelled and must leave the standings untouched; the
 * second is finished and must be counted once. Both go through the runner's server calls, and the
 * results are read back from the tournament's event count, its table and the drawn board text.
 */
using Zelvaran.Activities;
using Zelvaran.Activities.Naadym;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Net;

namespace Zelvaran.Tests.Activities.Naadym;

/// <summary>The standings on a real host, watching the timed walk as a festival contest, with the board text drawn.</summary>
public sealed class NaadymTournamentHostTests : ActivityHostTest
{
    private const string SceneName = "NaadymHostWorld";
    private ActivityRunner _runner = null!;
    private NaadymTournament _tournament = null!;

    public NaadymTournamentHostTests() : base(9481)
    {
        SceneRegistry.Register(SceneName, _ =>
        {
            var runner = WorldNewActivities.BuildTimed(null, new ActivityConfig(displayName: "Walk", minPlayers: 1, maxPlayers: 8,
                countdownTime: 0.1f, maxDuration: 60f, resultsTime: 0.5f));
            // The second slot is null, so the tournament is also built with a gap in its runner
            // list.
            WorldNewNaadym.BuildTournament(null, new ActivityRunner?[] { runner, null }, null);
        });
    }

    [Fact]
    public void AFinishedRoundAddsItsRankingOnceAndACancelledOneNothing()
    {
        Loc.Folder = Path.Combine(PackagedContent.EffectiveRoot, Loc.FolderName);
        Loc.Reload();
        Loc.SetLanguage("en");
        StartHost();
        LoadGlobal(SceneName);
        // The fields are assigned inside the condition, so each poll looks again until the scene's
        // objects exist and are initialised.
        Assert.True(StepUntil(() =>
            (_tournament = GameObject.FindFirst<NaadymTournament>()!) is { IsServerInitialized: true, IsClientInitialized: true } &&
            (_runner = GameObject.Find(WorldNewActivities.TimedObjectName)!.GetComponent<ActivityRunner>()!) is { IsServerInitialized: true }));
        Assert.True(StepUntil(() => _tournament.ShownText.EndsWith("Nobody has competed yet", StringComparison.Ordinal)));
        SpawnOwnAvatar(WorldNewActivities.TimedReturnPoint);

        Assert.True(_runner.ServerJoin(Me));
        Assert.True(_runner.ServerRequestStart());
        Assert.True(StepUntil(() => _runner.State == ActivityState.Running));
        _runner.ServerCancel();
        Assert.True(StepUntil(() => _runner.State == ActivityState.Idle));
        // A few more frames after Idle give a wrongly counted cancel time to show up.
        Frames(3);
        Assert.Equal(0, _tournament.EventsPlayed);

        Assert.True(_runner.ServerJoin(Me));
        Assert.True(_runner.ServerRequestStart());
        Assert.True(StepUntil(() => _runner.State == ActivityState.Running));
        _runner.ServerFinishNow();
        Assert.True(StepUntil(() => _tournament.EventsPlayed == 1));
        // Sixty frames span the end of the round, where a second count of the same ranking would
        // appear.
        Frames(60);
        Assert.Equal(1, _tournament.EventsPlayed);
        string name = _runner.Ranking[0].Name;
        // One row holds name, points and wins, split by tabs: the sole player comes first and gets
        // 5 points and 1 win.
        Assert.Equal(name + "\t5\t1\n", _tournament.Table);
        Assert.True(StepUntil(() => _tournament.ShownText.Contains("1. " + name + " — 5 pts, wins: 1")));
        Assert.Contains(Logged, l => l.Text.StartsWith("[Activity] Наадым: зачёт после 1 мини-игр:\n", StringComparison.Ordinal));
    }
}
