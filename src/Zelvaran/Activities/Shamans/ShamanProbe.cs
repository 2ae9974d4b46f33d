using System.Globalization;
using System.Numerics;
using Zelvaran.Engine;

namespace Zelvaran.Activities.Shamans;

/// <summary>The investigation's self-test for the play driver: on the server each step does what players would, through
/// the same rules — the first three bring the spirit's evidence to light one kind at a time (a tool laid at its anchor,
/// cold and mess marked as the rule would), the fourth performs the true rite's first step (the offering laid on the
/// hearth, the drum or bell struck there, the incense carried round, the silence kept); later steps wait for a silence
/// or a settling offering to count, and do the step again if the spirit spoiled it. Every peer reads its line from the
/// published values and the markers it shows itself.</summary>
public sealed class ShamanProbe
{
    public const int EvidenceSteps = 3;
    public const int RiteSteps = 1;
    public const int MaxWaitSteps = 8;
    public const float DropHeight = 0.4f;
    public const float ToolBesideHearth = 0.8f;

    private readonly ShamanCaseFlow _flow;
    private readonly ShamanSharedState _shared;
    private readonly ShamanMarkers _markers;
    private int _waits;

    public ShamanProbe(ShamanCaseFlow flow, ShamanSharedState shared, ShamanMarkers markers)
    {
        _flow = flow ?? throw new ArgumentNullException(nameof(flow));
        _shared = shared ?? throw new ArgumentNullException(nameof(shared));
        _markers = markers ?? throw new ArgumentNullException(nameof(markers));
    }

    /// <summary>The server: a case runs. A client: its match runs, the case is published and its location is loaded.</summary>
    public bool Ready(bool isServer, bool matchRunning, ShamanLocation? location) =>
        isServer
            ? _flow.IsCaseRunning
            : matchRunning && location != null && !string.IsNullOrEmpty(_shared.CaseId.Value) && _shared.Outcome.Value == ShamanActivity.OutcomeNone;

    /// <summary>Every evidence step and the rite step have shown, or the case ended some other way.</summary>
    public bool Complete =>
        (_shared.Found.Count >= EvidenceSteps && _shared.RiteStep.Value >= RiteSteps) || _shared.Outcome.Value != ShamanActivity.OutcomeNone;

    public string State => string.Format(CultureInfo.InvariantCulture, "case={0} found={1} shown={2} rite={3} outcome={4}",
        _shared.CaseId.Value ?? string.Empty, _shared.Found.Count, _markers.Markers.Count, _shared.RiteStep.Value, _shared.Outcome.Value);

    public static string Position(ShamanLocation? location)
    {
        var hearth = location?.Hearth;
        var p = hearth != null && EngineObject.IsAlive(hearth.GameObject) ? hearth.Position : Vector3.Zero;
        return string.Format(CultureInfo.InvariantCulture, "{0:F2};{1:F2};{2:F2}", p.X, p.Y, p.Z);
    }

    public bool ServerStep(int step)
    {
        if (step < 1 || !_flow.IsCaseRunning || _flow.Setup == null || _flow.Location == null) return false;
        if (step <= EvidenceSteps)
        {
            RevealNext();
            return true;
        }
        if (step == EvidenceSteps + 1)
        {
            _waits = 0;
            PerformRiteStep();
            return true;
        }
        if (_shared.RiteStep.Value >= RiteSteps || _waits >= MaxWaitSteps) return false;
        _waits++;
        if (_flow.Steps.SilenceLeft < 0f) PerformRiteStep();
        return true;
    }

    /// <summary>The first kind of the spirit's evidence not found yet: its tool laid at its anchor, where the rule finds
    /// it; a kind no tool shows (or whose tool is missing) is marked as found.</summary>
    private void RevealNext()
    {
        var steps = _flow.Steps;
        var anchors = _flow.Location!.Anchors;
        foreach (var (kind, anchorIndex) in _flow.Setup!.EvidenceAnchors)
        {
            if (steps.IsFound(kind)) continue;
            int index = Math.Clamp(anchorIndex, 0, Math.Max(0, anchors.Count - 1));
            var anchor = index < anchors.Count ? anchors[index] : null;
            if (ShamanEvidenceRules.ToolFor(kind) is { } toolId && steps.FindTool(toolId) is { } tool &&
                anchor != null && EngineObject.IsAlive(anchor.GameObject))
            {
                Place(tool, anchor.Position + Vector3.UnitY * DropHeight);
                steps.CheckEvidence();
            }
            if (_flow.IsCaseRunning && !steps.IsFound(kind)) steps.Reveal(kind, index);
            return;
        }
    }

    private void PerformRiteStep()
    {
        var steps = _flow.Steps;
        var tracker = steps.Tracker;
        var hearth = _flow.Location!.Hearth;
        if (tracker?.NextTrueStep is not { } next || hearth == null || !EngineObject.IsAlive(hearth.GameObject)) return;
        switch (next.Step)
        {
            case ShamanIds.StepOffering:
                string item = string.IsNullOrEmpty(next.Item) ? _flow.Spirit?.Offering ?? string.Empty : next.Item;
                if (FindOffering(item) is { } offering) Place(offering, hearth.Position + Vector3.UnitY * DropHeight);
                break;
            case ShamanIds.StepSound:
                if (steps.FindTool(next.Tool ?? string.Empty) is { } instrument)
                    Place(instrument, hearth.Position + new Vector3(ToolBesideHearth, DropHeight, 0f));
                for (int i = tracker.CurrentStrikes; i < Math.Max(1, next.Count) && _flow.IsCaseRunning; i++)
                    steps.Strike(-1, next.Tool);
                break;
            case ShamanIds.StepIncense:
                steps.Handle(tracker.Perform(RiteAction.Incense()), offering: false, "shaman.toast.wrong");
                break;
            case ShamanIds.StepSilence:
                steps.StartSilence();
                break;
        }
    }

    private ShamanProp? FindOffering(string itemId)
    {
        foreach (var prop in _flow.Location!.Props)
            if (prop != null && EngineObject.IsAlive(prop) && !prop.IsTool && string.Equals(prop.ItemId, itemId, StringComparison.Ordinal))
                return prop;
        return null;
    }

    private static void Place(ShamanProp prop, Vector3 at)
    {
        if (prop.Network != null && EngineObject.IsAlive(prop.Network) && prop.Network.IsNetworkSpawned)
        {
            prop.Network.ServerRestore(at, prop.Transform.Rotation);
            return;
        }
        prop.Transform.Position = at;
        if (prop.Body != null) prop.Body.Position = at;
    }
}
