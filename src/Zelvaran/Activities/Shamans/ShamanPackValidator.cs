/*
 * Checks a parsed spirit pack and appends one Russian message per problem to the caller's list.
 * Validate walks the spirits first and the cases second, handing them to ValidateSpirit and
 * ValidateCase, which go down to rite steps, horror scales and suspects. The methods share no
 * state beyond the pack and that list, so success is read from whether the list grew.
 * ShamanPackSource returns no pack that fails here, so a pack loaded through it keeps these
 * limits.
 */
using System.Globalization;

namespace Zelvaran.Activities.Shamans;

/// <summary>Checks a read pack against the investigation's words and limits. Every problem is one Russian message; the
/// run never stops early, so one pass lists them all. Never throws for content it can reach.</summary>
public static class ShamanPackValidator
{
    public const int EvidencePerSpirit = 3;
    public const int MinRiteSteps = 2;
    public const int MaxRiteSteps = 5;
    public const int MaxSoundCount = 9;

    /// <summary>
    /// The ranges are inclusive. The messages for silence, dread, anger, time limit and mess count
    /// spell their numbers out as text, so a changed constant needs its message changed with it.
    /// </summary>
    public const float MinSilenceSeconds = 1f;
    public const float MaxSilenceSeconds = 30f;
    public const int MinDread = 1;
    public const int MaxDread = 3;
    public const float MaxAngerPerMinute = 50f;
    public const float MaxTimeLimitMinutes = 60f;
    public const int MaxMessCount = 30;

    /// <summary>True when <paramref name="errors"/> gained no entry (entries already there do not count).</summary>
    public static bool Validate(ShamanPack pack, List<string> errors)
    {
        ArgumentNullException.ThrowIfNull(pack);
        ArgumentNullException.ThrowIfNull(errors);
        // Earlier entries belong to the caller: a list that starts with 2 messages passes when it
        // still has 2 at the end and fails at 3.
        int before = errors.Count;
        if (pack.Spirits.Count == 0) errors.Add("нет ни одного духа (spirits.json)");
        if (pack.Cases.Count == 0) errors.Add("нет ни одного дела (cases.json)");

        var spiritIds = new HashSet<string>(StringComparer.Ordinal);
        foreach (var spirit in pack.Spirits)
        {
            if (spirit == null) continue;
            ValidateSpirit(spirit, errors);
            // Blank ids stay out of the set, so two spirits without an id are each reported as
            // nameless by ValidateSpirit and not as duplicates of each other. Ordinal comparison
            // makes ids that differ in case different spirits.
            if (!IsBlank(spirit.Id) && !spiritIds.Add(spirit.Id!)) errors.Add("дух «" + spirit.Id + "» описан дважды");
        }

        var caseIds = new HashSet<string>(StringComparer.Ordinal);
        foreach (var c in pack.Cases)
        {
            if (c == null) continue;
            ValidateCase(pack, c, errors);
            // The same rule as for spirits, with a set of its own: a case may carry the id of a
            // spirit.
            if (!IsBlank(c.Id) && !caseIds.Add(c.Id!)) errors.Add("дело «" + c.Id + "» описано дважды");
        }
        return errors.Count == before;
    }

    public static void ValidateSpirit(SpiritDefinition spirit, List<string> errors)
    {
        string label = SpiritLabel(spirit);
        if (IsBlank(spirit.Id)) errors.Add("у духа нет id");
        if (IsBlank(spirit.Name)) errors.Add(label + ": нет name");

        // A missing list counts as an empty one and so fails the count rule below.
        var evidence = spirit.Evidence ?? new List<string>();
        var distinct = new HashSet<string?>(evidence);
        // Comparing the distinct count catches repeats that the plain count lets through: "a, a,
        // b" has 3 entries but 2 distinct ones.
        if (evidence.Count != EvidencePerSpirit || distinct.Count != evidence.Count)
            errors.Add(string.Format(CultureInfo.InvariantCulture, "{0}: нужно ровно {1} разные улики, а указано: {2}",
                label, EvidencePerSpirit, string.Join(", ", evidence)));
        // Runs whatever the count was, so a single misspelt name among three different ones gives
        // just this message.
        foreach (string name in evidence)
            if (!ShamanIds.TryParseEvidence(name, out _))
                errors.Add(label + ": неизвестная улика «" + name + "» — бывает: " + string.Join(", ", ShamanIds.AllEvidence));

        // The field is optional when null or empty; a string of spaces is not empty and is looked
        // up as a tool name.
        if (!string.IsNullOrEmpty(spirit.Dislikes) && !ShamanIds.IsTool(spirit.Dislikes))
            errors.Add(label + ": неизвестный прибор в dislikes «" + spirit.Dislikes + "» — бывает: " + string.Join(", ", ShamanIds.AllTools));

        foreach (var list in new[] { spirit.FavoriteActions, spirit.NeverActions })
        {
            if (list == null) continue;
            foreach (string action in list)
                if (!ShamanIds.TryParseAction(action, out _))
                    errors.Add(label + ": неизвестная шалость «" + action + "» — бывает: " + string.Join(", ", ShamanIds.AllActions()));
        }

        // Contains compares exactly, so only the spelling in ShamanIds.Mess brings in the need for
        // a category.
        if (evidence.Contains(ShamanIds.Mess) && IsBlank(spirit.MessCategory))
            errors.Add(label + ": улика «mess» — укажите messCategory (какие вещи дух перекладывает)");

        if (spirit.Horror != null) ValidateHorror(spirit, label, errors);

        // A missing rite is treated as zero steps, which is below MinRiteSteps and gets reported.
        var rite = spirit.Rite ?? new List<RiteStep?>();
        if (rite.Count < MinRiteSteps || rite.Count > MaxRiteSteps)
            errors.Add(string.Format(CultureInfo.InvariantCulture, "{0}: в обряде {1} шаг(ов), нужно от {2} до {3}",
                label, rite.Count, MinRiteSteps, MaxRiteSteps));
        // Labels count from 1 for the pack's author. Steps past the maximum are checked too: a
        // rite of 6 gets the length message and six step checks.
        for (int i = 0; i < rite.Count; i++)
            ValidateStep(spirit, rite[i], string.Format(CultureInfo.InvariantCulture, "{0}, шаг {1}", label, i + 1), errors);
    }

    public static void ValidateHorror(SpiritDefinition spirit, string label, List<string> errors)
    {
        var horror = spirit.Horror;
        if (horror == null) return;
        // The first three scales share one range; the chase speed has its own.
        CheckScale(horror.NoiseScale, "noiseScale", HorrorTraits.MinScale, HorrorTraits.MaxScale, label, errors);
        CheckScale(horror.PressureScale, "pressureScale", HorrorTraits.MinScale, HorrorTraits.MaxScale, label, errors);
        CheckScale(horror.HuntScale, "huntScale", HorrorTraits.MinScale, HorrorTraits.MaxScale, label, errors);
        CheckScale(horror.ChaseSpeedScale, "chaseSpeedScale", HorrorTraits.MinChase, HorrorTraits.MaxChase, label, errors);
    }

    /// <summary>The numbers are written as the running system writes them, as the message is read by the pack's author.</summary>
    public static void CheckScale(float value, string key, float min, float max, string label, List<string> errors)
    {
        // Both bounds are allowed; NaN falls through to the message.
        if (!float.IsNaN(value) && value >= min && value <= max) return;
        errors.Add(string.Format(CultureInfo.CurrentCulture, "{0}: horror.{1} = {2}, допустимо от {3} до {4}", label, key, value, min, max));
    }

    public static void ValidateStep(SpiritDefinition spirit, RiteStep? step, string label, List<string> errors)
    {
        // Without a known step word there is no telling which fields apply, so the checks end
        // here.
        if (step == null || !ShamanIds.IsStep(step.Step))
        {
            errors.Add(label + ": неизвестный шаг «" + (step?.Step ?? string.Empty) + "» — бывает: " + string.Join(", ", ShamanIds.AllSteps));
            return;
        }
        // A known step with no case here, such as StepIncense, passes without a look at its other
        // fields.
        switch (step.Step)
        {
            case ShamanIds.StepOffering:
                // Either source is enough: the step's own item or the spirit's general offering.
                if (IsBlank(step.Item) && IsBlank(spirit.Offering))
                    errors.Add(label + ": подношение — укажите item (или offering у духа)");
                break;
            case ShamanIds.StepSound:
                // A missing tool matches no table entry and is reported like an unknown one.
                if (!Contains(ShamanIds.SoundTools, step.Tool))
                    errors.Add(label + ": звук — tool «" + step.Tool + "», бывает: " + string.Join(", ", ShamanIds.SoundTools));
                if (step.Count < 1 || step.Count > MaxSoundCount)
                    errors.Add(string.Format(CultureInfo.InvariantCulture, "{0}: звук — count от 1 до {1}", label, MaxSoundCount));
                break;
            case ShamanIds.StepSilence:
                // Written as a negated "in range" because comparisons with NaN are false: NaN is
                // rejected here, while "below min or above max" would let it pass.
                if (!(step.Seconds >= MinSilenceSeconds && step.Seconds <= MaxSilenceSeconds))
                    errors.Add(label + ": тишина — seconds от 1 до 30");
                break;
        }
    }

    public static void ValidateCase(ShamanPack pack, ShamanCase c, List<string> errors)
    {
        // The "?" keeps the messages readable when the id is missing; the missing id gets a
        // message of its own below.
        string id = c.Id ?? "?";
        string label = "дело «" + id + "»";
        if (c.Dread < MinDread || c.Dread > MaxDread)
            errors.Add(string.Format(CultureInfo.InvariantCulture, "дело «{0}»: dread = {1}, допустимо от 1 до 3", id, c.Dread));
        if (IsBlank(c.Id)) errors.Add("у дела нет id");
        if (IsBlank(c.Title) || IsBlank(c.Intro)) errors.Add(label + ": нужны title и intro (что рассказывает хозяйка)");

        var suspects = c.Spirits ?? new List<string>();
        if (suspects.Count == 0) errors.Add(label + ": не указаны возможные духи (spirits)");
        // The first suspect of each evidence key; a later one with that key cannot be told apart from it.
        var firstByKey = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (string suspect in suspects)
        {
            var spirit = pack.FindSpirit(suspect);
            if (spirit == null)
            {
                // An unknown suspect has no evidence to compare, so it takes no part in the search
                // for twins.
                errors.Add(label + ": нет духа «" + suspect + "» в spirits.json");
                continue;
            }
            string key = EvidenceKey(spirit);
            // Evidence "c, a, b" and "a, b, c" both give the key "a,b,c" and collide. The first
            // holder stays in the dictionary, so a third spirit with that key is also reported
            // against the first. A suspect listed twice collides with itself.
            if (firstByKey.TryGetValue(key, out string? earlier))
                errors.Add(label + ": у духов «" + earlier + "» и «" + suspect + "» одинаковые улики (" + key + ") — дело нельзя разгадать");
            else
                firstByKey.Add(key, suspect);
        }

        // Zero is valid for both rates and limits here, and the negated form rejects NaN as it
        // does for silence.
        if (!(c.AngerPerMinute >= 0f && c.AngerPerMinute <= MaxAngerPerMinute)) errors.Add(label + ": angerPerMinute от 0 до 50");
        if (!(c.TimeLimitMinutes >= 0f && c.TimeLimitMinutes <= MaxTimeLimitMinutes)) errors.Add(label + ": timeLimitMinutes от 0 до 60");
        if (c.MessCount < 0 || c.MessCount > MaxMessCount) errors.Add(label + ": messCount от 0 до 30");
    }

    /// <summary>The spirit's evidence names as written, sorted ordinally and joined with ",".</summary>
    public static string EvidenceKey(SpiritDefinition spirit)
    {
        // Sorts a copy, since sorting the spirit's own list would reorder the pack's data during a
        // check.
        var names = new List<string>(spirit.Evidence ?? new List<string>());
        names.Sort(StringComparer.Ordinal);
        return string.Join(",", names);
    }

    private static string SpiritLabel(SpiritDefinition spirit) => "дух «" + (spirit.Id ?? "?") + "»";

    private static bool IsBlank(string? text) => string.IsNullOrWhiteSpace(text);

    private static bool Contains(IReadOnlyList<string> table, string? name)
    {
        for (int i = 0; i < table.Count; i++)
            if (string.Equals(table[i], name, StringComparison.Ordinal)) return true;
        return false;
    }
}
