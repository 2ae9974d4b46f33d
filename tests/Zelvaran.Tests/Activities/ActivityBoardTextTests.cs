/*
 * Checks the English wording that activity boards, the house status list and the block reasons
 * show to players. Most tests hand a state and a few numbers to a static formatter and compare the
 * whole string, so a changed text in the language table fails them just as a changed rule does.
 * Tests that take a key compare with Loc.T instead, and so check which text is chosen, not how it
 * is worded. xUnit builds a new instance for each case, so the constructor loads the packaged
 * texts and selects English before each one. The last test also needs live game objects and the
 * place registry.
 */
using Zelvaran.Activities;
using Zelvaran.Core;
using Zelvaran.Engine;

namespace Zelvaran.Tests.Activities;

public sealed class ActivityBoardTextTests : GameTest
{
    private sealed class Place : IPlaceStatus
    {
        public string PlaceName { get; init; } = "";
        public bool IsActive => true;
        public string Detail { get; init; } = "";
    }

    public ActivityBoardTextTests()
    {
        // Reload reads the tables from Folder, so the folder has to be set first. The language is
        // then chosen explicitly, because the expected strings below are written out in English.
        Loc.Folder = Path.Combine(PackagedContent.EffectiveRoot, Loc.FolderName);
        Loc.Reload();
        Loc.SetLanguage("en");
    }

    /// <summary>
    /// The place is passed twice, as the entry's first value and as its rank, so rows tied for
    /// first place agree in both.
    /// </summary>
    private static ScoreEntry Row(string name, int place, float score, bool left = false) =>
        new(place, name, score, place, left);

    /// <summary>
    /// Rounding up comes before the split into minutes: 59.01 becomes 60 and reads 1:00, not 0:60,
    /// and 65.2 becomes 66 and reads 1:06. Negative and NaN times read as zero.
    /// </summary>
    [Theory]
    [InlineData(0f, "0:00")]
    [InlineData(59.01f, "1:00")]
    [InlineData(65.2f, "1:06")]
    [InlineData(-3f, "0:00")]
    [InlineData(600f, "10:00")]
    [InlineData(float.NaN, "0:00")]
    public void Times_are_whole_seconds_rounded_up_as_minutes_and_seconds(float seconds, string text) =>
        Assert.Equal(text, ActivityBoard.FormatTime(seconds));

    /// <summary>
    /// Points round a half to the even neighbour: 2.5 gives 2 and 3.5 gives 4. Rounding halves away
    /// from zero would turn 2.5 into 3, and rounding them upwards would turn -1.5 into -1. Seconds
    /// keep one decimal even when it is zero.
    /// </summary>
    [Theory]
    [InlineData(7f, ScoreFormat.Seconds, "7.0 с")]
    [InlineData(2.5f, ScoreFormat.Points, "2")]
    [InlineData(3.5f, ScoreFormat.Points, "4")]
    [InlineData(-1.5f, ScoreFormat.Points, "-2")]
    public void Scores_read_by_their_format(float score, ScoreFormat format, string text) =>
        Assert.Equal(text, ActivityBoard.FormatScore(score, format));

    [Theory]
    [InlineData(ActivityStopReason.Finished, "game finished")]
    [InlineData(ActivityStopReason.TimeUp, "time is up")]
    [InlineData(ActivityStopReason.AllPlayersLeft, "all players left")]
    [InlineData(ActivityStopReason.Cancelled, "game cancelled")]
    [InlineData(ActivityStopReason.None, "—")]
    public void Stop_reasons_are_localized_and_none_is_a_dash(ActivityStopReason reason, string text) =>
        Assert.Equal(text, ActivityBoard.DescribeReason(reason));

    [Fact]
    public void Winners_are_the_first_placed_still_in_the_round_with_names_shown_as_typed()
    {
        // Both rows placed first are named and their common score is printed once, in brackets.
        // The second name is markup, to show that a typed name can't change the look of the board.
        var rows = new[] { Row("A", 1, 5f), Row("<size=500>", 1, 5f), Row("C", 3, 1f) };
        string escaped = Zelvaran.Engine.Text.RichText.Escape("<size=500>");
        // Guards the next check: if Escape returned its input, the comparison would pass without
        // proving that the name was escaped.
        Assert.NotEqual("<size=500>", escaped);
        Assert.Equal("Winners: A, " + escaped + " (5)", ActivityBoard.DescribeWinners(rows, ScoreFormat.Points));
        Assert.Equal("Winner: A (5.0 с)", ActivityBoard.DescribeWinners(new[] { Row("A", 1, 5f) }, ScoreFormat.Seconds));
        // Leaving doesn't promote the next player: A was first and left, B stays second, so nobody
        // won.
        Assert.Equal("No winner", ActivityBoard.DescribeWinners(new[] { Row("A", 1, 5f, left: true), Row("B", 2, 1f) },
            ScoreFormat.Points));
        // An empty ranking gives no text at all, which keeps "nothing was played" apart from "No
        // winner".
        Assert.Equal("", ActivityBoard.DescribeWinners(Array.Empty<ScoreEntry>(), ScoreFormat.Points));
        // The ranking, unlike the winners, keeps those who left, and prints each entry's own
        // place: C stays 3 although only one row stands above him.
        Assert.Equal("1. A — 5\n3. C — 1(left)",
            ActivityBoard.DescribeRanking(new[] { Row("A", 1, 5f), Row("C", 3, 1f, left: true) }, ScoreFormat.Points));
    }

    /// <summary>
    /// Every row passes 2.2 s left and the reason TimeUp, so the rows show what each state leaves
    /// out. The 2.2 s round up to 3 and appear only in the countdown and the running game, the
    /// reason only in the results. The host's hint belongs to the lobby alone: the countdown row
    /// has the host too and lacks it. An empty result adds no line.
    /// </summary>
    [Theory]
    [InlineData(ActivityState.Lobby, false, "", "T\nSigned up 2 of 4 (need 1), ready 1")]
    [InlineData(ActivityState.Lobby, true, "", "T\nSigned up 2 of 4 (need 1), ready 1\nThe host can start the game")]
    [InlineData(ActivityState.Countdown, true, "", "T\nStarts in 3 s")]
    [InlineData(ActivityState.Running, false, "", "T\nPlaying, 0:03 left")]
    [InlineData(ActivityState.Results, false, "Winner: A (5)", "T\nResults: time is up\nWinner: A (5)")]
    [InlineData(ActivityState.Results, false, "", "T\nResults: time is up")]
    [InlineData(ActivityState.Idle, false, "", "T\nFree: step into the zone to sign up")]
    [InlineData(ActivityState.Idle, false, "Winner: A (5)", "T\nFree: step into the zone to sign up\nLast game: Winner: A (5)")]
    public void The_board_reads_each_state(ActivityState state, bool host, string result, string text)
    {
        var rules = new ActivityRules(1, 4, 5f, 30f, 8f);
        Assert.Equal(text, ActivityBoard.Describe("T", state, 2, 1, rules, 2.2f, ActivityStopReason.TimeUp, host, result));
        // A maximum duration of 0 means no time limit, so the timer disappears although 2 s are
        // passed in.
        var noLimit = new ActivityRules(1, 4, 5f, 0f, 8f);
        Assert.Equal("T\nPlaying", ActivityBoard.Describe("T", ActivityState.Running, 2, 1, noLimit, 2f,
            ActivityStopReason.None, false, ""));
    }

    [Theory]
    [InlineData(ActivityState.Idle, "free")]
    [InlineData(ActivityState.Lobby, "sign-up 2/4")]
    [InlineData(ActivityState.Countdown, "starting, 2/4")]
    [InlineData(ActivityState.Running, "playing")]
    [InlineData(ActivityState.Results, "results")]
    public void House_status_lines_and_busy_marks(ActivityState state, string text)
    {
        Assert.Equal(text, ActivityHouseStatus.Describe(state, 2, 4));
        // A countdown is not busy yet; only a running game and its results are.
        Assert.Equal(state is ActivityState.Running or ActivityState.Results, ActivityHouseStatus.IsBusy(state));
    }

    /// <summary>
    /// A null text means that nothing blocks the join. Four players of four are full, while results
    /// being shown don't block, since a join made then can be queued for the next round.
    /// </summary>
    [Theory]
    [InlineData(false, ActivityState.Lobby, 0, "house.why.network")]
    [InlineData(true, ActivityState.Running, 0, "house.why.running")]
    [InlineData(true, ActivityState.Lobby, 4, "house.why.full")]
    [InlineData(true, ActivityState.Results, 1, null)]
    [InlineData(true, ActivityState.Idle, 0, null)]
    public void Join_blocks(bool spawned, ActivityState state, int participants, string? key) =>
        Assert.Equal(key == null ? null : Loc.T(key, 4), ActivityAvailability.JoinBlock(spawned, state, participants, 4));

    /// <summary>
    /// Taking part and already watching share one text, so two blocks lead to the same key.
    /// </summary>
    [Theory]
    [InlineData(SpectateBlock.None, null)]
    [InlineData(SpectateBlock.NotRunning, "house.why.spectate_later")]
    [InlineData(SpectateBlock.Full, "house.why.spectate_full")]
    [InlineData(SpectateBlock.Elsewhere, "house.why.spectate_elsewhere")]
    [InlineData(SpectateBlock.IsParticipant, "house.why.spectate_already")]
    [InlineData(SpectateBlock.AlreadySpectating, "house.why.spectate_already")]
    public void Spectate_texts(SpectateBlock block, string? key) =>
        Assert.Equal(key == null ? null : Loc.T(key, 3), ActivityAvailability.SpectateText(block, 3));

    /// <summary>
    /// The order of checks shows where two reasons apply: a guest in an idle activity with no
    /// players is told that only the host may start, not that nobody is there. For the host the
    /// state is judged before the head count, and the minimum of 2 matters only in the lobby, where
    /// 1 is refused and 2 passes.
    /// </summary>
    [Theory]
    [InlineData(false, ActivityState.Lobby, 5, "house.hostonly")]
    [InlineData(false, ActivityState.Idle, 0, "house.hostonly")]
    [InlineData(true, ActivityState.Idle, 0, "house.why.nobody")]
    [InlineData(true, ActivityState.Countdown, 2, "house.why.counting")]
    [InlineData(true, ActivityState.Running, 2, "house.why.running")]
    [InlineData(true, ActivityState.Results, 2, "house.why.results")]
    [InlineData(true, ActivityState.Lobby, 1, "house.why.min")]
    [InlineData(true, ActivityState.Lobby, 2, null)]
    public void Start_and_ready_blocks(bool host, ActivityState state, int participants, string? key)
    {
        Assert.Equal(key == null ? null : Loc.T(key, 2, participants),
            ActivityAvailability.StartBlock(host, state, participants, 2));
        // Readiness depends on the state alone, so the expected value comes from the state and
        // each row checks it as well.
        Assert.Equal(state is ActivityState.Lobby or ActivityState.Countdown ? null : Loc.T("house.why.not_lobby"),
            ActivityAvailability.ReadyBlock(state));
    }

    [Fact]
    public void The_house_board_lists_runners_then_places_and_is_empty_without_either()
    {
        // Must run before the places are registered below, as it expects both sources to be empty.
        Assert.Equal("", ActivityHouseBoard.Describe(Array.Empty<ActivityRunner>()));
        var cinema = new Place { PlaceName = "Cinema", Detail = "film" };
        var stadium = new Place { PlaceName = "Stadium", Detail = "music" };
        PlaceStatusRegistry.Register(cinema);
        PlaceStatusRegistry.Register(stadium);
        // The expected text is built with the registry's own formatter, so this test fixes the
        // order of registration and the separators, not how a single place reads.
        string places = PlaceStatusRegistry.Describe(cinema) + "\n" + PlaceStatusRegistry.Describe(stadium);
        Assert.Equal(places, ActivityHouseBoard.Describe(null));
        Assert.Equal(PlaceStatusRegistry.Describe(cinema) + ActivityHouseBoard.MenuSeparator + PlaceStatusRegistry.Describe(stadium),
            ActivityHouseBoard.PlacesLine(ActivityHouseBoard.MenuSeparator));

        // No network is started: a bare runner with only a config reads as free. The null entry is
        // skipped without leaving an empty line, and a blank line parts runners from places only
        // when both exist, as the earlier check with null runners shows.
        var go = new GameObject("Activity_a");
        var runner = go.AddComponent<ActivityRunner>();
        runner.Config = new ActivityConfig(displayName: "Walk", minPlayers: 1, maxPlayers: 6);
        Assert.Equal("<b>Walk</b>  free\n\n" + places, ActivityHouseBoard.Describe(new ActivityRunner?[] { runner, null }));
    }
}
