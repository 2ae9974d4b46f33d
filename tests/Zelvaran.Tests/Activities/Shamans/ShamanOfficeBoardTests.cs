/*
 * Checks the text that ShamanOfficeBoard.Describe composes, the names it shows, the rule in
 * ShamanCaseAccess for who may change the case, and the refresh of a board component. The Describe
 * tests share the Cases list and compare with strings built from Head and Grey, so a change in
 * wording, spacing or order of the board's text shows up here. Expected text holds bracketed keys
 * in place of translated words, which ties these tests to the text table set in the constructor.
 */
using Zelvaran.Activities.Shamans;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Rendering;
using Zelvaran.Networking;

namespace Zelvaran.Tests.Activities.Shamans;

/// <summary>The office board's text and who may press the case buttons.</summary>
public sealed class ShamanOfficeBoardTests : GameTest
{
    public ShamanOfficeBoardTests() => ShamanTextTable.Use(DataDir);

    private const string Head = "<b>[shaman.office.title]</b>\n\n[shaman.office.locations]\n";

    /// <summary>
    /// Gives the line of a location that can't be chosen; the five leading spaces are as wide as
    /// the indent of a plain entry, while the chosen one has two spaces, the » mark and a space.
    /// </summary>
    private static string Grey(string id) => "     <color=#888888>[shaman.location." + id + "] — [shaman.office.soon]</color>\n";

    /// <summary>
    /// The order matters, since tests pick cases by index and the board numbers them in list order.
    /// The case with an empty location counts as aal, which makes three aal cases: a1, a2 and a3.
    /// The location pack-only is not among the board's own, and p1 has an empty intro.
    /// </summary>
    private static readonly List<ShamanCase> Cases = new()
    {
        new ShamanCase { Id = "a1", Title = "Первое", Location = "aal", Intro = "вступление один" },
        new ShamanCase { Id = "k1", Title = "Кызыл", Location = "kyzyl-house" },
        new ShamanCase { Id = "a2", Title = "Второе", Location = "aal", Intro = "вступление два" },
        new ShamanCase { Id = "p1", Title = "Пор", Location = "por-bazhyn-2", Intro = "" },
        new ShamanCase { Id = "a3", Title = "Третье", Location = "", Intro = "три" },
        new ShamanCase { Id = "x1", Title = "Чужое", Location = "pack-only", Intro = "своё" },
    };

    [Fact]
    public void Before_the_pack_every_location_is_greyed_with_the_loading_line_and_the_team()
    {
        // With no case list at all, each known location is grey and the loading line stands where
        // the case would be. The team entries carry a name and a ready flag, and only the one who
        // isn't ready is grey.
        string text = ShamanOfficeBoard.Describe(null, null, null, new[] { ("Ая", true), ("#3", false) }, false);
        Assert.Equal(Head + string.Concat(ShamanIds.AllLocations.Select(Grey)) + "\n[shaman.journal.loading]\n\n[shaman.office.team]\n" +
                     "     Ая — [shaman.office.ready]\n     #3 — <color=#888888>[shaman.office.not_ready]</color>\n" +
                     "\n<size=75%>[shaman.office.hint]</size>", text);
    }

    [Fact]
    public void A_chosen_aal_case_second_of_three_marks_aal_and_greys_the_unloadable_and_empty_locations()
    {
        // The filter refuses kyzyl-house, so it is grey although it has a case; taiga-winter and
        // por-bazhyn are grey because no case names them. The case a2 is second among a1, a2 and
        // a3, hence 2/3. A null team is written as a single dash.
        string text = ShamanOfficeBoard.Describe(Cases[2], Cases, id => id != "kyzyl-house", null, false);
        Assert.Equal(Head + "  » <b>[shaman.location.aal]</b>\n" + Grey("kyzyl-house") + Grey("taiga-winter") + Grey("por-bazhyn") +
                     "     [shaman.location.por-bazhyn-2]\n\ncase Второе 2/3\n<size=80%><i>вступление два</i></size>\n\n[shaman.office.team]\n" +
                     "     —\n\n<size=75%>[shaman.office.hint]</size>", text);
    }

    /// <summary>
    /// The index picks from Cases. Index 4 has an empty location and is still 3/3, as it counts
    /// with aal. Index 3 has an empty intro, so no intro line follows unless horror is on, which
    /// puts its own line there. Index 5 is counted as 1/1 though its location isn't listed.
    /// </summary>
    [Theory]
    [InlineData(0, false, "case Первое 1/3\n<size=80%><i>вступление один</i></size>\n")]
    [InlineData(4, false, "case Третье 3/3\n<size=80%><i>три</i></size>\n")]
    [InlineData(3, false, "case Пор 1/1\n\n")]
    [InlineData(3, true, "case Пор 1/1\n<size=80%><i>[shaman.office.horror]</i></size>\n")]
    [InlineData(0, true, "case Первое 1/3\n<size=80%><i>[shaman.office.horror]</i></size>\n")]
    [InlineData(5, false, "case Чужое 1/1\n<size=80%><i>своё</i></size>\n")]
    public void The_case_line_counts_within_its_location_and_horror_replaces_intro_and_hint(int index, bool horror, string caseLines)
    {
        string text = ShamanOfficeBoard.Describe(Cases[index], Cases, null, null, horror);
        // The leading blank line pins the case line to the start of its block, so nothing may slip
        // in before it.
        Assert.Contains("\n\n" + caseLines, text);
        Assert.EndsWith(horror ? "[shaman.office.hint_horror]</size>" : "[shaman.office.hint]</size>", text);
        // A location the board doesn't know must not leak into the text as a raw id, even when the
        // chosen case uses it.
        Assert.DoesNotContain("pack-only", text);
    }

    [Fact]
    public void Names_come_from_the_player_list_escaped_or_as_the_id()
    {
        var session = new PlayerSession();
        ServiceLocator.Register(session);
        session.Set(5, "<size=500>Бур", false);
        session.Set(6, "", false);
        // Wrapping just the opening bracket in noparse is enough to stop the tag, so the rest of
        // the name appears as typed instead of setting the size to 500.
        Assert.Equal("<noparse><</noparse>size=500>Бур", ShamanOfficeBoard.NameOf(5));
        // An empty name falls back to the id like an unknown player does: 6 is in the session
        // without a name, 3 was never set.
        Assert.Equal("#6", ShamanOfficeBoard.NameOf(6));
        Assert.Equal("#3", ShamanOfficeBoard.NameOf(3));
    }

    /// <summary>
    /// The first flag must be true whatever the rest say. A host then needs no participant list,
    /// but is refused with client id -1. On a dedicated server the client must be first in the
    /// list: with 1,2 client 1 may and client 2 may not, and an empty list lets nobody in. Being
    /// first means nothing when the server is not dedicated.
    /// </summary>
    [Theory]
    [InlineData(true, true, false, 1, "", true)]
    [InlineData(false, true, false, 1, "", false)]
    [InlineData(true, false, false, 1, "1,2", false)]
    [InlineData(true, false, true, 1, "1,2", true)]
    [InlineData(true, false, true, 2, "1,2", false)]
    [InlineData(true, false, true, 1, "", false)]
    [InlineData(false, false, true, 1, "1", false)]
    [InlineData(true, true, false, -1, "", false)]
    public void Case_buttons_answer_the_host_or_a_dedicated_servers_first_participant(bool canChange, bool host, bool dedicated, int client,
        string participants, bool expected)
    {
        var list = participants.Length == 0 ? new List<int>() : participants.Split(',').Select(int.Parse).ToList();
        Assert.Equal(expected, ShamanCaseAccess.CanChange(canChange, host, dedicated, client, list));
    }

    [Fact]
    public void The_board_without_its_runner_or_text_writes_nothing()
    {
        var go = new GameObject("Board");
        var text = go.AddComponent<WorldText>();
        var board = go.AddComponent<ShamanOfficeBoard>();
        board.Configure(text);
        board.RefreshInterval = 0f;
        // An interval of zero is raised to the minimum when set, so the property reads back a
        // value other than the one assigned.
        Assert.Equal(ShamanOfficeBoard.MinRefreshInterval, board.RefreshInterval);
        EngineLoop.Step(0.3f);
        // A text is configured but no runner is set up, so the step must leave both the write
        // count and the text untouched.
        Assert.Equal(0, board.Writes);
        Assert.Equal("", text.Text);
    }
}
