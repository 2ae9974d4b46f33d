/*
 * Checks the texts a player reads during the shaman activity: the journal's suspects, the
 * next-step line, explanations, mood and sanity bars, prop and slot labels, and the results.
 * FakeScreenSource stands in for the game state as plain settable values. The test constructor
 * loads the text table, hands the fake to a ShamanHudTexts and installs a name lookup, so a test
 * sets fields on the fake and then compares whole strings. Expected values mix worded lines with
 * bracketed text keys, so a change of wording, line break or order in a composed text fails here.
 */
using Zelvaran.Activities.Shamans;
using Zelvaran.Engine;

namespace Zelvaran.Tests.Activities.Shamans;

/// <summary>Values a screen reads, written by the test.</summary>
public sealed class FakeScreenSource : IShamanScreenSource, IShamanHorrorControls
{
    public bool HorrorActive { get; set; }
    public string HorrorJournal { get; set; } = "horror journal";
    public HorrorSummary HorrorSummaryNow { get; set; }
    public ShamanPack? ClientPack { get; set; }
    public ShamanCase? CurrentCase { get; set; }
    public List<ShamanEvidenceMark> Marks { get; } = new();
    /// <summary>
    /// Returns the live Marks list, not a snapshot, so the screen sees edits at once but through an
    /// unchanged reference.
    /// </summary>
    public IReadOnlyList<ShamanEvidenceMark> Found => Marks;
    public byte RiteStep { get; set; }
    public float Anger { get; set; }
    public SpiritMood Mood { get; set; }
    public byte Outcome { get; set; }
    public string RevealedSpirit { get; set; } = string.Empty;
    /// <summary>
    /// Starts at -1, with which the first results check expects no line about the possessed; ids 7
    /// and 3 add one.
    /// </summary>
    public int PossessedReveal { get; set; } = -1;
    public byte VoteResult { get; set; }
    public byte FakeEvidence { get; set; } = ShamanActivity.NoEvidence;
    public byte TeaLeft { get; set; }

    public readonly List<(bool Pressed, bool Held)> Uses = new();
    public int Probes = 2;
    public void RequestHorrorUse(bool pressed, bool held) => Uses.Add((pressed, held));
    /// <summary>
    /// Flour alone has probes here. Any other tool id gives 0, which is why the incense slot text
    /// in horror mode ends in 0.
    /// </summary>
    public int HorrorProbesLeft(string toolId) => toolId == ShamanIds.Flour ? Probes : 0;

    public void Find(params ShamanEvidence[] kinds)
    {
        // Empties and refills the same list. Going from one kind to another leaves both reference
        // and count unchanged, so a reused text that compared just those would go stale.
        Marks.Clear();
        foreach (var k in kinds) Marks.Add(new ShamanEvidenceMark((byte)k, 0));
    }

    /// <summary>Three spirits and one case that suspects them and one the pack lacks.</summary>
    public static ShamanPack Pack()
    {
        // The evidence sets overlap on purpose of the candidate checks: cold fits a and b, mess
        // fits b and c, smoke fits a alone, and no spirit has both cold and footprints.
        var pack = new ShamanPack { Id = "test" };
        // The offering step names no item, so the spirit's own Offering, milk, appears in its rite
        // text.
        pack.Spirits.Add(new SpiritDefinition
        {
            Id = "a", Name = "Аа", Description = "desc a", Offering = "milk", Evidence = new() { "cold", "smoke", "chime" },
            Rite = new() { new RiteStep { Step = "offering" }, new RiteStep { Step = "sound", Tool = "drum", Count = 3 } },
            Horror = new HorrorTraits { Trait = "slow" },
        });
        // Here the offering step carries its own item, and meat is expected in the rite text
        // instead of the spirit's bread.
        pack.Spirits.Add(new SpiritDefinition
        {
            Id = "b", Name = "Бб", Description = "desc b", Offering = "bread", Evidence = new() { "cold", "mess", "chime" },
            Rite = new() { new RiteStep { Step = "silence", Seconds = 2.5f }, new RiteStep { Step = "offering", Item = "meat" } },
        });
        pack.Spirits.Add(new SpiritDefinition
        {
            Id = "c", Name = "Вв", Description = "desc c", Evidence = new() { "reflection", "mess", "footprints" },
            Rite = new() { new RiteStep { Step = "incense" } },
        });
        // The order differs from the pack's a, b, c, so a result of b,a,c shows that the case's
        // list decides the order.
        pack.Cases.Add(new ShamanCase { Id = "k", Title = "Дело", Intro = "Вступление", Spirits = new() { "b", "ghost", "a", "c" } });
        return pack;
    }
}

/// <summary>The journal's candidates, the guide's lines and the HUD's composed texts.</summary>
public sealed class ShamanHudTextsTests : GameTest
{
    private readonly FakeScreenSource _source = new();
    private readonly ShamanHudTexts _texts = new();
    private readonly ShamanPack _pack = FakeScreenSource.Pack();

    public ShamanHudTextsTests()
    {
        // The static text helpers are called without a table argument, so the table has to be
        // chosen before a test builds text. xUnit makes a new instance per test case, which keeps
        // changes to the fake from leaking between cases.
        ShamanTextTable.Use(DataDir);
        _source.ClientPack = _pack;
        _source.CurrentCase = _pack.Cases[0];
        _texts.Source = _source;
        // Id 7 gets a name with a markup tag in it, so the results test can check that player
        // names are escaped.
        _texts.NameOf = id => id == 7 ? "<size=500>Ай" : "#" + id;
    }

    private static string Ids(IEnumerable<SpiritDefinition> spirits) => string.Join(",", spirits.Select(s => s.Id));

    /// <summary>
    /// A suspect stays while its evidence contains all the found kinds. With cold and footprints, a
    /// and b lack footprints and c lacks cold, so the list is empty; with mess, b and c remain in
    /// case order.
    /// </summary>
    [Theory]
    [InlineData(new ShamanEvidence[0], "b,a,c")]
    [InlineData(new[] { ShamanEvidence.Cold }, "b,a")]
    [InlineData(new[] { ShamanEvidence.Cold, ShamanEvidence.Smoke }, "a")]
    [InlineData(new[] { ShamanEvidence.Cold, ShamanEvidence.Footprints }, "")]
    [InlineData(new[] { ShamanEvidence.Mess }, "b,c")]
    public void Candidates_keep_the_case_order_and_drop_unknown_and_contradicted_suspects(ShamanEvidence[] found, string expected) =>
        Assert.Equal(expected, Ids(ShamanJournal.Candidates(_pack, _pack.Cases[0], found)));

    /// <summary>
    /// A missing pack, a missing case and a case whose Spirits is null each give an empty result
    /// rather than an exception.
    /// </summary>
    [Fact]
    public void Candidates_without_pack_or_case_are_none()
    {
        Assert.Empty(ShamanJournal.Candidates(null, _pack.Cases[0], null));
        Assert.Empty(ShamanJournal.Candidates(_pack, null, null));
        Assert.Empty(ShamanJournal.Candidates(_pack, new ShamanCase { Spirits = null }, null));
    }

    /// <summary>
    /// The rows fix the order of the decisions. An empty suspect list is a contradiction even with
    /// nothing found; then zero evidence asks for a start; several suspects ask for more; a single
    /// suspect shows its rite. The step is zero-based but shown from one, so step 1 of two reads
    /// 2/2, and a step equal to the rite's length reads as done.
    /// </summary>
    [Theory]
    [InlineData(0, "", 0, "[shaman.step.contradiction]")]
    [InlineData(2, "", 0, "[shaman.step.contradiction]")]
    [InlineData(0, "a,b", 0, "[shaman.step.start]")]
    [InlineData(1, "a,b", 0, "more 1/2")]
    [InlineData(2, "a", 0, "rite Аа 1/2: [shaman.item.milk]")]
    [InlineData(2, "a", 1, "rite Аа 2/2: sound [shaman.tool.drum]x3")]
    [InlineData(3, "a", 2, "[shaman.step.done]")]
    [InlineData(3, "b", 1, "rite Бб 2/2: [shaman.item.meat]")]
    public void The_next_step_line(int found, string suspects, int step, string expected)
    {
        // Splitting an empty string yields one empty id, not zero ids, so the empty case needs its
        // own branch.
        var list = suspects.Length == 0 ? new List<SpiritDefinition>() : suspects.Split(',').Select(id => _pack.FindSpirit(id)!).ToList();
        Assert.Equal(expected, ShamanGuide.Now(found, list, step));
        // A null suspect list has to read the same as an empty one.
        if (suspects.Length == 0) Assert.Equal(expected, ShamanGuide.Now(found, null, step));
    }

    /// <summary>
    /// Halves round to the even neighbour: 2.5 shows 2 and 3.5 shows 4, while 4.6 shows 5. A step
    /// kind without a wording of its own, such as dance, is printed as written.
    /// </summary>
    [Theory]
    [InlineData("silence", 2.5f, "silence 2")]
    [InlineData("silence", 3.5f, "silence 4")]
    [InlineData("silence", 4.6f, "silence 5")]
    [InlineData("incense", 0f, "[shaman.rite.incense]")]
    [InlineData("dance", 0f, "dance")]
    public void A_step_in_words(string kind, float seconds, string expected) =>
        Assert.Equal(expected, ShamanGuide.DescribeStep(new SpiritDefinition { Rite = new() { new RiteStep { Step = kind, Seconds = seconds } } }, 0));

    [Fact]
    public void A_rite_is_its_steps_joined_by_arrows() =>
        Assert.Equal("silence 2 → [shaman.item.meat]", ShamanGuide.DescribeRite(_pack.FindSpirit("b")));

    /// <summary>
    /// Outcomes without an entry of their own, here 3 and 200, fall back to the timeout key that 0
    /// also uses.
    /// </summary>
    [Theory]
    [InlineData(0, "shaman.explain.timeout")]
    [InlineData(1, "shaman.explain.solved")]
    [InlineData(2, "shaman.explain.rampage")]
    [InlineData(3, "shaman.explain.timeout")]
    [InlineData(4, "shaman.explain.left")]
    [InlineData(200, "shaman.explain.timeout")]
    public void Explain_keys(byte outcome, string key) => Assert.Equal(key, ShamanGuide.ExplainKey(outcome));

    /// <summary>
    /// Without a spirit the text is the outcome's sentence alone. With one, its evidence follows in
    /// the spirit's order, marked found or missed. A solved case omits the rite, and the progress
    /// line is expected for the timeout with one step done but not for the rampage with none.
    /// </summary>
    [Fact]
    public void Explanations_with_and_without_a_spirit()
    {
        var a = _pack.FindSpirit("a");
        var found = new[] { ShamanEvidence.Smoke };
        Assert.Equal("[shaman.explain.timeout]", ShamanGuide.Explain(0, null, found, 1));
        const string marks = "\n\nevidence of Аа\n  • [shaman.evidence.cold] — [shaman.explain.missed]\n" +
                             "  • [shaman.evidence.smoke] — [shaman.explain.found]\n  • [shaman.evidence.chime] — [shaman.explain.missed]";
        Assert.Equal("[shaman.explain.solved]" + marks, ShamanGuide.Explain(1, a, found, 2));
        Assert.Equal("[shaman.explain.rampage]" + marks + "\n\nthe rite [shaman.item.milk] → sound [shaman.tool.drum]x3",
            ShamanGuide.Explain(2, a, found, 0));
        Assert.Equal("[shaman.explain.timeout]" + marks + "\n\nthe rite [shaman.item.milk] → sound [shaman.tool.drum]x3\nprogress 1/2",
            ShamanGuide.Explain(0, a, found, 1));
    }

    /// <summary>
    /// Anger is rounded first and the bar then takes whole tens: 57.4 becomes 57 and fills five
    /// cells, 95 fills nine. A half goes to the even number, so 0.5 shows 0%. Below zero the bar
    /// stays empty while the number keeps its sign.
    /// </summary>
    [Theory]
    [InlineData(57.4f, SpiritMood.Mischief, "[shaman.mood.mischief]  [#####-----] 57%")]
    [InlineData(95f, SpiritMood.Angry, "[shaman.mood.angry]  [#########-] 95%")]
    [InlineData(0.5f, SpiritMood.Calm, "[shaman.mood.calm]  [----------] 0%")]
    [InlineData(100f, SpiritMood.Rampage, "[shaman.mood.rampage]  [##########] 100%")]
    [InlineData(-3f, SpiritMood.Calm, "[shaman.mood.calm]  [----------] -3%")]
    public void The_mood_bar_counts_whole_tens_of_rounded_anger(float anger, SpiritMood mood, string expected)
    {
        _source.Anger = anger;
        _source.Mood = mood;
        Assert.Equal(expected, _texts.MoodLine());
    }

    /// <summary>
    /// Sanity rounds up, in both number and bar: 50.2 shows 51 with six cells, and 0.2 shows 1 with
    /// one cell. Green starts above 50, yellow covers 21 to 50, and 20 or less is red.
    /// </summary>
    [Theory]
    [InlineData(95f, "#9be37a", "##########", "95")]
    [InlineData(51f, "#9be37a", "######----", "51")]
    [InlineData(50.2f, "#9be37a", "######----", "51")]
    [InlineData(50f, "#ffd166", "#####-----", "50")]
    [InlineData(21f, "#ffd166", "###-------", "21")]
    [InlineData(20f, "#ff6b6b", "##--------", "20")]
    [InlineData(0.2f, "#ff6b6b", "#---------", "1")]
    public void The_sanity_line_is_coloured_by_the_shown_value(float sanity, string colour, string bar, string shown) =>
        Assert.Equal("[shaman.hud.sanity]  <color=" + colour + ">[" + bar + "] " + shown + "%</color>", ShamanHudTexts.SanityLine(sanity));

    /// <summary>
    /// The extra line needs sanity at zero; 0.2 still shows 1% and does not add it.
    /// </summary>
    [Fact]
    public void Sanity_zero_adds_the_hunted_line() =>
        Assert.Equal("[shaman.hud.sanity]  <color=#ff6b6b>[----------] 0%</color>\n<color=#ff6b6b><b>[shaman.hud.hunted]</b></color>",
            ShamanHudTexts.SanityLine(0f));

    /// <summary>
    /// The second Configure argument is the same for all props, and no expected label contains it.
    /// </summary>
    private static ShamanProp Prop(string? item, string? tool, bool heavy = false)
    {
        var prop = new GameObject("Prop").AddComponent<ShamanProp>();
        prop.Configure(item, "other", tool, heavy);
        return prop;
    }

    /// <summary>
    /// A tool's label wins over the item's, so the stove that is also a drum reads as the drum.
    /// Name and description part at the first dash between words, leaving later dashes in the
    /// description; a label that begins with the dash stays whole as the name. A prop with neither
    /// item nor tool gets a general label, or the heavy one if it is heavy.
    /// </summary>
    [Fact]
    public void Prop_labels_split_at_their_first_dash()
    {
        Assert.Equal(("", ""), ShamanHudTexts.DescribeProp(null));
        Assert.Equal(("Drum", "beats the rite"), ShamanHudTexts.DescribeProp(Prop("stove", ShamanIds.Drum)));
        Assert.Equal(("Thermos", "hot tea"), ShamanHudTexts.DescribeProp(Prop(ShamanProp.ThermosItem, null)));
        Assert.Equal(("— starts with the dash", ""), ShamanHudTexts.DescribeProp(Prop("odd", null)));
        Assert.Equal(("Just a name", ""), ShamanHudTexts.DescribeProp(Prop("plain", null)));
        Assert.Equal(("A thing", ""), ShamanHudTexts.DescribeProp(Prop(null, null)));
        Assert.Equal(("[shaman.label.heavy]", ""), ShamanHudTexts.DescribeProp(Prop(null, null, heavy: true)));
        Assert.Equal(("a", "b — c"), ShamanHudTexts.SplitLabel("a — b — c"));
    }

    [Fact]
    public void Slot_labels_and_the_selected_slots_panel()
    {
        var thermos = Prop(ShamanProp.ThermosItem, null);
        var flour = Prop(null, ShamanIds.Flour);
        _source.TeaLeft = 3;
        // Slot indexes count from zero and are shown from one, so index 1 reads 2.
        Assert.Equal("<size=28><b>2</b></size>\nThermos", _texts.SlotLabel(1, thermos));
        Assert.Equal("<size=28><b>3</b></size>\n[shaman.slots.empty]", _texts.SlotLabel(2, null));

        Assert.Equal("<b>Thermos</b> — hot tea\ntea 3", _texts.SlotInfo(thermos, null, _source));
        Assert.Equal("[shaman.slots.hint]", _texts.SlotInfo(null, null, _source));
        // A sanity value puts its line above the prop's text; the calls with null leave it out.
        Assert.Equal(ShamanHudTexts.SanityLine(40f) + "\n<b>Drum</b> — beats the rite", _texts.SlotInfo(Prop(null, ShamanIds.Drum), 40f, _source));

        // In horror mode the sanity line and the prop's description disappear. Tools show how they
        // are used and the probes left, and the thermos shows just its tea.
        _source.HorrorActive = true;
        Assert.Equal("[shaman.horror.empty]", _texts.SlotInfo(null, 40f, _source));
        Assert.Equal("use_flour [shaman.label.tool.flour] 2", _texts.SlotInfo(flour, 40f, _source));
        // Without horror controls to ask, the count falls back to 0.
        Assert.Equal("use_flour [shaman.label.tool.flour] 0", _texts.SlotInfo(flour, 40f, null));
        Assert.Equal("hold [shaman.label.tool.incense] 0", _texts.SlotInfo(Prop(null, ShamanIds.Incense), 40f, _source));
        Assert.Equal("tea 3", _texts.SlotInfo(thermos, 40f, _source));
    }

    [Fact]
    public void The_journal_panel_and_window()
    {
        _source.Anger = 12f;
        _source.Find(ShamanEvidence.Cold);
        string mood = "[shaman.mood.calm]  [#---------] 12%";
        Assert.Equal("<b>Дело</b>\n" + mood + "\nnow: more 1/2\n[shaman.journal.expand]", _texts.BuildJournal(false));
        Assert.Equal("<b>Дело</b>\n<i>Вступление</i>\n\n" + mood + "\nnow: more 1/2\n\n<b>[shaman.journal.evidence]</b>\n  • [shaman.evidence.cold]" +
                     "\n\n<b>[shaman.journal.suspects]</b>\n  <b>Бб</b> — desc b\n    [shaman.journal.rite] silence 2 → [shaman.item.meat]" +
                     "\n  <b>Аа</b> — desc a\n    [shaman.journal.rite] [shaman.item.milk] → sound [shaman.tool.drum]x3" +
                     "\n\n[shaman.journal.hint]\n[shaman.journal.collapse]", _texts.BuildJournal(true));

        // Smoke rules out b, leaving one suspect, so the heading changes from the suspects to the
        // identified spirit and the next step becomes its rite.
        _source.Find(ShamanEvidence.Cold, ShamanEvidence.Smoke);
        Assert.Contains("now: rite Аа 1/2: [shaman.item.milk]", _texts.BuildJournal(true));
        Assert.Contains("<b>[shaman.journal.it_is]</b>\n  <b>Аа</b>", _texts.BuildJournal(true));

        _source.Find(ShamanEvidence.Cold, ShamanEvidence.Footprints);
        string none = _texts.BuildJournal(true);
        Assert.Contains("now: [shaman.step.contradiction]", none);
        Assert.Contains("<b>[shaman.journal.suspects]</b>\n  [shaman.journal.nobody]\n\n", none);

        _source.Marks.Clear();
        Assert.Contains("<b>[shaman.journal.evidence]</b>\n  [shaman.journal.none]\n\n", _texts.BuildJournal(true));
        Assert.Contains("now: [shaman.step.start]", _texts.BuildJournal(false));

        // Lacking either the case or the pack gives the loading text, in the short panel as well
        // as the expanded window.
        _source.CurrentCase = null;
        Assert.Equal("[shaman.journal.loading]", _texts.BuildJournal(false));
        _source.CurrentCase = _pack.Cases[0];
        _source.ClientPack = null;
        Assert.Equal("[shaman.journal.loading]", _texts.BuildJournal(true));
        // The pack is still null here, which shows that horror mode is decided before the loading
        // check and ignores the expanded flag.
        _source.HorrorActive = true;
        Assert.Equal("horror journal", _texts.BuildJournal(false));
        Assert.Equal("horror journal", _texts.BuildJournal(true));
    }

    [Fact]
    public void The_results_name_the_spirit_and_the_possessed_escaped()
    {
        _source.Outcome = ShamanActivity.OutcomeRampage;
        _source.RevealedSpirit = "c";
        _source.Find(ShamanEvidence.Mess);
        Assert.Equal("<b>[shaman.result.rampage]</b>\nit was Вв\n\n" + ShamanGuide.Explain(2, _pack.FindSpirit("c"), new[] { ShamanEvidence.Mess }, 0),
            _texts.BuildResults());

        // The pack has no such spirit, so the naming line is dropped and the explanation shrinks
        // to its sentence. The opening bracket in the possessed player's name is wrapped in
        // noparse, so the size tag prints as plain text.
        _source.RevealedSpirit = "ghost";
        _source.Outcome = 0;
        _source.PossessedReveal = 7;
        _source.VoteResult = 1;
        Assert.Equal("<b>[shaman.result.timeout]</b>\n\n[shaman.explain.timeout]\n\npossessed <noparse><</noparse>size=500>Ай\n[shaman.result.guessed]",
            _texts.BuildResults());

        _source.PossessedReveal = 3;
        _source.VoteResult = 2;
        _source.FakeEvidence = (byte)ShamanEvidence.Smoke;
        _source.Outcome = ShamanActivity.OutcomeLeft;
        Assert.EndsWith("[shaman.result.left]</b>\n\n[shaman.explain.left]\n\npossessed #3\n[shaman.result.fooled]\nfake [shaman.evidence.smoke]",
            _texts.BuildResults());

        // The vote and possessed values set above are still present, yet the text must come
        // entirely from the horror summary, the spirit's name and its trait.
        _source.HorrorActive = true;
        _source.RevealedSpirit = "a";
        _source.HorrorSummaryNow = new HorrorSummary(1, 3, 0, 0, 0, 0, 0, 10);
        Assert.Equal(HorrorResultText.Build(_source.HorrorSummaryNow, "Аа", "slow"), _texts.BuildResults());
    }

    [Fact]
    public void The_reused_panel_slot_and_info_texts_follow_every_input_they_show()
    {
        // The changes accumulate, so their order matters. Anger 33.4 to 33.6 crosses a rounding
        // border from 33 to 34, cold to mess keeps the count at one, and the journal text changes
        // while horror mode is on.
        var steps = new List<Action>
        {
            () => { },
            () => _source.Anger = 33.4f,
            () => _source.Anger = 33.6f,
            () => _source.Find(ShamanEvidence.Cold),
            () => _source.Find(ShamanEvidence.Mess),
            () => _source.RiteStep = 1,
            () => _source.Mood = SpiritMood.Angry,
            () => _source.TeaLeft = 2,
            () => _source.CurrentCase = null,
            () => _source.CurrentCase = _pack.Cases[0],
            () => Zelvaran.Core.Loc.SetLanguage("en"),
            () => _source.HorrorActive = true,
            () => _source.HorrorJournal = "another",
            () => _source.HorrorActive = false,
        };
        var thermos = Prop(ShamanProp.ThermosItem, null);
        foreach (var step in steps)
        {
            step();
            // The Build methods compose from scratch and serve as the reference for the reused
            // texts, which are read after each change.
            Assert.Equal(_texts.BuildJournal(false), _texts.JournalPanel());
            Assert.Equal(_texts.SlotLabel(1, thermos), _texts.SlotLabelFor(1, thermos));
            Assert.Equal(_texts.SlotInfo(thermos, 40f, _source), _texts.SlotInfoFor(thermos, 40f, _source));
            // 39.5 rounds up to the same 40 shown by the call before it, and the next call swaps
            // the prop and sanity for null, so one instance must cope with alternating inputs.
            Assert.Equal(_texts.SlotInfo(thermos, 39.5f, _source), _texts.SlotInfoFor(thermos, 39.5f, _source));
            Assert.Equal(_texts.SlotInfo(null, null, _source), _texts.SlotInfoFor(null, null, _source));
        }
        _source.HorrorActive = false;
        // Compares references, not contents: with no input changed, the second call must hand back
        // the same string object instead of building an equal one.
        Assert.Same(_texts.JournalPanel(), _texts.JournalPanel());
        Assert.Same(_texts.SlotLabelFor(0, null), _texts.SlotLabelFor(0, null));
    }

    [Fact]
    public void A_player_missing_from_the_list_is_named_by_his_id() => Assert.Equal("#12", ShamanNames.Of(12));
}
