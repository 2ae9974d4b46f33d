/*
 * Replaces the game's texts with short marks, so that tests don't depend on the shipped wording.
 * Use writes the table as ru.lang into a folder under the test's data directory and makes Loc read
 * it.
 */
using Zelvaran.Core;

namespace Zelvaran.Tests.Activities.Shamans;

/// <summary>A Russian table of plain marks for the keys that take arguments, so a composed text shows which key
/// and which argument went where; every other key shows as "[key]".</summary>
public static class ShamanTextTable
{
    public const string Lines = """
        shaman.horror.search = search {0}/{1}
        shaman.horror.incense = incense {0}/{1}
        shaman.horror.bell = bell {0}/{1}
        shaman.horror.drum = drum {0}/{1}
        shaman.horror.extract = extract {0}/{1}
        shaman.horror.hint_where = where {0} {1}
        shaman.horror.why_solved = why_solved {0}
        shaman.horror.why_down = why_down {0}
        shaman.horror.why_time = why_time {0}
        shaman.horror.why_left = why_left {0}
        shaman.horror.result_stats = stats {0} {1} {2} {3} {4}
        shaman.horror.result_spirit = spirit {0}: {1}\u0020
        shaman.horror.hold = hold {0} {1}
        shaman.horror.use.flour = use_flour {0} {1}
        shaman.horror.use.mirror = use_mirror {0} {1}
        shaman.step.more = more {0}/{1}
        shaman.step.rite = rite {0} {1}/{2}: {3}
        shaman.rite.sound = sound {0}x{1}
        shaman.rite.silence = silence {0}
        shaman.explain.evidence = evidence of {0}
        shaman.explain.rite = the rite {0}
        shaman.explain.rite_progress = progress {0}/{1}
        shaman.journal.now = now: {0}
        shaman.result.spirit = it was {0}
        shaman.result.possessed = possessed {0}
        shaman.result.fake = fake {0}
        shaman.hud.tea = tea {0}
        shaman.office.case = case {0} {1}/{2}
        shaman.intro.title = intro {0}
        shaman.vote.title = vote {0}
        shaman.button.location = to {0}
        shaman.button.case = case {0}
        shaman.label.tool.drum = Drum — beats the rite
        shaman.label.item.thermos = Thermos — hot tea
        shaman.label.item.odd = — starts with the dash
        shaman.label.item.plain = Just a name
        shaman.label.thing = A thing
        """;

    /// <summary>
    /// The file must be written and the folder set before Reload, which reads from there. Loc is
    /// static, so the table stays in force after the call for whatever reads texts next.
    /// </summary>
    public static void Use(string dataDir)
    {
        string folder = Path.Combine(dataDir, "ShamanTexts");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "ru.lang"), Lines.Replace("\\u0020", " ", StringComparison.Ordinal));
        Loc.Folder = folder;
        Loc.Reload();
        Loc.SetLanguage("ru");
    }
}
