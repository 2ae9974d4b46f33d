/*
 * Checks the packaged language files against the keys the screens ask for. Keys lists each key
 * with the number of arguments its callers fill, partly from fixed lists and partly from the ids,
 * the location kit and the built-in pack, so new content is checked without a change here. The
 * test parses one language's table, looks up each key, compares its placeholders with that number
 * and gathers the faults before it fails.
 */
using System.Text.RegularExpressions;
using Zelvaran.Activities.Shamans;
using Zelvaran.Core;
using Zelvaran.World.Locations;

namespace Zelvaran.Tests.Activities.Shamans;

/// <summary>Every key the investigation's screens look up has a Russian and an English text with the placeholders its
/// callers fill, for every location, tool, evidence kind and item of the built-in pack and locations.</summary>
public sealed partial class ShamanScreenTextsTests
{
    /// <summary>
    /// Parses the file itself instead of asking Loc, so the result does not depend on which
    /// language another test left selected.
    /// </summary>
    private static LocTable Table(string language) =>
        LocTable.Parse(File.ReadAllText(Path.Combine(PackagedContent.EffectiveRoot, Loc.FolderName, language + Loc.FileExtension)));

    /// <summary>
    /// Matches a bare number in braces and captures it, so "{2}" gives 2.
    /// </summary>
    [GeneratedRegex(@"\{(\d+)\}")]
    private static partial Regex Placeholder();

    /// <summary>The keys with the highest placeholder each one's callers fill.</summary>
    private static IEnumerable<(string Key, int Arguments)> Keys()
    {
        // Texts shown as they are: with 0 arguments, even a {0} in them counts as a fault.
        foreach (string k in new[]
                 {
                     "office.title", "office.locations", "office.soon", "office.horror", "office.team", "office.ready", "office.not_ready",
                     "office.hint", "office.hint_horror", "button.case_short", "button.location_short", "journal.loading", "journal.expand",
                     "journal.collapse", "journal.evidence", "journal.none", "journal.it_is", "journal.suspects", "journal.rite",
                     "journal.nobody", "journal.hint", "step.contradiction", "step.start", "step.done", "rite.incense", "explain.solved",
                     "explain.rampage", "explain.timeout", "explain.left", "explain.found", "explain.missed", "result.solved",
                     "result.rampage", "result.left", "result.timeout", "result.guessed", "result.fooled", "hud.sanity", "hud.hunted",
                     "hud.driving", "hud.driving_horror", "slots.empty", "slots.hint", "slots.heavy", "intro.hint", "possessed.hint",
                     "possessed.used", "horror.title", "horror.controls", "horror.win", "horror.left", "horror.lost", "horror.tip_rhythm",
                     "horror.tip_probe", "horror.tip_pace", "horror.tip_van", "horror.intro", "horror.empty", "label.heavy", "label.thing",
                     "mood.calm", "mood.mischief", "mood.angry", "mood.rampage",
                 })
            yield return ("shaman." + k, 0);
        // The number is a count, not the highest index: 3 for office.case allows {0}, {1} and {2},
        // and {3} is a fault. A text may use fewer than it is given.
        foreach (var (k, n) in new[]
                 {
                     ("office.case", 3), ("button.case", 1), ("button.location", 1), ("journal.now", 1), ("step.more", 2), ("step.rite", 4),
                     ("rite.sound", 2), ("rite.silence", 1), ("explain.evidence", 1), ("explain.rite", 1), ("explain.rite_progress", 2),
                     ("result.spirit", 1), ("result.possessed", 1), ("result.fake", 1), ("hud.tea", 1), ("intro.title", 1), ("vote.title", 1),
                     ("horror.search", 2), ("horror.incense", 2), ("horror.bell", 2), ("horror.drum", 2), ("horror.extract", 2),
                     ("horror.hint_where", 2), ("horror.why_solved", 1), ("horror.why_down", 1), ("horror.why_time", 1),
                     ("horror.why_left", 1), ("horror.result_stats", 5), ("horror.result_spirit", 2), ("horror.hold", 2),
                 })
            yield return ("shaman." + k, n);
        foreach (string k in HorrorTexts.ThreatKeys) yield return (k, 0);
        // Directions and bands are keyed by number, 0 to 7 and 0 to 3, so a gap in either run
        // shows up as a missing key.
        for (int i = 0; i < 8; i++) yield return ("shaman.horror.dir." + i, 0);
        for (int i = 0; i < 4; i++) yield return ("shaman.horror.band." + i, 0);
        foreach (string id in ShamanIds.AllLocations) yield return ("shaman.location." + id, 0);
        foreach (string id in ShamanIds.AllEvidence) yield return ("shaman.evidence." + id, 0);
        foreach (string id in ShamanIds.AllTools)
        {
            yield return ("shaman.tool." + id, 0);
            yield return ("shaman.label.tool." + id, 0);
            // Incense is left out here, so it needs a name and a label but no use text of this
            // form.
            if (id != ShamanIds.Incense) yield return ("shaman.horror.use." + id, 2);
        }
        // Item ids that do not depend on the pack: the kit's offerings, the thermos and the
        // furniture.
        var items = new List<string>(ShamanLocationKit.Offerings) { ShamanProp.ThermosItem, "chest", "table", "stove", "barrel" };
        // The index both picks the category and forms the suffix: with five categories, 0 and 5
        // would name the first one as "-0" and "-5". These forty ids alone give eighty keys.
        for (int i = 0; i < 40; i++) items.Add(ShamanLocationKit.MessCategories[i % ShamanLocationKit.MessCategories.Count] + "-" + i);
        // A pack that fails to load is null and adds no items, and the ids gathered above are
        // still checked.
        var pack = ShamanPackSource.Load(Zelvaran.Data.ContentRegistry.GetOrCreate(), ShamanPackSource.BuiltInPackId, new List<string>());
        foreach (var spirit in pack?.Spirits ?? new List<SpiritDefinition>())
        {
            items.Add(spirit.Offering ?? "");
            // Only offering steps that name an item count; tools used by other steps are covered
            // by the tool ids above.
            foreach (var step in spirit.Rite ?? new List<RiteStep?>())
                if (step is { Step: ShamanIds.StepOffering, Item.Length: > 0 }) items.Add(step.Item);
        }
        // The same offering can come from the kit, a spirit and a rite step, and would otherwise
        // be reported several times.
        foreach (string item in items.Distinct())
        {
            yield return ("shaman.item." + item, 0);
            yield return ("shaman.label.item." + item, 0);
        }
    }

    [Theory]
    [InlineData("ru")]
    [InlineData("en")]
    public void Every_screen_key_has_a_text_with_the_placeholders_its_callers_fill(string language)
    {
        var table = Table(language);
        // Faults are collected so that one run names them all, not just the first.
        var faults = new List<string>();
        int count = 0;
        foreach (var (key, arguments) in Keys())
        {
            count++;
            if (!table.TryGet(key, out var text) || text.Length == 0)
            {
                faults.Add("missing " + key);
                continue;
            }
            // Indexes start at 0, so one equal to the argument count is already out of reach.
            foreach (Match m in Placeholder().Matches(text))
                if (int.Parse(m.Groups[1].Value) >= arguments) faults.Add(key + " uses {" + m.Groups[1].Value + "} of " + arguments);
            // A label splits into a name and a description, and an empty description is a fault;
            // the two general labels are exempt.
            if (key.StartsWith("shaman.label.", StringComparison.Ordinal) && key != "shaman.label.heavy" && key != "shaman.label.thing" &&
                ShamanHudTexts.SplitLabel(text).Description.Length == 0)
                faults.Add(key + " has no description after its dash");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
        // Guards against a pass on a nearly empty list, should one of the sources of keys run dry.
        Assert.True(count > 150, count.ToString());
    }
}
