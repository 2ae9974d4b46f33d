using System.Globalization;
using System.Text;
using Zelvaran.Core;
using Zelvaran.Engine.Text;

namespace Zelvaran.Activities.Shamans;

/// <summary>The HUD's texts: the journal panel and window, the results, the spirit's mood, a prop's label and the
/// pocket slots with the sanity line. Every text is composed in the one buffer and evidence list this object owns,
/// from the case's published values and this peer's pack.</summary>
public sealed class ShamanHudTexts
{
    public const int SlotNumberSize = 28;
    public const string SanityGreen = "#9be37a";
    public const string SanityYellow = "#ffd166";
    public const string SanityRed = "#ff6b6b";
    public const int BarCells = 10;

    private static readonly IReadOnlyList<string> MoodKeys =
        Array.AsReadOnly(new[] { "shaman.mood.calm", "shaman.mood.mischief", "shaman.mood.angry", "shaman.mood.rampage" });

    private readonly StringBuilder _text = new(1024);
    private readonly List<ShamanEvidence> _evidence = new();
    private readonly List<SpiritDefinition> _suspects = new();

    public IShamanScreenSource? Source { get; set; }

    // What the panel, slot and slot-panel texts were last composed from: a frame whose inputs are all the same reuses
    // the text, so an unchanged HUD frame composes and allocates nothing.
    private (ShamanPack?, ShamanCase?, int, byte, int, SpiritMood, string) _panelKey;
    private string? _panelText;
    private readonly (ShamanProp?, string)[] _slotKeys = new (ShamanProp?, string)[ShamanPockets.Slots];
    private readonly string?[] _slotTexts = new string?[ShamanPockets.Slots];
    private (ShamanProp?, int, int, bool, int, string) _infoKey;
    private string? _infoText;

    /// <summary>How a client id is named; the player list by default.</summary>
    public Func<int, string> NameOf { get; set; } = ShamanNames.Of;

    public IReadOnlyList<ShamanEvidence> Evidence => _evidence;

    /// <summary>Refills the evidence list with the kind of every found mark, in order.</summary>
    public void CollectFound()
    {
        _evidence.Clear();
        var found = Source?.Found;
        if (found == null) return;
        for (int i = 0; i < found.Count; i++) _evidence.Add((ShamanEvidence)found[i].Evidence);
    }

    public string BuildJournal(bool full)
    {
        var source = Source;
        if (source == null) return Loc.T("shaman.journal.loading");
        if (source.HorrorActive) return source.HorrorJournal;
        var pack = source.ClientPack;
        var c = source.CurrentCase;
        if (pack == null || c == null) return Loc.T("shaman.journal.loading");
        CollectFound();
        ShamanJournal.Candidates(pack, c, _evidence, _suspects);
        string step = Loc.T("shaman.journal.now", ShamanGuide.Now(_evidence.Count, _suspects, source.RiteStep));
        string mood = MoodLine();

        var t = _text.Clear();
        t.Append("<b>").Append(c.Title).Append("</b>");
        if (!full)
        {
            t.Append('\n').Append(mood).Append('\n').Append(step).Append('\n').Append(Loc.T("shaman.journal.expand"));
            return t.ToString();
        }
        t.Append("\n<i>").Append(c.Intro).Append("</i>\n\n").Append(mood).Append('\n').Append(step);
        t.Append("\n\n<b>").Append(Loc.T("shaman.journal.evidence")).Append("</b>");
        if (_evidence.Count == 0) t.Append("\n  ").Append(Loc.T("shaman.journal.none"));
        foreach (var kind in _evidence) t.Append("\n  • ").Append(Loc.T(EvidenceKey(kind)));
        t.Append("\n\n<b>").Append(Loc.T(_suspects.Count == 1 ? "shaman.journal.it_is" : "shaman.journal.suspects")).Append("</b>");
        foreach (var spirit in _suspects)
        {
            t.Append("\n  <b>").Append(spirit.Name).Append("</b> — ").Append(spirit.Description);
            t.Append("\n    ").Append(Loc.T("shaman.journal.rite")).Append(' ').Append(ShamanGuide.DescribeRite(spirit));
        }
        if (_suspects.Count == 0) t.Append("\n  ").Append(Loc.T("shaman.journal.nobody"));
        t.Append("\n\n").Append(Loc.T("shaman.journal.hint")).Append('\n').Append(Loc.T("shaman.journal.collapse"));
        return t.ToString();
    }

    /// <summary>The journal panel's text, composed again only when something it shows changed.</summary>
    public string JournalPanel()
    {
        var source = Source;
        if (source == null || source.HorrorActive)
        {
            _panelText = null;
            return BuildJournal(false);
        }
        var key = (source.ClientPack, source.CurrentCase, FoundHash(source.Found), source.RiteStep, RoundedAnger(source.Anger), source.Mood,
            Loc.Language);
        if (_panelText != null && key.Equals(_panelKey)) return _panelText;
        _panelKey = key;
        return _panelText = BuildJournal(false);
    }

    /// <summary>A slot's label, composed again only when its prop or the language changed.</summary>
    public string SlotLabelFor(int slot, ShamanProp? prop)
    {
        if (slot < 0 || slot >= _slotTexts.Length) return SlotLabel(slot, prop);
        var key = (prop, Loc.Language);
        if (_slotTexts[slot] is { } cached && key.Equals(_slotKeys[slot])) return cached;
        _slotKeys[slot] = key;
        return _slotTexts[slot] = SlotLabel(slot, prop);
    }

    /// <summary>The selected slot's panel, composed again only when its prop, the shown sanity, the tea, the mode, the
    /// tool's charges or the language changed.</summary>
    public string SlotInfoFor(ShamanProp? selected, float? sanity, IShamanHorrorControls? horror)
    {
        bool horrorActive = Source is { HorrorActive: true };
        int probes = horrorActive && selected is { IsTool: true } ? horror?.HorrorProbesLeft(selected.ToolId) ?? 0 : 0;
        int shown = sanity is { } s && float.IsFinite(s) ? (int)Math.Clamp(MathF.Ceiling(s), -1000f, 1000f) : int.MinValue;
        var key = (selected, shown, (int)(Source?.TeaLeft ?? 0), horrorActive, probes, Loc.Language);
        if (_infoText != null && key.Equals(_infoKey)) return _infoText;
        _infoKey = key;
        return _infoText = SlotInfo(selected, sanity, horror);
    }

    private static int FoundHash(IReadOnlyList<ShamanEvidenceMark>? found)
    {
        if (found == null) return -1;
        int hash = found.Count;
        unchecked
        {
            for (int i = 0; i < found.Count; i++) hash = hash * 31 + found[i].Evidence * 257 + found[i].Anchor;
        }
        return hash;
    }

    private static int RoundedAnger(float anger) =>
        float.IsFinite(anger) ? (int)Math.Clamp(Math.Round(anger, MidpointRounding.ToEven), -1000.0, 1000.0) : 0;

    public string BuildResults()
    {
        var source = Source;
        if (source == null) return string.Empty;
        var spirit = source.ClientPack?.FindSpirit(source.RevealedSpirit);
        if (source.HorrorActive) return HorrorResultText.Build(source.HorrorSummaryNow, spirit?.Name, spirit?.Horror?.Trait);

        byte outcome = source.Outcome;
        string head = outcome switch
        {
            ShamanActivity.OutcomeSolved => "shaman.result.solved",
            ShamanActivity.OutcomeRampage => "shaman.result.rampage",
            ShamanActivity.OutcomeLeft => "shaman.result.left",
            _ => "shaman.result.timeout",
        };
        CollectFound();
        string explanation = ShamanGuide.Explain(outcome, spirit, _evidence, source.RiteStep);
        var t = _text.Clear();
        t.Append("<b>").Append(Loc.T(head)).Append("</b>");
        if (spirit != null) t.Append('\n').Append(Loc.T("shaman.result.spirit", spirit.Name ?? string.Empty));
        t.Append("\n\n").Append(explanation);
        int possessed = source.PossessedReveal;
        if (possessed >= 0)
        {
            t.Append("\n\n").Append(Loc.T("shaman.result.possessed", RichText.Escape(NameOf(possessed))));
            t.Append('\n').Append(Loc.T(source.VoteResult == 1 ? "shaman.result.guessed" : "shaman.result.fooled"));
            if (source.FakeEvidence != ShamanActivity.NoEvidence)
                t.Append('\n').Append(Loc.T("shaman.result.fake", Loc.T(EvidenceKey((ShamanEvidence)source.FakeEvidence))));
        }
        return t.ToString();
    }

    /// <summary>The mood's name and a bar of ten cells, one a full ten of anger, then the rounded anger in percent.</summary>
    public string MoodLine()
    {
        var source = Source;
        float anger = source?.Anger ?? 0f;
        int a = float.IsFinite(anger) ? (int)Math.Clamp(Math.Round(anger, MidpointRounding.ToEven), -1000.0, 1000.0) : 0;
        int cells = Math.Clamp(a / 10, 0, BarCells);
        int mood = Math.Clamp((int)(source?.Mood ?? SpiritMood.Calm), 0, MoodKeys.Count - 1);
        var t = _text.Clear();
        t.Append(Loc.T(MoodKeys[mood])).Append("  [").Append('#', cells).Append('-', BarCells - cells).Append("] ")
            .Append(a.ToString(CultureInfo.InvariantCulture)).Append('%');
        return t.ToString();
    }

    /// <summary>A prop's name and description from its label text, split at its first " — ".</summary>
    public static (string Name, string Description) DescribeProp(ShamanProp? prop)
    {
        if (prop == null) return (string.Empty, string.Empty);
        string key = prop.IsTool ? "shaman.label.tool." + prop.ToolId
            : prop.ItemId.Length == 0 ? prop.IsHeavy ? "shaman.label.heavy" : "shaman.label.thing"
            : "shaman.label.item." + prop.ItemId;
        return SplitLabel(Loc.T(key));
    }

    public static (string Name, string Description) SplitLabel(string text)
    {
        int dash = text.IndexOf(" — ", StringComparison.Ordinal);
        return dash > 0 ? (text[..dash], text[(dash + 3)..]) : (text, string.Empty);
    }

    /// <summary>"<size=28><b>N</b></size>" and the prop's name below, or the empty slot's word.</summary>
    public string SlotLabel(int slot, ShamanProp? prop)
    {
        var t = _text.Clear();
        t.Append("<size=").Append(SlotNumberSize.ToString(CultureInfo.InvariantCulture)).Append("><b>")
            .Append((slot + 1).ToString(CultureInfo.InvariantCulture)).Append("</b></size>\n")
            .Append(prop == null ? Loc.T("shaman.slots.empty") : DescribeProp(prop).Name);
        return t.ToString();
    }

    /// <summary>The selected slot's panel: in the horror mode the tool's use and charges; otherwise the sanity line
    /// (when the case keeps sanity) above the prop's name and description, and the tea left for the thermos.</summary>
    public string SlotInfo(ShamanProp? selected, float? sanity, IShamanHorrorControls? horror)
    {
        var source = Source;
        int tea = source?.TeaLeft ?? 0;
        var t = _text.Clear();
        if (source is { HorrorActive: true })
        {
            if (selected == null) t.Append(Loc.T("shaman.horror.empty"));
            else if (selected.IsTool)
            {
                string key = selected.ToolId == ShamanIds.Incense ? "shaman.horror.hold" : "shaman.horror.use." + selected.ToolId;
                t.Append(Loc.T(key, DescribeProp(selected).Name, horror?.HorrorProbesLeft(selected.ToolId) ?? 0));
            }
            else t.Append(Loc.T("shaman.hud.tea", tea));
            return t.ToString();
        }
        if (sanity is { } s) AppendSanity(t, s).Append('\n');
        if (selected == null) t.Append(Loc.T("shaman.slots.hint"));
        else
        {
            var (name, description) = DescribeProp(selected);
            t.Append("<b>").Append(name).Append("</b> — ").Append(description);
            if (selected.ItemId == ShamanProp.ThermosItem) t.Append('\n').Append(Loc.T("shaman.hud.tea", tea));
        }
        return t.ToString();
    }

    public static string SanityLine(float sanity) => AppendSanity(new StringBuilder(), sanity).ToString();

    public static string SanityColour(int shown) => shown > 50 ? SanityGreen : shown > 20 ? SanityYellow : SanityRed;

    private static StringBuilder AppendSanity(StringBuilder t, float sanity)
    {
        int s = float.IsFinite(sanity) ? (int)Math.Clamp(MathF.Ceiling(sanity), -1000f, 1000f) : 0;
        int cells = Math.Clamp((int)Math.Ceiling(s / 10.0), 0, BarCells);
        t.Append(Loc.T("shaman.hud.sanity")).Append("  <color=").Append(SanityColour(s)).Append(">[").Append('#', cells)
            .Append('-', BarCells - cells).Append("] ").Append(s.ToString(CultureInfo.InvariantCulture)).Append("%</color>");
        if (ShamanSanityRules.IsHunted(s))
            t.Append("\n<color=").Append(SanityRed).Append("><b>").Append(Loc.T("shaman.hud.hunted")).Append("</b></color>");
        return t;
    }

    private static string EvidenceKey(ShamanEvidence kind) => "shaman.evidence." + ShamanIds.NameOf(kind);
}
