/*
 * Checks the WorldNew scene and its texts as a running host sees them. Two tests load the real
 * scene through HostTest, find the one runner with the timed walk's id, wait until both its server
 * and client sides are initialized, and then compare names, positions and rules with fixed
 * numbers. The remaining test needs no scene: it reads the packaged language files directly and
 * then through Loc. The expected coordinates are in world space, so moving an object in the scene
 * means changing them here too.
 */
using System.Numerics;
using Zelvaran.Activities;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Net;
using Zelvaran.Scenes;
using Zelvaran.Tests.Networking;
using Zelvaran.World.Town;

namespace Zelvaran.Tests.Activities;

public sealed class WorldNewActivitiesTests : HostTest
{
    [Fact]
    public void The_hub_holds_the_timed_walk_at_the_park_track_with_its_start_line_and_way_back()
    {
        GameScenes.RegisterAll();
        StartHost();
        LoadGlobal(SceneNames.WorldNew);
        var runner = Assert.Single(ActivityRunner.All, r => r.ActivityId == TimedTestActivity.ActivityId);
        // The host is server and client at once, and the two sides may become ready on different
        // frames. The arena, rules and state are read only after both are.
        Assert.True(StepUntil(() => runner.IsServerInitialized && runner.IsClientInitialized));
        Assert.Equal(WorldNewActivities.TimedObjectName, runner.GameObject.Name);
        Assert.Equal("Activity_test.timed", runner.GameObject.Name);
        Assert.Equal(TownGroups.Activities, runner.Transform.Parent!.GameObject.Name);
        Assert.Equal(new Vector3(35f, 0f, -66f), runner.Transform.Position);
        Assert.NotNull(runner.GetComponent<NetworkObject>());
        Assert.Equal("test.timed", runner.ActivityId);
        Assert.IsType<TimedTestActivity>(runner.Activity);

        var points = runner.Arena.ArenaPoints;
        // Eight points in a row along x, 2 m apart: i = 0 gives x = 14 and i = 7 gives x = 28. The
        // sequences are compared in order, so the same points in another order fail.
        Assert.Equal(Enumerable.Range(0, 8).Select(i => new Vector3(14f + 2f * i, 1f, -54f)), points.Select(p => p.Position));
        Assert.All(points, p => Assert.Equal(90f, MathEx.ToEuler(p.Rotation).Y, 2));
        Assert.Equal(new Vector3(35f, 1f, -48f), runner.ReturnPoint!.Position);
        Assert.Equal(1.5f, runner.Arena.ReturnSpread);

        var rules = runner.Rules;
        Assert.Equal((1, 8, 5f, 60f, 6f), (rules.MinPlayers, rules.MaxPlayers, rules.CountdownTime, rules.MaxDuration, rules.ResultsTime));
        Assert.Equal((8, false, ScoreOrder.HigherWins, ScoreFormat.Points),
            (runner.MaxSpectators, runner.ComingSoon, runner.Config!.ScoreOrder, runner.Config.ScoreFormat));
        Assert.Equal(ActivityState.Idle, runner.State);
        Assert.DoesNotContain(Logged, l => l.Kind is LogKind.Error or LogKind.Exception);
    }

    [Theory]
    [InlineData("ru")]
    [InlineData("en")]
    public void Every_text_of_the_timed_walk_and_of_the_announcements_has_its_line(string language)
    {
        string path = Path.Combine(PackagedContent.EffectiveRoot, Loc.FolderName, language + ".lang");
        // The table is parsed from the file itself, so a missing key is found per language before
        // Loc is involved. The display name's key comes from the config by cutting off its first
        // character, the "@" asserted further down.
        var table = LocTable.Parse(File.ReadAllText(path));
        foreach (string key in new[]
                 {
                     ActivityChat.SignupKey, ActivityChat.CountdownKey, ActivityChat.StartedKey, ActivityChat.ResultsKey,
                     ActivityChat.NoWinnerKey, RankingText.WinnerKey, RankingText.WinnersKey, RankingText.NoWinnerKey,
                     RankingText.LeftMarkKey, WorldNewActivities.TimedConfig().DisplayNameRaw[1..],
                     "activity.test_timed.rules", "activity.test_timed.goal", "activity.test_timed.controls",
                     "activity.test_timed.win",
                 })
            Assert.True(table.TryGet(key, out var text) && text.Length > 0, key);

        // The config's texts are keys, each read in the client's own language.
        Loc.Folder = Path.GetDirectoryName(path)!;
        // The folder has just been changed, so the tables are read again before a language is
        // chosen, and the config's texts are read after both steps.
        Loc.Reload();
        Loc.SetLanguage(language);
        var c = WorldNewActivities.TimedConfig();
        Assert.StartsWith("@", c.DisplayNameRaw);
        foreach (string shown in new[] { c.DisplayName, c.RulesText, c.GoalText, c.ControlsText, c.WinText })
        {
            Assert.NotEmpty(shown);
            // A text that is not empty can still be an unresolved key in brackets, so both
            // conditions are checked.
            Assert.DoesNotContain("[activity.", shown);
        }
        Assert.DoesNotContain(Logged, l => l.Text.StartsWith("[Loc]", StringComparison.Ordinal));
    }

    [Fact]
    public void The_timed_walk_has_its_pad_and_board_and_the_house_board_lists_it()
    {
        GameScenes.RegisterAll();
        StartHost();
        LoadGlobal(SceneNames.WorldNew);
        var runner = Assert.Single(ActivityRunner.All, r => r.ActivityId == TimedTestActivity.ActivityId);
        Assert.True(StepUntil(() => runner.IsServerInitialized && runner.IsClientInitialized));
        var zone = GameObject.Find("Zone_test.timed")!.GetComponent<ActivityZone>()!;
        Assert.Same(runner, zone.Runner);
        Assert.Equal(new Vector3(46f, 0f, -48f), zone.Transform.Position);
        // This point lies 1.5 m from the pad's centre on both x and z. The one below is 11 m away
        // at the activity's return point, so players sent back do not land on the pad.
        Assert.True(zone.Contains(new Vector3(47.5f, 1f, -46.5f)));
        Assert.False(zone.Contains(new Vector3(35f, 1f, -48f)));
        var board = runner.GetComponentInChildren<ActivityBoard>()!;
        Assert.Same(runner, board.Runner);
        var house = GameObject.Find("ActivityHouseBoard")!.GetComponent<Zelvaran.Engine.Rendering.WorldText>()!;
        // The log pool comes before the timed walk in the town's order.
        var log = Assert.Single(ActivityRunner.All, r => r.ActivityId == "log");
        // The board's text is filled in over frames, so it is polled. The log entry has to open
        // the text, while the timed walk has to follow a line break, which together pin their
        // order.
        Assert.True(StepUntil(() => house.Text.StartsWith("<b>" + log.DisplayName + "</b>  ", StringComparison.Ordinal) &&
                                    house.Text.Contains("\n<b>" + runner.DisplayName + "</b>  ", StringComparison.Ordinal)));
    }
}
