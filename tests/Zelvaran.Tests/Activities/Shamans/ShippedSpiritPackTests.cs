/*
 * Checks the spirit pack that ships with the game and the loader that picks a pack. The first
 * class reads the real built-in content, demands that it loads without errors and then tests the
 * balance of its spirits and cases. The second writes small packs into a temporary folder, as
 * built-in or mod content, and compares both the pack chosen by ShamanPackSource.Load and the
 * exact messages it leaves in the error list.
 */
using Zelvaran.Activities.Shamans;
using Zelvaran.Data;
using Zelvaran.Engine;

namespace Zelvaran.Tests.Activities.Shamans;

public sealed class ShippedSpiritPackTests : GameTest
{
    /// <summary>
    /// Spirit ids that must exist in the pack; the cases of por-bazhyn-2 may use only these and
    /// must use all four between them.
    /// </summary>
    private static readonly string[] GhostKinds = { "glutton", "draft", "jealous", "joker" };
    private static readonly string[] ClassicLocations = { "aal", "kyzyl-house", "taiga-winter", "por-bazhyn" };

    /// <summary>
    /// Only the built-in source is given, so installed mods can't change the result. Rescan must
    /// run before anything is looked up.
    /// </summary>
    private static ContentRegistry BuiltIn()
    {
        var registry = new ContentRegistry(new[]
        {
            new ContentSource(ContentRegistry.BuiltInName, Path.Combine(Application.ContentPath, ContentRegistry.ContentFolderName)),
        });
        registry.Rescan();
        return registry;
    }

    /// <summary>
    /// An error here fails the calling test at once, with the loader's messages shown, before the
    /// pack is used.
    /// </summary>
    private static ShamanPack Shipped()
    {
        var errors = new List<string>();
        var pack = ShamanPackSource.Load(BuiltIn(), ShamanPackSource.BuiltInPackId, errors);
        Assert.Empty(errors);
        return pack!;
    }

    [Fact]
    public void The_built_in_pack_is_registered_reads_and_checks_out()
    {
        var registry = BuiltIn();
        Assert.True(registry.TryGet(ShamanPackSource.BuiltInPackId, out var content));
        Assert.Equal(ShamanPack.PackType, content.Type);
        Assert.Empty(registry.Errors);
        var pack = Shipped();
        Assert.Equal(ShamanPackSource.BuiltInPackId, pack.Id);
        Assert.False(string.IsNullOrWhiteSpace(pack.Title));
    }

    [Fact]
    public void Its_spirits_cover_the_ghost_kinds_and_every_rite_step()
    {
        var pack = Shipped();
        Assert.True(pack.Spirits.Count >= 8);
        foreach (string kind in GhostKinds) Assert.NotNull(pack.FindSpirit(kind));
        // Gathers the steps of all rites; the comparison after the loop fails both for a step no
        // spirit uses and for one that is not in AllSteps.
        var steps = new HashSet<string>();
        foreach (var spirit in pack.Spirits)
        {
            // Counted after removing duplicates, so a repeated evidence can't make up the three.
            Assert.Equal(3, spirit.Evidence!.Distinct().Count());
            Assert.False(string.IsNullOrWhiteSpace(spirit.Offering), spirit.Id);
            Assert.NotEmpty(spirit.FavoriteActions!);
            Assert.NotEmpty(spirit.NeverActions!);
            Assert.False(string.IsNullOrWhiteSpace(spirit.Horror!.Trait), spirit.Id);
            Assert.InRange(spirit.Rite!.Count, 2, 5);
            foreach (var step in spirit.Rite) steps.Add(step!.Step!);
            Assert.True(IsCyrillic(spirit.Name!) && IsCyrillic(spirit.Description!), spirit.Id);
        }
        Assert.Equal(ShamanIds.AllSteps.Order(), steps.Order());
        // Different keys throughout: any choice of suspects can be told apart.
        Assert.Equal(pack.Spirits.Count, pack.Spirits.Select(ShamanPackValidator.EvidenceKey).Distinct().Count());
    }

    [Fact]
    public void Its_cases_are_three_per_location_with_a_possessed_one_in_each_classic_location()
    {
        var pack = Shipped();
        Assert.Equal(15, pack.Cases.Count);
        foreach (string location in ShamanIds.AllLocations)
            Assert.Equal(3, ShamanCaseChoice.CountIn(pack.Cases, location));
        foreach (string location in ClassicLocations)
            Assert.Contains(pack.Cases, c => c.Location == location && c.Possessed);
        foreach (var c in pack.Cases)
        {
            Assert.InRange(c.Spirits!.Count, 3, 5);
            Assert.InRange(c.Dread, 1, 3);
            Assert.InRange(c.TimeLimitMinutes, 15f, 25f);
            Assert.True(IsCyrillic(c.Title!) && IsCyrillic(c.Intro!), c.Id);
        }
        var dark = pack.Cases.Where(c => c.Location == "por-bazhyn-2").ToList();
        // The three cases must have the dread levels 1, 2 and 3, one each, in whatever order the
        // pack lists them.
        Assert.Equal(new[] { 1, 2, 3 }, dark.Select(c => c.Dread).Order());
        Assert.All(dark, c => Assert.All(c.Spirits!, s => Assert.Contains(s, GhostKinds)));
        Assert.Equal(GhostKinds.Order(), dark.SelectMany(c => c.Spirits!).Distinct().Order());
    }

    [Fact]
    public void Every_case_sets_up_with_each_of_its_suspects()
    {
        var pack = Shipped();
        foreach (var c in pack.Cases)
        {
            var drawn = new HashSet<string>();
            // The seeds 1 to 199 are fixed, so the result repeats. With three to five suspects,
            // that many draws should bring up each one, and the set must then equal the case's
            // list.
            for (int seed = 1; seed < 200; seed++)
            {
                var setup = ShamanCaseSetup.Generate(pack, c, seed, 8, 4, out string? error);
                Assert.True(setup != null, error);
                drawn.Add(setup.SpiritId);
                // A possessed player is picked exactly when the case asks for one; a negative
                // index means none.
                Assert.Equal(c.Possessed, setup.PossessedIndex >= 0);
            }
            Assert.Equal(c.Spirits!.Order(), drawn.Order());
        }
    }

    /// <summary>
    /// One lowercase letter from а to я is enough, so mixed text passes, while a text of capitals
    /// alone, or with only ё, does not.
    /// </summary>
    private static bool IsCyrillic(string text) => text.Any(ch => ch is >= 'а' and <= 'я');
}

/// <summary>
/// Each test writes its packs first and only then calls Registry, which scans the folders as they
/// are at that moment.
/// </summary>
public sealed class ShamanPackSourceTests : GameTest
{
    private readonly string _root;

    public ShamanPackSourceTests()
    {
        // xUnit creates a new instance for each test, so each gets its own folder and sees no
        // packs from another.
        _root = Path.Combine(DataDir, "packs-" + Guid.NewGuid().ToString("N"));
    }

    /// <summary>
    /// Null spirits still give an empty spirits.json, whereas null cases leave cases.json out
    /// altogether.
    /// </summary>
    private void Write(string source, string id, string? spirits, string? cases)
    {
        string folder = Path.Combine(_root, source, "shamans", id);
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "manifest.json"),
            "{\"id\":\"" + id + "\",\"type\":\"shamans\",\"title\":\"" + id + "\",\"files\":[\"spirits.json\"]}");
        File.WriteAllText(Path.Combine(folder, "spirits.json"), spirits ?? "");
        if (cases != null) File.WriteAllText(Path.Combine(folder, "cases.json"), cases);
    }

    private ContentRegistry Registry()
    {
        // The built-in source comes before the mods, which decides the first pack of the type when
        // the wanted one is not found.
        var registry = new ContentRegistry(new[]
        {
            new ContentSource(ContentRegistry.BuiltInName, Path.Combine(_root, "built")),
            new ContentSource(ContentRegistry.ModsName, Path.Combine(_root, "mods")),
        });
        registry.Rescan();
        return registry;
    }

    private const string GoodSpirits = "{\"spirits\":[{\"id\":\"a\",\"name\":\"А\",\"offering\":\"milk\",\"evidence\":[\"cold\",\"smoke\",\"chime\"]," +
                                       "\"rite\":[{\"step\":\"offering\"},{\"step\":\"incense\"}]}]}";
    private const string GoodCases = "{\"cases\":[{\"id\":\"k\",\"title\":\"Т\",\"intro\":\"И\",\"spirits\":[\"a\"]}]}";

    [Fact]
    public void The_named_pack_wins_and_without_it_the_first_of_the_type_plays()
    {
        Write("built", "b.one", GoodSpirits, GoodCases);
        Write("mods", "m.two", GoodSpirits, GoodCases);
        var errors = new List<string>();
        Assert.Equal("m.two", ShamanPackSource.Load(Registry(), "m.two", errors)!.Id);
        // An unknown id falls back to the first pack without a message, so the error list is still
        // empty afterwards.
        Assert.Equal("b.one", ShamanPackSource.Load(Registry(), "nothing.here", errors)!.Id);
        Assert.Empty(errors);
    }

    [Fact]
    public void No_pack_of_the_type_is_one_message()
    {
        var errors = new List<string>();
        Assert.Null(ShamanPackSource.Load(Registry(), "x", errors));
        // A missing registry is reported like an empty one. Load adds to the list it is given, so
        // two calls leave the same message twice.
        Assert.Null(ShamanPackSource.Load(null, "x", errors));
        Assert.Equal(new[] { "нет пака типа shamans", "нет пака типа shamans" }, errors);
    }

    [Fact]
    public void A_dropped_in_pack_that_fails_gives_way_to_the_built_in_one_with_its_messages_kept()
    {
        Write("built", "b.one", GoodSpirits, GoodCases);
        // The spirit list is empty while the case names spirit "a", so one check yields two
        // messages, and the notice of the fallback comes third.
        Write("mods", "m.bad", "{\"spirits\":[]}", GoodCases);
        Write("mods", "m.broken", "{", GoodCases);
        var errors = new List<string>();
        Assert.Equal("b.one", ShamanPackSource.Load(Registry(), "m.bad", errors)!.Id);
        Assert.Equal(new[]
        {
            "m.bad: нет ни одного духа (spirits.json)",
            "m.bad: дело «k»: нет духа «a» в spirits.json",
            "m.bad: пак не годится — играем встроенный «b.one»",
        }, errors);

        errors.Clear();
        Assert.Equal("b.one", ShamanPackSource.Load(Registry(), "m.broken", errors)!.Id);
        // Only the beginning is compared, as the text in the brackets comes from the JSON parser.
        Assert.StartsWith("spirits.json: не JSON (", errors[0]);
        Assert.Equal("m.broken: пак не годится — играем встроенный «b.one»", errors[^1]);
    }

    [Fact]
    public void A_failing_built_in_pack_gives_no_pack()
    {
        // With cases.json absent the pack can't be used, and there is no other built-in pack to
        // fall back on. The result is null, with the reason but no fallback notice.
        Write("built", "b.one", GoodSpirits, null);
        var errors = new List<string>();
        Assert.Null(ShamanPackSource.Load(Registry(), "b.one", errors));
        Assert.Equal(new[] { "b.one: нужны spirits.json и cases.json" }, errors);
    }
}
