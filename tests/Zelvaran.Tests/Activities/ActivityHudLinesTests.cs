/*
 * Checks the lines a player sees on the HUD during an activity: whether it shows at all, the stage
 * line, the line below it and the hint for the held keys. The functions are static and get the
 * state and the player's role as plain values, so no activity has to run. The constructor loads
 * the packaged texts and selects English; the key hint test then switches the language itself.
 */
using Zelvaran.Activities;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.UiKit;

namespace Zelvaran.Tests.Activities;

public sealed class ActivityHudLinesTests : GameTest
{
    public ActivityHudLinesTests()
    {
        Loc.Folder = Path.Combine(PackagedContent.EffectiveRoot, Loc.FolderName);
        Loc.Reload();
        Loc.SetLanguage("en");
    }

    /// <summary>
    /// Participants and spectators see the HUD in any state but idle. A host who is neither sees it
    /// only during the countdown and the running game, when he may want to cancel, and being both
    /// host and participant doesn't help in idle.
    /// </summary>
    [Theory]
    [InlineData(ActivityState.Idle, true, false, true, false)]
    [InlineData(ActivityState.Lobby, true, false, false, true)]
    [InlineData(ActivityState.Results, false, true, false, true)]
    [InlineData(ActivityState.Lobby, false, false, true, false)]
    [InlineData(ActivityState.Countdown, false, false, true, true)]
    [InlineData(ActivityState.Running, false, false, true, true)]
    [InlineData(ActivityState.Running, false, false, false, false)]
    [InlineData(ActivityState.Results, false, false, true, false)]
    public void The_hud_shows_for_members_outside_idle_and_for_the_host_while_playing(ActivityState state,
        bool participant, bool spectator, bool host, bool shown) =>
        Assert.Equal(shown, ActivityHudLines.IsShown(state, participant, spectator, host));

    /// <summary>
    /// The numbers are the same in each row: 2 of 8 signed up, 1 ready, 2.1 s left, which rounds up
    /// to 3. Running shows the clock only if the maximum duration is above zero.
    /// </summary>
    [Theory]
    [InlineData(ActivityState.Lobby, 30f, "Signed up 2 of 8, ready 1")]
    [InlineData(ActivityState.Countdown, 30f, "Starting in 3")]
    [InlineData(ActivityState.Running, 30f, "0:03")]
    [InlineData(ActivityState.Running, 0f, "Game on")]
    [InlineData(ActivityState.Results, 30f, "Results")]
    [InlineData(ActivityState.Idle, 30f, "")]
    public void Stage_lines_by_state(ActivityState state, float maxDuration, string text) =>
        Assert.Equal(text, ActivityHudLines.Stage(state, 2, 8, 1, 2.1f, maxDuration));

    /// <summary>
    /// An empty key stands for an empty line. The ready flag matters only in the lobby, so a ready
    /// player gets nothing in the countdown, and a spectator is told that he is watching only once
    /// the game runs.
    /// </summary>
    [Theory]
    [InlineData(ActivityState.Lobby, true, false, false, false, "activity.hud.ready_hint")]
    [InlineData(ActivityState.Lobby, true, false, true, false, "activity.hud.ready_done")]
    [InlineData(ActivityState.Lobby, false, true, false, false, "")]
    [InlineData(ActivityState.Countdown, true, false, true, false, "")]
    [InlineData(ActivityState.Running, true, false, false, true, "activity.hud.eliminated")]
    [InlineData(ActivityState.Running, false, true, false, false, "activity.hud.spectating")]
    [InlineData(ActivityState.Running, true, false, false, false, "")]
    public void Sub_lines_by_state_and_role(ActivityState state, bool participant, bool spectator, bool ready,
        bool eliminated, string key) =>
        Assert.Equal(key.Length == 0 ? "" : Loc.T(key),
            ActivityHudLines.Sub(state, participant, spectator, ready, eliminated, ActivityStopReason.None));

    [Fact]
    public void Results_sub_line_is_the_reason_and_the_countdown_never_shows_zero()
    {
        Assert.Equal("time is up", ActivityHudLines.Sub(ActivityState.Results, true, false, false, false, ActivityStopReason.TimeUp));
        // The number rounds up and stops at 1, also for negative and NaN input, so 2.1 gives 3 and
        // 0 gives 1.
        Assert.Equal(new[] { 1, 1, 3, 1 }, new[] { 0f, -2f, 2.1f, float.NaN }.Select(ActivityHudLines.CountdownNumber));
        // A fraction becomes whole percent within 0 to 100: 3 is cut to 100, NaN gives 0, and
        // 0.625 is 62.5 and loses its half.
        Assert.Equal(new[] { 0, 50, 62, 100, 0 }, new[] { 0f, 0.5f, 0.625f, 3f, float.NaN }.Select(ActivityHudLines.Percent));
        // The first flag adds the hint for leaving, the second the one for cancelling; the dot
        // appears only between two hints.
        Assert.Equal(Loc.T("activity.hud.leave_hold") + " · " + Loc.T("activity.hud.cancel_hold"), ActivityHudLines.KeyHint(true, true));
        Assert.Equal(Loc.T("activity.hud.cancel_hold"), ActivityHudLines.KeyHint(false, true));
        Assert.Equal("", ActivityHudLines.KeyHint(false, false));
    }

    [Theory]
    [InlineData("ru", "Backspace (держать)", "End (держать)")]
    [InlineData("en", "Backspace (hold)", "End (hold)")]
    public void The_hold_hint_shows_each_key_highlighted_in_either_language(string language, string leave, string cancel)
    {
        Loc.SetLanguage(language);
        // AsList breaks the joined hint into one line per key. The highlighted part has to include
        // the word for holding, in the language selected just above.
        string shown = UiHint.AsList(ActivityHudLines.KeyHint(member: true, host: true));
        string[] items = shown.Split('\n');
        Assert.Equal(2, items.Length);
        Assert.StartsWith(UiSkin.Key(leave) + " — ", items[0]);
        Assert.StartsWith(UiSkin.Key(cancel) + " — ", items[1]);
    }
}
