/*
 * Checks the activity views as the game's own town scene sets them up, and the texts they rely on.
 * The first test starts a host in the real world scene, finds the timed activity by its id, joins
 * the host's player and follows him through HUD and board. The second reads each language file
 * from disk and looks up the keys without a host.
 */
using Zelvaran.Activities;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Rendering;
using Zelvaran.Tests.Networking;

namespace Zelvaran.Tests.Activities;

public sealed class ActivityViewsTownTests : HostTest
{
    [Fact]
    public void The_timed_walk_in_the_town_has_its_hud_results_view_and_board_and_the_host_sees_them_on_joining()
    {
        // Loaded before the scenes so that captions come from the packaged texts, which the
        // asserts look up through the same Loc calls.
        Loc.Folder = Path.Combine(PackagedContent.EffectiveRoot, Loc.FolderName);
        Loc.Reload();
        Loc.SetLanguage("en");
        GameScenes.RegisterAll();
        StartHost();
        LoadGlobal(SceneNames.WorldNew);
        var runner = Assert.Single(ActivityRunner.All, r => r.ActivityId == TimedTestActivity.ActivityId);
        Assert.True(StepUntil(() => runner.IsServerInitialized && runner.IsClientInitialized));
        var hud = runner.GetComponent<ActivityHud>()!;
        var results = runner.GetComponent<ActivityResultsView>()!;
        Assert.Same(runner, hud.Runner);
        Assert.Same(runner, results.Runner);
        // The board is not looked for on the runner's object but among all boards, by the runner
        // it refers to; Single fails if none or several point to it.
        var board = GameObject.FindAll<ActivityBoard>().Single(b => ReferenceEquals(b.Runner, runner));

        Assert.True(runner.ServerJoin(Manager.Server.LocalConnection!.ClientId));
        Assert.True(StepUntil(() => hud.IsShown));
        Assert.Equal(Loc.T("activity.test_timed.name").ToUpperInvariant(), hud.TitleText);
        // The arguments read as one signed up, eight places and nobody ready.
        Assert.Equal(Loc.T("activity.hud.lobby", 1, 8, 0), hud.StageText);
        Assert.True(StepUntil(() => board.GetComponent<WorldText>()!.Text.Contains("1", StringComparison.Ordinal) &&
                                    board.GetComponent<WorldText>()!.Text.StartsWith(runner.DisplayName + "\n", StringComparison.Ordinal)));
        // Comes last so that it covers loading, joining and drawing; an error logged on the way
        // fails the test even if the views look right.
        Assert.DoesNotContain(Logged, l => l.Kind is LogKind.Error or LogKind.Exception);
    }

    [Theory]
    [InlineData("ru")]
    [InlineData("en")]
    public void Every_text_of_the_hud_and_the_results_view_has_its_line(string language)
    {
        string path = Path.Combine(PackagedContent.EffectiveRoot, Loc.FolderName, language + ".lang");
        // Parsed directly, so a line missing in one language cannot be covered by another. An
        // empty text counts as missing too, and the key is the failure message.
        var table = LocTable.Parse(File.ReadAllText(path));
        foreach (string key in new[]
                 {
                     "activity.hud.lobby", "activity.hud.ready_hint", "activity.hud.ready_done", "activity.hud.countdown",
                     "activity.hud.running", "activity.hud.results", "activity.hud.eliminated", "activity.hud.spectating",
                     "activity.hud.leaving", "activity.hud.cancelling", "activity.hud.leave_hold", "activity.hud.cancel_hold",
                     "results.live_title", "results.title", "results.how_scored", "results.most_falls_line",
                     "results.rematch", "results.rematch_voted", "ui.results.again", "ui.results.voted", "ui.results.close",
                 })
            Assert.True(table.TryGet(key, out var text) && text.Length > 0, key);
    }
}
