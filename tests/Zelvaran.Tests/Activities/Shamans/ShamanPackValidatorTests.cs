/*
 * Checks ShamanPackValidator: which messages a pack gets, their exact wording and their order.
 * Most tests start from a valid spirit or case, break it through a delegate from a table and
 * compare all the messages that come back. SpiritProblems and CaseProblems wrap the changed object
 * in a small pack, and both go through Problems, which also checks the returned flag. Messages
 * contain numbers formatted by the current culture, so the tests that compare those set the
 * culture and restore it afterwards.
 */
using System.Globalization;
using Zelvaran.Activities.Shamans;

namespace Zelvaran.Tests.Activities.Shamans;

public sealed class ShamanPackValidatorTests
{
    /// <summary>
    /// Takes any number of evidence names up to three. With four, the call would bind to the
    /// overload below and the last name would become the category, so longer lists are set on the
    /// spirit afterwards.
    /// </summary>
    private static SpiritDefinition Spirit(string? id, params string[] evidence) => Spirit(id, evidence, null);

    private static SpiritDefinition Spirit(string? id, string e1, string e2, string e3, string category) =>
        Spirit(id, new[] { e1, e2, e3 }, category);

    /// <summary>
    /// Valid when given three different known evidence names, plus a category if one is mess. The
    /// offering step names no item and passes only because the spirit itself has an offering; two
    /// steps are the fewest a rite may have.
    /// </summary>
    private static SpiritDefinition Spirit(string? id, string[] evidence, string? category) => new()
    {
        MessCategory = category,
        Id = id,
        Name = "Н",
        Offering = "milk",
        Evidence = evidence.ToList(),
        Rite = new List<RiteStep?> { new() { Step = "offering" }, new() { Step = "incense" } },
    };

    /// <summary>
    /// Leaves the numbers at their defaults, which are within the limits, so a case is valid once
    /// its suspects exist and differ in evidence.
    /// </summary>
    private static ShamanCase Case(string? id, params string[] suspects) => new()
    {
        Id = id, Title = "Т", Intro = "И", Spirits = suspects.ToList(),
    };

    private static ShamanPack Pack(IEnumerable<SpiritDefinition> spirits, IEnumerable<ShamanCase> cases)
    {
        var pack = new ShamanPack { Id = "p" };
        pack.Spirits.AddRange(spirits);
        pack.Cases.AddRange(cases);
        return pack;
    }

    private static List<string> Problems(ShamanPack pack)
    {
        var errors = new List<string>();
        bool ok = ShamanPackValidator.Validate(pack, errors);
        // The flag must agree with the list: true exactly when this call added nothing to the
        // empty list.
        Assert.Equal(errors.Count == 0, ok);
        return errors;
    }

    /// <summary>A clean pack but for the one spirit, checked on its own.</summary>
    private static List<string> SpiritProblems(SpiritDefinition spirit) =>
        Problems(Pack(new[] { spirit }, new[] { Case("c", spirit.Id ?? "x") }))
            .Where(m => !m.StartsWith("дело", StringComparison.Ordinal)).ToList();

    /// <summary>
    /// The three spirits are valid, so whatever comes back is about the case. Spirits a and b have
    /// the same evidence in another order, for tests of cases that can't be solved, while d differs
    /// by mess, which needs its category.
    /// </summary>
    private static List<string> CaseProblems(ShamanCase c) =>
        Problems(Pack(new[] { Spirit("a", "cold", "smoke", "chime"), Spirit("b", "chime", "cold", "smoke"), Spirit("d", "mess", "cold", "smoke", category: "dishes") }, new[] { c }));

    [Fact]
    public void An_empty_pack_has_no_spirits_and_no_cases()
    {
        Assert.Equal(new[] { "нет ни одного духа (spirits.json)", "нет ни одного дела (cases.json)" },
            Problems(new ShamanPack()));
    }

    [Fact]
    public void A_clean_pack_passes_and_earlier_messages_do_not_count_against_it()
    {
        var pack = Pack(new[] { Spirit("a", "cold", "smoke", "chime") }, new[] { Case("c", "a") });
        var errors = new List<string> { "манифест: что-то" };
        // The list already holds a message and the result is still true, so callers may gather
        // messages from several checks in one list.
        Assert.True(ShamanPackValidator.Validate(pack, errors));
        Assert.Single(errors);
    }

    /// <summary>
    /// Each row holds a label, a change to the valid spirit and the messages joined by a bar, or an
    /// empty string for none. A null id is shown as a question mark, a blank one as it stands.
    /// Limits include their ends, and NaN fails them. Scale messages come as noise, pressure, hunt,
    /// chase, whatever order they were set in. Steps count from 1, so indexes 2 and 5 of the six
    /// steps are reported as 3 and 6, next to the message about their number.
    /// </summary>
    public static TheoryData<string, Action<SpiritDefinition>, string> SpiritCases => new()
    {
        { "id", s => { s.Id = null; s.Name = null; }, "у духа нет id|дух «?»: нет name" },
        { "blank id kept", s => { s.Id = " "; s.Name = ""; }, "у духа нет id|дух « »: нет name" },
        { "repeat", s => s.Evidence = new() { "cold", "cold", "smoke" }, "дух «s»: нужно ровно 3 разные улики, а указано: cold, cold, smoke" },
        { "none", s => s.Evidence = null, "дух «s»: нужно ровно 3 разные улики, а указано: " },
        { "four", s => s.Evidence = new() { "cold", "smoke", "chime", "mess" },
            "дух «s»: нужно ровно 3 разные улики, а указано: cold, smoke, chime, mess|дух «s»: улика «mess» — укажите messCategory (какие вещи дух перекладывает)" },
        { "unknown", s => s.Evidence = new() { "cold", "fog", "smoke" },
            "дух «s»: неизвестная улика «fog» — бывает: cold, footprints, chime, reflection, smoke, mess" },
        { "dislikes", s => s.Dislikes = "axe", "дух «s»: неизвестный прибор в dislikes «axe» — бывает: flour, bell, mirror, incense, drum" },
        { "dislikes empty", s => s.Dislikes = "", "" },
        { "dislikes blank", s => s.Dislikes = " ", "дух «s»: неизвестный прибор в dislikes « » — бывает: flour, bell, mirror, incense, drum" },
        { "actions", s => { s.FavoriteActions = new() { "dance", "creak" }; s.NeverActions = new() { "Hide" }; },
            "дух «s»: неизвестная шалость «dance» — бывает: creak, nudge, whistle, hide, throw-light, lights-out, throw-heavy, push-player, spoil-rite|" +
            "дух «s»: неизвестная шалость «Hide» — бывает: creak, nudge, whistle, hide, throw-light, lights-out, throw-heavy, push-player, spoil-rite" },
        { "mess", s => s.Evidence = new() { "cold", "mess", "smoke" }, "дух «s»: улика «mess» — укажите messCategory (какие вещи дух перекладывает)" },
        { "mess with category", s => { s.Evidence = new() { "cold", "mess", "smoke" }; s.MessCategory = "dishes"; }, "" },
        { "chase", s => s.Horror = new HorrorTraits { ChaseSpeedScale = 1.3f }, "дух «s»: horror.chaseSpeedScale = 1.3, допустимо от 0.9 до 1.25" },
        { "chase bounds", s => s.Horror = new HorrorTraits { ChaseSpeedScale = 0.9f, NoiseScale = 2f, HuntScale = 0.5f }, "" },
        { "chase top", s => s.Horror = new HorrorTraits { ChaseSpeedScale = 1.25f }, "" },
        { "scales in order", s => s.Horror = new HorrorTraits { ChaseSpeedScale = 0f, HuntScale = 3f, PressureScale = 0.25f, NoiseScale = float.NaN },
            "дух «s»: horror.noiseScale = NaN, допустимо от 0.5 до 2|дух «s»: horror.pressureScale = 0.25, допустимо от 0.5 до 2|" +
            "дух «s»: horror.huntScale = 3, допустимо от 0.5 до 2|дух «s»: horror.chaseSpeedScale = 0, допустимо от 0.9 до 1.25" },
        { "no horror", s => s.Horror = null, "" },
        { "empty rite", s => s.Rite = new(), "дух «s»: в обряде 0 шаг(ов), нужно от 2 до 5" },
        { "null rite", s => s.Rite = null, "дух «s»: в обряде 0 шаг(ов), нужно от 2 до 5" },
        { "six steps", s => s.Rite = Enumerable.Range(0, 6).Select(i => (RiteStep?)new RiteStep { Step = i == 2 || i == 5 ? "dance" : "incense" }).ToList(),
            "дух «s»: в обряде 6 шаг(ов), нужно от 2 до 5|" +
            "дух «s», шаг 3: неизвестный шаг «dance» — бывает: offering, sound, incense, silence|" +
            "дух «s», шаг 6: неизвестный шаг «dance» — бывает: offering, sound, incense, silence" },
        { "null step", s => s.Rite = new() { null, new RiteStep { Step = "incense" } },
            "дух «s», шаг 1: неизвестный шаг «» — бывает: offering, sound, incense, silence" },
        { "sound", s => s.Rite = new() { new RiteStep { Step = "sound", Tool = "flour", Count = 12 }, new RiteStep { Step = "sound", Tool = "drum", Count = 0 } },
            "дух «s», шаг 1: звук — tool «flour», бывает: drum, bell|дух «s», шаг 1: звук — count от 1 до 9|дух «s», шаг 2: звук — count от 1 до 9" },
        { "sound fine", s => s.Rite = new() { new RiteStep { Step = "sound", Tool = "bell", Count = 9 }, new RiteStep { Step = "sound", Tool = "drum" } }, "" },
        { "offering without item", s => { s.Offering = null; s.Rite = new() { new RiteStep { Step = "offering" }, new RiteStep { Step = "offering", Item = "bread" } }; },
            "дух «s», шаг 1: подношение — укажите item (или offering у духа)" },
        { "silence", s => s.Rite = new() { new RiteStep { Step = "silence", Seconds = 1 }, new RiteStep { Step = "silence", Seconds = 30 },
                new RiteStep { Step = "silence", Seconds = 0.5f }, new RiteStep { Step = "silence", Seconds = 31 }, new RiteStep { Step = "silence", Seconds = float.NaN } },
            "дух «s», шаг 3: тишина — seconds от 1 до 30|дух «s», шаг 4: тишина — seconds от 1 до 30|дух «s», шаг 5: тишина — seconds от 1 до 30" },
    };

    [Theory]
    [MemberData(nameof(SpiritCases))]
    public void Each_spirit_check_gives_its_message_in_order(string what, Action<SpiritDefinition> change, string expected)
    {
        // The label just tells the rows apart in test output; this keeps the parameter in use.
        Assert.NotNull(what);
        var previous = CultureInfo.CurrentCulture;
        // The tables write numbers with a point, such as 1.3, and would fail on a system that uses
        // a comma.
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try
        {
            var spirit = Spirit("s", "cold", "smoke", "chime");
            change(spirit);
            // An empty string must become an empty array, since splitting it would give one empty
            // message. SpiritProblems drops messages that begin with "дело", so a spirit without
            // an id doesn't also show up as its case's missing suspect.
            Assert.Equal(expected.Length == 0 ? Array.Empty<string>() : expected.Split('|'), SpiritProblems(spirit));
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }

    [Fact]
    public void Horror_numbers_are_written_as_the_running_system_writes_them()
    {
        var previous = CultureInfo.CurrentCulture;
        // Russian formatting uses a decimal comma, which must appear in the limits as well as in
        // the value: 1,3 and 0,9 and 1,25.
        CultureInfo.CurrentCulture = new CultureInfo("ru-RU");
        try
        {
            var spirit = Spirit("s", "cold", "smoke", "chime");
            spirit.Horror = new HorrorTraits { ChaseSpeedScale = 1.3f };
            Assert.Equal(new[] { "дух «s»: horror.chaseSpeedScale = 1,3, допустимо от 0,9 до 1,25" }, SpiritProblems(spirit));
        }
        finally
        {
            // Restored even when the assert fails, so the comma doesn't carry over into other
            // tests.
            CultureInfo.CurrentCulture = previous;
        }
    }

    [Fact]
    public void Spirits_and_cases_described_twice_are_named_after_their_own_checks()
    {
        // The second "a" is named as a repeat although its evidence differs, and only after its
        // own mess message. The two spirits without an id are each reported for that and not as
        // repeats of one another. Messages follow pack order, with the spirits before the cases.
        var pack = Pack(new[] { Spirit("a", "cold", "smoke", "chime"), Spirit(null, "cold"), Spirit("a", "cold", "smoke", "mess"), Spirit(null, "cold", "smoke", "chime") },
            new[] { Case("c", "a"), Case("c", "a"), Case(null, "a") });
        Assert.Equal(new[]
        {
            "у духа нет id",
            "дух «?»: нужно ровно 3 разные улики, а указано: cold",
            "дух «a»: улика «mess» — укажите messCategory (какие вещи дух перекладывает)",
            "дух «a» описан дважды",
            "у духа нет id",
            "дело «c» описано дважды",
            "у дела нет id",
        }, Problems(pack));
    }

    /// <summary>
    /// Rows have the same form as those for spirits. Dread is checked first, even before a missing
    /// id. Suspects with equal evidence are compared with the first that had it: b, a, b gives b
    /// with a and then b with b, never a with b. Naming one spirit twice therefore counts as a
    /// clash, and an unknown suspect is reported and left out of the comparison. Zero passes for
    /// the three limits but not for dread, and location is not checked at all.
    /// </summary>
    public static TheoryData<string, Action<ShamanCase>, string> CaseCases => new()
    {
        { "dread first", c => { c.Dread = 0; c.Title = null; }, "дело «k»: dread = 0, допустимо от 1 до 3|дело «k»: нужны title и intro (что рассказывает хозяйка)" },
        { "dread top", c => c.Dread = 4, "дело «k»: dread = 4, допустимо от 1 до 3" },
        { "no id", c => { c.Id = null; c.Dread = 9; }, "дело «?»: dread = 9, допустимо от 1 до 3|у дела нет id" },
        { "intro", c => c.Intro = " ", "дело «k»: нужны title и intro (что рассказывает хозяйка)" },
        { "no suspects", c => c.Spirits = new(), "дело «k»: не указаны возможные духи (spirits)" },
        { "null suspects", c => c.Spirits = null, "дело «k»: не указаны возможные духи (spirits)" },
        { "missing", c => c.Spirits = new() { "a", "zz", "d" }, "дело «k»: нет духа «zz» в spirits.json" },
        { "twice", c => c.Spirits = new() { "a", "d", "a" }, "дело «k»: у духов «a» и «a» одинаковые улики (chime,cold,smoke) — дело нельзя разгадать" },
        { "same key other order", c => c.Spirits = new() { "a", "zz", "b" },
            "дело «k»: нет духа «zz» в spirits.json|дело «k»: у духов «a» и «b» одинаковые улики (chime,cold,smoke) — дело нельзя разгадать" },
        { "each compared with the first", c => c.Spirits = new() { "b", "a", "b" },
            "дело «k»: у духов «b» и «a» одинаковые улики (chime,cold,smoke) — дело нельзя разгадать|" +
            "дело «k»: у духов «b» и «b» одинаковые улики (chime,cold,smoke) — дело нельзя разгадать" },
        { "zero limits pass", c => { c.AngerPerMinute = 0; c.TimeLimitMinutes = 0; c.MessCount = 0; }, "" },
        { "top limits pass", c => { c.AngerPerMinute = 50; c.TimeLimitMinutes = 60; c.MessCount = 30; c.Dread = 3; }, "" },
        { "limits", c => { c.AngerPerMinute = -1; c.TimeLimitMinutes = 61; c.MessCount = 31; },
            "дело «k»: angerPerMinute от 0 до 50|дело «k»: timeLimitMinutes от 0 до 60|дело «k»: messCount от 0 до 30" },
        { "nan", c => { c.AngerPerMinute = float.NaN; c.TimeLimitMinutes = float.NaN; c.MessCount = -1; },
            "дело «k»: angerPerMinute от 0 до 50|дело «k»: timeLimitMinutes от 0 до 60|дело «k»: messCount от 0 до 30" },
        { "location and possessed unchecked", c => { c.Location = "nowhere"; c.Possessed = true; }, "" },
    };

    [Theory]
    [MemberData(nameof(CaseCases))]
    public void Each_case_check_gives_its_message_in_order(string what, Action<ShamanCase> change, string expected)
    {
        Assert.NotNull(what);
        // Suspects a and d differ in evidence, so the case is valid until the change is made.
        var c = Case("k", "a", "d");
        change(c);
        Assert.Equal(expected.Length == 0 ? Array.Empty<string>() : expected.Split('|'), CaseProblems(c));
    }

    /// <summary>
    /// Sorting makes the key independent of the order in the file, which is how two spirits with
    /// the same evidence are recognised. Ordinal order puts capitals first, so "Smoke" comes before
    /// "cold", where a sort by language rules would reverse them. No evidence gives an empty key.
    /// </summary>
    [Theory]
    [InlineData(new[] { "smoke", "cold", "chime" }, "chime,cold,smoke")]
    [InlineData(new[] { "Smoke", "cold" }, "Smoke,cold")]
    [InlineData(new string[0], "")]
    public void The_evidence_key_is_the_names_sorted_ordinally(string[] evidence, string key) =>
        Assert.Equal(key, ShamanPackValidator.EvidenceKey(new SpiritDefinition { Evidence = evidence.ToList() }));
}
