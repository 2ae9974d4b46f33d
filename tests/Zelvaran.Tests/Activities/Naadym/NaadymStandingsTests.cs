/*
 * Covers the festival's overall standings, the board that shows them, and the stone that asks for
 * a change of season. Each finished event is added as a list of placed entries, which the
 * standings sum up by name. The sorted rows are then written as a text table, and the board's text
 * is made from that table. The stone is tested apart, against a fake season service that is
 * registered and removed by hand.
 */
using System.Text;
using Zelvaran.Activities;
using Zelvaran.Activities.Naadym;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Interaction;

namespace Zelvaran.Tests.Activities.Naadym;

public sealed class NaadymStandingsTests : GameTest
{
    /// <summary>
    /// The id and the score are zero throughout, so totals here can only come from the name, the
    /// place and the leaver's mark.
    /// </summary>
    private static ScoreEntry E(string name, int place, bool left = false) => new(0, name, 0f, place, left);

    /// <summary>
    /// Runs before each test, since the expected board lines and prompts are the English ones.
    /// </summary>
    public NaadymStandingsTests()
    {
        Loc.Folder = Path.Combine(PackagedContent.EffectiveRoot, Loc.FolderName);
        Loc.Reload();
        Loc.SetLanguage("en");
    }

    /// <summary>
    /// A place outside the first three, even zero or a negative one, gives the single point.
    /// </summary>
    [Theory]
    [InlineData(1, 5)]
    [InlineData(2, 3)]
    [InlineData(3, 2)]
    [InlineData(4, 1)]
    [InlineData(0, 1)]
    [InlineData(-3, 1)]
    public void PlacesGiveFiveThreeTwoAndOneForEverybodyElse(int place, int points) => Assert.Equal(points, NaadymStandings.PointsFor(place));

    [Fact]
    public void TiedFirstPlacesBothWinAndALeaverCountsHisEventButEarnsNothing()
    {
        var s = new NaadymStandings();
        s.Add(new[] { E("Ann", 1), E("Bob", 1), E("Cid", 3), E("Dan", 4), E("Eve", 1, left: true), E("", 2) });
        var rows = s.Sorted().ToDictionary(r => r.Name);
        Assert.Equal((5, 1), (rows["Ann"].Points, rows["Ann"].Wins));
        Assert.Equal((5, 1), (rows["Bob"].Points, rows["Bob"].Wins));
        Assert.Equal(2, rows["Cid"].Points);
        Assert.Equal(1, rows["Dan"].Points);
        Assert.Equal((0, 0, 1), (rows["Eve"].Points, rows["Eve"].Wins, rows["Eve"].Events));
        // One call to Add is one event, however many entries it has. An empty list or null is not
        // an event.
        Assert.Equal(1, s.EventsPlayed);
        s.Add(Array.Empty<ScoreEntry>());
        s.Add(null);
        Assert.Equal(1, s.EventsPlayed);
    }

    [Fact]
    public void EqualPointsGoToMoreWinsThenToTheNameInOrdinalOrder()
    {
        var s = new NaadymStandings();
        s.Add(new[] { E("bo", 2), E("Bo", 2), E("al", 4) });
        s.Add(new[] { E("al", 4), E("zed", 1) });
        s.Add(new[] { E("al", 4) });
        // zed: 5 with a win; Bo and bo: 3 each; al: 3 with no win, later in order.
        Assert.Equal(new[] { "zed", "Bo", "al", "bo" }, s.Sorted().Select(r => r.Name));
    }

    [Fact]
    public void ANameWithATabOrALineBreakTakesOneLineAndTheTableKeepsWholeRowsWithinTheLimit()
    {
        var s = new NaadymStandings();
        s.Add(new[] { E("a\tb\nc", 1), E("d", 2) });
        string table = NaadymStandings.Table(s.Sorted());
        // Tabs part the columns (name, points, wins) and a line break ends the row, so either one
        // inside a name would break the table; both become spaces.
        Assert.Equal("a b c\t5\t1\nd\t3\t0\n", table);

        var many = new NaadymStandings();
        // The letter takes two bytes in UTF-8, so a row is about 69 bytes and the limit is reached
        // near the thousandth row. Counting characters instead of bytes would let far too many
        // through.
        many.Add(Enumerable.Range(0, 2000).Select(i => E(new string('я', 30) + i, 4)).ToArray());
        string big = NaadymStandings.Table(many.Sorted());
        Assert.True(Encoding.UTF8.GetByteCount(big) <= NaadymStandings.MaxTableBytes);
        Assert.EndsWith("\n", big);
        Assert.InRange(big.Count(c => c == '\n'), 900, 1100);
        // Only the text is cut; the standings keep all the rows.
        Assert.Equal(2000, many.Count);
    }

    [Fact]
    public void TheBoardShowsTheTitleAndTheFirstEightRowsOrTheEmptyLine()
    {
        Assert.Equal("<b>Naadym: overall standings</b>\nNobody has competed yet", NaadymTournament.BoardTextOf(""));
        var s = new NaadymStandings();
        s.Add(Enumerable.Range(0, 10).Select(i => E("P" + i, i + 1)).ToArray());
        string text = NaadymTournament.BoardTextOf(NaadymStandings.Table(s.Sorted()));
        var lines = text.Split('\n');
        // The title and eight rows, with no empty line at the end.
        Assert.Equal(9, lines.Length);
        Assert.Equal("1. P0 — 5 pts, wins: 1", lines[1]);
        Assert.Equal("8. P7 — 1 pts, wins: 0", lines[8]);
        Assert.Contains(RichText.Escape("<i>x"), NaadymTournament.BoardTextOf("<i>x\t1\t0\n"));
    }

    /// <summary>
    /// Counts the requests without changing the season, and drops subscribers to Changed.
    /// </summary>
    private sealed class Season(bool canToggle) : ISeasonService
    {
        public bool IsWinter { get; set; }
        public event Action? Changed { add { } remove { } }
        public bool CanToggle { get; } = canToggle;
        public int Toggles;
        public void RequestToggle() => Toggles++;
    }

    [Fact]
    public void TheStoneIsUsedOnlyWhereTheSeasonMayBeToggledAndOffersTheOtherSeason()
    {
        var stone = new GameObject("Stone").AddComponent<SeasonStone>();
        // With no season service registered the stone cannot be used, but asking for its prompt or
        // using it must not throw.
        Assert.False(stone.CanInteract(default!));
        Assert.Equal("Let winter come", stone.Prompt);
        stone.Interact(default!);

        var client = new Season(canToggle: false);
        ServiceLocator.Register<ISeasonService>(client);
        Assert.False(stone.CanInteract(default!));
        // The first service is taken out so that the stone next meets only the one that allows the
        // change.
        ServiceLocator.Unregister<ISeasonService>();

        var host = new Season(canToggle: true) { IsWinter = true };
        ServiceLocator.Register<ISeasonService>(host);
        Assert.True(stone.CanInteract(default!));
        Assert.Equal("Bring back summer", stone.Prompt);
        stone.Interact(default!);
        Assert.Equal(1, host.Toggles);
    }
}
