/*
 * Pins the rules for choosing a case and for drawing its hidden set-up from a seed. The choice
 * tests build short case lists and step through them by index, by case and by location. The set-up
 * tests feed one small pack to ShamanCaseSetup.Generate, whose last inputs are the seed, the
 * anchor count and the player count, and check the spirit, the anchors and the possessed player it
 * returns. The generator tests fix exact sequences and bounds. Wherever chance is involved the
 * seeds are fixed, so a run repeats exactly.
 */
using Zelvaran.Activities.Shamans;

namespace Zelvaran.Tests.Activities.Shamans;

public sealed class ShamanCaseChoiceTests
{
    /// <summary>
    /// Ids follow the position (c0, c1 and so on), so the indexes the tests expect can be read
    /// straight off the argument list. Null and empty locations are passed on untouched.
    /// </summary>
    private static List<ShamanCase> Cases(params string?[] locations) =>
        locations.Select((l, i) => new ShamanCase { Id = "c" + i, Location = l }).ToList();

    [Fact]
    public void A_case_without_a_location_is_in_the_default_one()
    {
        Assert.Equal("aal", ShamanCaseChoice.LocationOf(null));
        Assert.Equal("aal", ShamanCaseChoice.LocationOf(new ShamanCase { Location = "" }));
        Assert.Equal("aal", ShamanCaseChoice.LocationOf(new ShamanCase { Location = null }));
        // A location is not trimmed: only null and empty fall back to "aal", and a leading space
        // makes a different location.
        Assert.Equal(" aal", ShamanCaseChoice.LocationOf(new ShamanCase { Location = " aal" }));
        var cases = Cases("aal", "", null, "Aal");
        // "aal", the empty one and the null one make three. "Aal" differs in letter case, so it
        // forms a location of its own, as the HasCases check below confirms.
        Assert.Equal(3, ShamanCaseChoice.CountIn(cases, "aal"));
        Assert.Equal(0, ShamanCaseChoice.CountIn(null, "aal"));
        Assert.True(ShamanCaseChoice.HasCases(cases, "Aal"));
        Assert.False(ShamanCaseChoice.HasCases(cases, "por-bazhyn"));
    }

    /// <summary>
    /// With cases aal, por-bazhyn, aal, index 0 skips the foreign case and goes to 2, and 2 wraps
    /// round to 0. Index 1 is alone in its location and returns itself. An index outside the list,
    /// 7 or -1, restarts at 0.
    /// </summary>
    [Theory]
    [InlineData(0, 2)]
    [InlineData(2, 0)]
    [InlineData(1, 1)]
    [InlineData(7, 0)]
    [InlineData(-1, 0)]
    public void The_next_case_stays_in_its_location(int current, int next) =>
        Assert.Equal(next, ShamanCaseChoice.NextCase(Cases("aal", "por-bazhyn", "aal"), current));

    [Fact]
    public void No_cases_have_no_next()
    {
        // -1 stands for "nothing to choose" and is kept apart from 0, which an invalid index gives
        // when the list does have cases.
        Assert.Equal(-1, ShamanCaseChoice.NextCase(null, 0));
        Assert.Equal(-1, ShamanCaseChoice.NextCase(new List<ShamanCase>(), 0));
        Assert.Equal(-1, ShamanCaseChoice.NextLocation(null, 0, null));
        Assert.Equal(-1, ShamanCaseChoice.NextLocation(new List<ShamanCase>(), 0, null));
        Assert.Empty(ShamanCaseChoice.Locations(null, null));
    }

    [Fact]
    public void Locations_list_the_built_in_ones_first_then_the_packs_own_in_order_of_appearance()
    {
        var cases = Cases("steppe", "por-bazhyn", "aal", "lake", "steppe", "kyzyl-house");
        // por-bazhyn comes before steppe although steppe appears first, because built-in locations
        // keep their own fixed order. The second steppe adds nothing, and a null filter lets every
        // location through.
        Assert.Equal(new[] { "aal", "kyzyl-house", "por-bazhyn", "steppe", "lake" }, ShamanCaseChoice.Locations(cases, null));
        Assert.Equal(new[] { "aal", "kyzyl-house", "por-bazhyn", "lake" }, ShamanCaseChoice.Locations(cases, id => id != "steppe"));
        // kyzyl-house is missing although the filter accepts it: a built-in location needs at
        // least one case to be listed.
        Assert.Equal(new[] { "aal", "por-bazhyn" }, ShamanCaseChoice.Locations(Cases("aal", "por-bazhyn", "aal"), _ => true));
    }

    /// <summary>
    /// The result is a case index, not a location index. From case 2, which is in aal, the next
    /// location is por-bazhyn, whose first case is 1; from there the list wraps to aal and case 0.
    /// Index 9 is invalid and gives 0.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(9, 0)]
    public void The_next_location_opens_its_first_case(int current, int next) =>
        Assert.Equal(next, ShamanCaseChoice.NextLocation(Cases("aal", "por-bazhyn", "aal"), current, _ => true));

    [Fact]
    public void Unavailable_locations_are_passed_over_and_a_lone_location_keeps_the_case()
    {
        var cases = Cases("aal", "taiga-winter", "por-bazhyn", "aal");
        Assert.Equal(2, ShamanCaseChoice.NextLocation(cases, 0, id => id != "taiga-winter"));
        // Case 3 is already in the one location offered, so it is kept and does not jump back to
        // case 0, the first of aal.
        Assert.Equal(3, ShamanCaseChoice.NextLocation(cases, 3, id => id == "aal"));
        // The current location is not offered at all: the list's first location is next.
        Assert.Equal(0, ShamanCaseChoice.NextLocation(cases, 1, id => id == "aal"));
        // Nothing is offered: the current case stays, an invalid one becomes the first.
        Assert.Equal(2, ShamanCaseChoice.NextLocation(cases, 2, _ => false));
        Assert.Equal(0, ShamanCaseChoice.NextLocation(cases, 8, _ => false));
        // The next case ignores availability.
        Assert.Equal(3, ShamanCaseChoice.NextCase(cases, 0));
    }
}

public sealed class ShamanCaseSetupTests
{
    /// <summary>
    /// Spirit a mixes the two kinds tied to the lair with one that is drawn freely, b has none tied
    /// to the lair, and c holds an unknown kind and a repeated one.
    /// </summary>
    private static ShamanPack Pack()
    {
        var pack = new ShamanPack { Id = "p" };
        pack.Spirits.Add(new SpiritDefinition { Id = "a", Evidence = new() { "cold", "reflection", "smoke" } });
        pack.Spirits.Add(new SpiritDefinition { Id = "b", Evidence = new() { "footprints", "chime", "mess" } });
        pack.Spirits.Add(new SpiritDefinition { Id = "c", Evidence = new() { "smoke", "fog", "smoke" } });
        return pack;
    }

    [Fact]
    public void Faults_are_a_text_not_a_throw()
    {
        var pack = Pack();
        // Two faults are present here, no anchors and an unknown spirit. The anchor message wins,
        // so that check has to come first.
        Assert.Null(ShamanCaseSetup.Generate(pack, new ShamanCase { Id = "k", Spirits = new() { "zz" } }, 1, 0, 3, out string? error));
        Assert.Equal("в локации нет точек для улик", error);
        Assert.Null(ShamanCaseSetup.Generate(pack, new ShamanCase { Id = "k", Spirits = new() { "zz", "yy" } }, 1, 5, 3, out error));
        Assert.Equal("в деле «k» нет существующих духов", error);
        Assert.Null(ShamanCaseSetup.Generate(pack, new ShamanCase { Id = "k", Spirits = null }, 1, 5, 3, out error));
        Assert.Equal("в деле «k» нет существующих духов", error);
    }

    [Fact]
    public void Cold_and_reflection_show_at_the_lair_and_other_kinds_where_they_are_drawn()
    {
        var pack = Pack();
        var c = new ShamanCase { Id = "k", Spirits = new() { "a" } };
        var seenSmoke = new HashSet<int>();
        for (int seed = 0; seed < 200; seed++)
        {
            var setup = ShamanCaseSetup.Generate(pack, c, seed, 8, 2, out string? error)!;
            Assert.Null(error);
            Assert.Equal("a", setup.SpiritId);
            Assert.InRange(setup.LairAnchor, 0, 7);
            Assert.Equal(setup.LairAnchor, setup.EvidenceAnchors[ShamanEvidence.Cold]);
            Assert.Equal(setup.LairAnchor, setup.EvidenceAnchors[ShamanEvidence.Reflection]);
            Assert.Equal(3, setup.EvidenceAnchors.Count);
            // The offset from the lair is collected, not the anchor itself: if smoke followed the
            // lair, the set would hold nothing but 0 however often the lair moved.
            seenSmoke.Add(setup.EvidenceAnchors[ShamanEvidence.Smoke] - setup.LairAnchor);
        }
        Assert.True(seenSmoke.Count > 4, "smoke is drawn apart from the lair");

        // With a single anchor every draw must land on 0, so several kinds may share one anchor.
        var one = ShamanCaseSetup.Generate(pack, new ShamanCase { Id = "k", Spirits = new() { "b" } }, 5, 1, 1, out _)!;
        Assert.All(one.EvidenceAnchors.Values, anchor => Assert.Equal(0, anchor));
        Assert.Equal(0, one.LairAnchor);

        // Unknown kinds are passed over, a repeated kind is stored once.
        var odd = ShamanCaseSetup.Generate(pack, new ShamanCase { Id = "k", Spirits = new() { "c" } }, 5, 4, 1, out _)!;
        Assert.Equal(new[] { ShamanEvidence.Smoke }, odd.EvidenceAnchors.Keys);
    }

    [Fact]
    public void A_possessed_player_needs_the_case_and_three_players()
    {
        var pack = Pack();
        var allowed = new ShamanCase { Id = "k", Spirits = new() { "a", "b" }, Possessed = true };
        var not = new ShamanCase { Id = "k", Spirits = new() { "a", "b" }, Possessed = false };
        var picked = new HashSet<int>();
        for (int seed = 0; seed < 100; seed++)
        {
            // Each condition is dropped in turn: two players with a case that allows possession,
            // then three players with one that does not. Either way the index is -1, meaning
            // nobody is possessed.
            Assert.Equal(-1, ShamanCaseSetup.Generate(pack, allowed, seed, 6, 2, out _)!.PossessedIndex);
            Assert.Equal(-1, ShamanCaseSetup.Generate(pack, not, seed, 6, 3, out _)!.PossessedIndex);
            int index = ShamanCaseSetup.Generate(pack, allowed, seed, 6, 3, out _)!.PossessedIndex;
            Assert.InRange(index, 0, 2);
            picked.Add(index);
        }
        // Over 100 seeds each of the three player indexes must turn up, so no player is exempt
        // from the draw.
        Assert.Equal(3, picked.Count);
    }

    [Fact]
    public void The_same_seed_gives_the_same_set_up_and_suspects_listed_twice_weigh_twice()
    {
        var pack = Pack();
        var c = new ShamanCase { Id = "k", Spirits = new() { "a", "zz", "b", "b" }, Possessed = true };
        // Flattens a set-up into one comparable text. The evidence is sorted by kind, so the
        // dictionary's own order cannot make equal set-ups look different.
        string Describe(ShamanCaseSetup s) => s.SpiritId + "/" + s.LairAnchor + "/" + s.PossessedIndex + "/" +
            string.Join(",", s.EvidenceAnchors.OrderBy(p => p.Key).Select(p => p.Key + "=" + p.Value));
        var counts = new Dictionary<string, int>();
        for (int seed = 0; seed < 300; seed++)
        {
            var first = ShamanCaseSetup.Generate(pack, c, seed, 9, 4, out _)!;
            Assert.Equal(Describe(first), Describe(ShamanCaseSetup.Generate(pack, c, seed, 9, 4, out _)!));
            counts[first.SpiritId] = counts.GetValueOrDefault(first.SpiritId) + 1;
        }
        Assert.Equal(new[] { "a", "b" }, counts.Keys.Order());
        // The unknown "zz" is dropped, leaving a, b, b. Of 300 seeds about 100 should give a and
        // 200 give b; asking for a ratio above 1.4 rather than 2 leaves room for uneven draws.
        Assert.True(counts["b"] > counts["a"] * 1.4, "b is listed twice: " + counts["a"] + " / " + counts["b"]);
    }
}

public sealed class ShamanRandomTests
{
    /// <summary>The sequence is part of what peers agree on: a changed generator would make two builds draw differently.</summary>
    [Fact]
    public void The_first_values_of_a_seed_stay_as_they_are()
    {
        var r = new ShamanRandom(0);
        Assert.Equal(new[] { Hex(r.NextUInt64()), Hex(r.NextUInt64()), Hex(r.NextUInt64()) }, Pinned0);
        var s = new ShamanRandom(12345);
        Assert.Equal(Draws12345, Enumerable.Range(0, 8).Select(_ => s.Next(10)).ToArray());
    }

    [Fact]
    public void Draws_stay_in_their_bounds_and_spread_over_them()
    {
        var r = new ShamanRandom(7);
        var seen = new int[5];
        for (int i = 0; i < 5000; i++) seen[r.Next(5)]++;
        // 5000 draws over five values average 1000 each, and the band allows 15 percent either
        // way.
        Assert.All(seen, n => Assert.InRange(n, 850, 1150));
        Assert.Equal(0, r.Next(1));
        // A bound of 0 has no valid draw, yet it returns 0 and does not throw.
        Assert.Equal(0, r.Next(0));
        for (int i = 0; i < 1000; i++)
        {
            // The upper limits here and below are the largest float and the largest double under
            // 1, so the inclusive range check still rules out 1 itself.
            Assert.InRange(r.NextFloat(), 0f, 0.99999994f);
            Assert.InRange(r.NextDouble(), 0.0, 0.9999999999999999);
        }
    }

    /// <summary>
    /// Padded to 16 digits, so a value with leading zeros still matches its pinned text.
    /// </summary>
    private static string Hex(ulong v) => v.ToString("x16");

    private static readonly string[] Pinned0 = { "e65c8202a38aca67", "9ff9a75b320b9098", "4390b3bbbbc4703c" };
    private static readonly int[] Draws12345 = { 6, 1, 0, 8, 2, 1, 4, 5 };
}
