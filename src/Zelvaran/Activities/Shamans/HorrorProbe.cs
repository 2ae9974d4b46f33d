using System.Globalization;
using System.Numerics;
using Zelvaran.Engine;

namespace Zelvaran.Activities.Shamans;

/// <summary>What the horror self-test asks of the networked activity around it: the server's connections, players and
/// the targeted call that makes a remote player press a van tool.</summary>
public interface IHorrorProbeWorld
{
    /// <summary>The first client connection (by id) whose player object exists, that is not the server's own side and
    /// whose client id takes part; −1 for none.</summary>
    int FindRemoteProbeClient(IReadOnlyList<int> participants);

    /// <summary>Moves the client's player; false when he has no player object.</summary>
    bool TeleportPlayer(int clientId, Vector3 position, Quaternion rotation);

    /// <summary>Puts the prop down at the point as the server's copy.</summary>
    void RestoreProp(ShamanProp prop, Vector3 position, Quaternion rotation);

    /// <summary>Tells that client to pick the tool up and press it.</summary>
    void SendRemoteToolProbe(int clientId, ShamanProp tool);
}

/// <summary>
/// The horror mode's self-test for the play driver: thirteen server steps that push the session through a whole case
/// without real play (the threat cycle, a wasted probe, both clues, the incense, the bell and drum in rhythm, charges
/// coming back), two of which have a remote client pick up the van's bell and drum and press them over the network.
/// Its first step starts the session afresh with neutral tuning, as its values assume whatever spirit the case drew
/// and whatever was played before; from then on the horror step only runs its clocks, so the steps alone drive the
/// session. Every peer reads its state line from the published values.
/// </summary>
public sealed class HorrorProbe
{
    public const int StepCount = 13;
    public const float ProbeToolAhead = 5f;
    public const float ProbeLift = 0.2f;
    public const string RemoteToolsLog = "[ShamanRemoteTools] accepted={0}/3";

    private readonly ShamanCaseFlow _flow;
    private readonly ShamanSharedState _shared;
    private readonly IHorrorProbeWorld _world;

    public HorrorProbe(ShamanCaseFlow flow, ShamanSharedState shared, IHorrorProbeWorld world)
    {
        _flow = flow ?? throw new ArgumentNullException(nameof(flow));
        _shared = shared ?? throw new ArgumentNullException(nameof(shared));
        _world = world ?? throw new ArgumentNullException(nameof(world));
    }

    private HorrorCaseSteps Steps => _flow.Horror;

    /// <summary>The horror mode is on; the server also needs its session and the match.</summary>
    public bool Ready(bool isServer) =>
        _shared.HorrorActive.Value && (!isServer || (Steps.Mode.Session != null && _flow.Context != null));

    /// <summary>The lair is sealed and both remote presses arrived and were settled.</summary>
    public bool Complete =>
        _shared.HorrorSeal.Value == 3 && _shared.RemoteToolProbe.Value == 3 && _shared.RemoteToolProbeSettled.Value;

    public string State
    {
        get
        {
            var threat = (HorrorThreat)Math.Min(_shared.HorrorThreat.Value, (byte)HorrorThreat.Recovering);
            var lair = _shared.HorrorLair.Value;
            int threatening = threat is HorrorThreat.Warning or HorrorThreat.Hunting ? 1 : 0;
            return string.Format(CultureInfo.InvariantCulture,
                "threat={0} clues={1} seal={2} beats={3} flour={4} mirror={5} incense={6:0.0} lair={7:0.0};{8:0.0};{9:0.0} static={10} tools={11}",
                threat, _shared.HorrorClues.Value, _shared.HorrorSeal.Value, _shared.HorrorBeats.Value, _shared.HorrorFlour.Value,
                _shared.HorrorMirror.Value, _shared.HorrorIncense.Value, lair.X, lair.Y, lair.Z, threatening, _shared.RemoteToolProbe.Value);
        }
    }

    /// <summary>The spirit's published position.</summary>
    public string Position
    {
        get
        {
            var p = _shared.HorrorPosition.Value;
            return string.Format(CultureInfo.InvariantCulture, "{0:0.00};{1:0.00};{2:0.00}", p.X, p.Y, p.Z);
        }
    }

    /// <summary>One step on the server; false without a session or for a step outside 1..13, changing nothing.</summary>
    public bool ServerStep(int step)
    {
        var session = Steps.Mode.Session;
        if (session == null || step < 1 || step > StepCount) return false;
        if (!Steps.Mode.ProbeDriving) session = Steps.Mode.BeginProbe();
        switch (step)
        {
            case 1:
                session.Tick(26f, true);
                session.AddNoise(100f);
                break;
            case 2:
                session.Tick(6.1f, true);
                break;
            case 3:
            case 12:
                session.Tick(25f, false);
                break;
            case 4:
                session.Use(ShamanIds.Flour, false);
                break;
            case 5:
                session.Use(ShamanIds.Flour, true);
                session.Use(ShamanIds.Mirror, true);
                session.Calm(100f);
                break;
            case 6:
                session.HoldIncense(4.1f, true);
                break;
            case 7:
                Beats(session, ShamanIds.Bell, 3);
                break;
            case 8:
                Beats(session, ShamanIds.Drum, 4);
                break;
            case 9:
                BeginRemoteToolProbe(ShamanIds.Bell);
                break;
            case 10:
                BeginRemoteToolProbe(ShamanIds.Drum);
                break;
            case 11:
                if (Steps.Tools.ProbeClient >= 0 && _flow.Location?.Van is { } van && EngineObject.IsAlive(van.GameObject))
                    _world.TeleportPlayer(Steps.Tools.ProbeClient, van.Position, van.Rotation);
                session.Calm(100f);
                session.Tick(25f, false);
                Log.Info(string.Format(CultureInfo.InvariantCulture, RemoteToolsLog, _shared.RemoteToolProbe.Value));
                break;
            case 13:
                _shared.RemoteToolProbeSettled.Value =
                    _shared.RemoteToolProbe.Value == 3 && session.FlourLeft == 3 && session.MirrorLeft == 3;
                break;
        }
        Steps.Mode.Sync(_shared, _flow.Elapsed);
        return true;
    }

    private static void Beats(HorrorSession session, string tool, int count)
    {
        for (int i = 0; i < count; i++)
        {
            session.Tick(1f, false);
            session.Use(tool, true);
        }
    }

    /// <summary>Sends a remote participant beside the van, lays the tool before him and asks his peer to press it.</summary>
    public void BeginRemoteToolProbe(string toolId)
    {
        var context = _flow.Context;
        var location = _flow.Location;
        if (context == null) return;
        int client = _world.FindRemoteProbeClient(context.Participants);
        if (client < 0) return;
        Steps.Tools.ProbeClient = client;
        var van = location?.Van;
        bool hasVan = van != null && EngineObject.IsAlive(van.GameObject);
        var rotation = hasVan ? van!.Rotation : Quaternion.Identity;
        var forward = hasVan ? van!.Forward : Vector3.UnitZ;
        var origin = hasVan ? van!.Position : location != null ? location.CenterPosition : Vector3.Zero;
        var at = origin + forward * ProbeToolAhead + Vector3.UnitY * ProbeLift;
        _world.TeleportPlayer(client, at, rotation);
        if (location == null || FindTool(location, toolId) is not { } tool) return;
        _world.RestoreProp(tool, at + Vector3.UnitY + forward, Quaternion.Identity);
        _world.SendRemoteToolProbe(client, tool);
    }

    private static ShamanProp? FindTool(ShamanLocation location, string toolId)
    {
        foreach (var prop in location.Props)
            if (prop != null && EngineObject.IsAlive(prop) && string.Equals(prop.ToolId, toolId, StringComparison.Ordinal))
                return prop;
        return null;
    }
}
