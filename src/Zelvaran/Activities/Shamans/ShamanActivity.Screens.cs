using System.Numerics;
using Zelvaran.Core;
using Zelvaran.Net;

namespace Zelvaran.Activities.Shamans;

/// <summary>What the screens read of the investigation: the horror mode's objective, lair hint, journal block and
/// summary, each composed on this peer from the published values.</summary>
public sealed partial class ShamanActivity : IShamanScreenSource
{
    public static readonly IReadOnlyList<string> HorrorThreatKeys = HorrorTexts.ThreatKeys;

    public string HorrorObjective => HorrorTexts.Objective(_shared);

    public string HorrorLairHintText => HorrorTexts.LairHint(_shared, BoundLocation);

    public string HorrorHintLine => HorrorTexts.HintLine(_shared, BoundLocation);

    public string HorrorJournal => HorrorTexts.Journal(_shared, BoundLocation);

    public HorrorSummary HorrorSummaryNow => HorrorTexts.Summary(_shared);

    /// <summary>The server runs without a player of its own, published so that its first participant's office buttons
    /// know they may step the case.</summary>
    private readonly SyncVar<bool> _dedicatedServer = new(false);

    public bool ServerIsDedicated => _dedicatedServer.Value;

    /// <summary>This peer's player may press the office's case buttons now.</summary>
    public bool CanLocalChangeCase => Runner is { } r &&
        ShamanCaseAccess.CanChange(CanChangeCase, IsServerInitialized && IsClientInitialized, ServerIsDedicated, r.LocalClientId, r.Participants);

    /// <summary>The server's test of a next-case or next-location request: outside a running case, from the host's own
    /// connection, or on a dedicated server from the runner's first participant.</summary>
    private bool AdmitCaseChange(NetworkConnection? caller) =>
        caller != null && IsServerInitialized && Runner is { } r && r.State != ActivityState.Running &&
        ShamanCaseAccess.CanChange(CanChangeCase, r.IsHostCaller(caller), DedicatedServer.IsDedicated, caller.ClientId, r.Participants);

    private void RegisterScreens()
    {
        Register(_dedicatedServer);
    }

    private void StartScreensServer() => _dedicatedServer.Value = DedicatedServer.IsDedicated;

    /// <summary>Extra reach around the location beyond its radius that still counts as being there.</summary>
    public const float LocationReach = 25f;

    /// <summary>Within the bound location's radius plus 25 m of its centre.</summary>
    public bool AtLocation(Vector3 position)
    {
        var location = BoundLocation;
        return location != null && Vector3.Distance(position, location.CenterPosition) <= location.Radius + LocationReach;
    }
}
