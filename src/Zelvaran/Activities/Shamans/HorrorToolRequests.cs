/*
 * Turns one player's tool request on the server into game effects. Receive checks that a case is
 * running and that the caller can act with a tool in hand, records or drops the hold, and goes on
 * only for a press: it reports the noise, asks the session for a result and passes that to Apply.
 * Apply turns the result into toasts, sounds, cues, marks and counts, then syncs the mode with the
 * shared values. Holds live in a table of expiry times on the mode's clock, which Holding reads
 * separately from presses.
 */
using System.Globalization;
using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Engine.Physics3D;

namespace Zelvaran.Activities.Shamans;

/// <summary>
/// The server's answer to a player's use of a van tool in a horror case: the held button for the incense, and each
/// press as a noise, a session use and its toasts, sounds and marks. The activity admits presses through the runner's
/// per-connection allowance before they reach here; held repeats are not counted.
/// </summary>
public sealed class HorrorToolRequests
{
    public const float LairReach = 3.5f;
    public const float HoldSeconds = 0.45f;
    public const float PressNoise = 1.2f;
    /// <summary>
    /// With NothingWarm this splits the lair distance into three hints: below 6 is near, from 6 up
    /// to but not including 14 is warm, and 14 or more is far.
    /// </summary>
    public const float NothingNear = 6f;
    public const float ReflectionCueHeight = 1f;
    public const float UserCueHeight = 0.7f;
    public const float NothingWarm = 14f;

    private readonly ShamanCaseFlow _flow;
    private readonly ShamanSharedState _shared;
    private readonly IShamanCaseWorld _world;
    private readonly HorrorCaseSteps _steps;
    /// <summary>
    /// Client id to the clock time at which the hold lapses. Lapsed entries stay until a release,
    /// Forget or Reset, so test them through Holding and not by mere presence.
    /// </summary>
    private readonly Dictionary<int, float> _using = new();
    /// <summary>
    /// Scratch space overwritten by each line test in AtLair; nothing in it is valid after that
    /// call.
    /// </summary>
    private readonly RaycastHit[] _rays = new RaycastHit[8];

    public HorrorToolRequests(ShamanCaseFlow flow, ShamanSharedState shared, IShamanCaseWorld world, HorrorCaseSteps steps)
    {
        _flow = flow;
        _shared = shared;
        _world = world;
        _steps = steps;
    }

    /// <summary>The client chosen by the self-test for its remote presses, −1 for none.</summary>
    public int ProbeClient { get; set; } = -1;

    public void Reset()
    {
        _using.Clear();
        ProbeClient = -1;
    }

    public void Forget(int clientId) => _using.Remove(clientId);

    /// <summary>Whether the player holds the use button: his last held request is less than 0.45 s old.</summary>
    public bool Holding(int clientId) => _using.TryGetValue(clientId, out float until) && until >= _steps.Mode.Clock;

    /// <summary>The van tool the player carries on the server, or none.</summary>
    public ShamanProp? HeldTool(int clientId)
    {
        var location = _flow.Location;
        if (location == null) return null;
        foreach (var prop in location.Props)
            if (prop != null && EngineObject.IsAlive(prop) && prop.IsVanEquipment && prop.Network is { } network
                && EngineObject.IsAlive(network) && network.ServerIsCarriedBy(clientId))
                return prop;
        return null;
    }

    /// <summary>Within 3.5 m of the lair with a clear line to it.</summary>
    public bool AtLair(Vector3 at, GameObject? actor, out float distance)
    {
        var lair = _shared.HorrorLair.Value;
        // Set before the reach test, so the caller gets a usable distance even when the answer is
        // false; the hints of NoEffectKey depend on it.
        distance = Vector3.Distance(at, lair);
        // The reach test comes first, so no ray is cast from 3.5 m or farther. Both ends are
        // raised by 1 m to run the line above the ground points.
        return distance < LairReach && HorrorSight.LineClear(at + Vector3.UnitY, lair + Vector3.UnitY, actor, _rays);
    }

    public void Receive(int caller, bool pressed, bool held)
    {
        var session = _steps.Mode.Session;
        var context = _flow.Context;
        if (session == null || context == null || !_flow.IsCaseRunning) return;
        // A request refused here leaves the hold table untouched, even if it was a release; an
        // earlier hold then runs out by itself within 0.45 s.
        if (!_steps.CanAct(caller, out var avatar) || HeldTool(caller) is not { IsTool: true } tool) return;
        string toolId = tool.ToolId;
        if (pressed && caller == ProbeClient && toolId is ShamanIds.Bell or ShamanIds.Drum)
        {
            // The bits add up: bell gives 1, drum gives 2, and both give 3.
            _shared.RemoteToolProbe.Value |= toolId == ShamanIds.Bell ? (byte)1 : (byte)2;
            Log.Info(string.Format(CultureInfo.InvariantCulture, "[ShamanRemoteTools] client={0} tool={1} accepted", caller, toolId));
        }
        // Runs before the press test, because a request may carry only a hold or a release. Each
        // held request pushes the expiry forward.
        if (held) _using[caller] = _steps.Mode.Clock + HoldSeconds;
        else _using.Remove(caller);
        if (!pressed) return;

        var at = avatar!.Position;
        // Without a game object for the avatar, the line test gets no actor, and then a hit on
        // anything blocks the line.
        bool atLair = AtLair(at, avatar is Component c ? c.GameObject : null, out float distance);
        // Heard before the session judges the press, so a press without effect still makes noise.
        _steps.Hunt.Hear(caller, at, PressNoise);
        var result = session.Use(toolId, atLair);
        // Bell and drum sound whatever the result was, which is why Apply has no case for a plain
        // Beat.
        if (toolId == ShamanIds.Bell) _world.ObserversSound(ShamanSounds.Bell, at);
        else if (toolId == ShamanIds.Drum) _world.ObserversSound(ShamanSounds.Drum, at);
        Apply(caller, toolId, result, at, atLair, distance);
    }

    /// <summary>What a result tells the players and leaves in the published values.</summary>
    public void Apply(int caller, string toolId, HorrorUse result, Vector3 at, bool atLair, float lairDistance)
    {
        var session = _steps.Mode.Session;
        if (session == null) return;
        // Clamped before the cast, which could otherwise wrap: 256 would turn into 0.
        byte anchor = (byte)Math.Clamp(_steps.LairAnchor, 0, 255);
        switch (result)
        {
            case HorrorUse.None:
                if (NoEffectKey(session, toolId, atLair, lairDistance) is { } key) _world.TargetToast(caller, key);
                break;
            case HorrorUse.Trace:
                _shared.Found.Add(new ShamanEvidenceMark((byte)ShamanEvidence.Footprints, anchor));
                _world.TargetToast(caller, "shaman.horror.trace");
                _world.ObserversSpectralCue(HorrorCues.Trace, _shared.HorrorLair.Value);
                break;
            case HorrorUse.Reflection:
                _shared.Found.Add(new ShamanEvidenceMark((byte)ShamanEvidence.Reflection, anchor));
                _world.TargetToast(caller, "shaman.horror.reflection");
                _world.ObserversGlimpse();
                _world.ObserversSpectralCue(HorrorCues.Reflection, _shared.HorrorLair.Value + Vector3.UnitY * ReflectionCueHeight);
                break;
            case HorrorUse.Sealed:
                _world.ObserversSound(ShamanSounds.Sealed, at);
                _world.ObserversToast("shaman.horror.extract");
                _world.ObserversSpectralCue(HorrorCues.Sealed, _shared.HorrorLair.Value);
                break;
            case HorrorUse.Repelled:
                _world.TargetToast(caller, "shaman.horror.repelled");
                _world.ObserversSpectralCue(HorrorCues.Repelled, at + Vector3.UnitY * UserCueHeight);
                break;
            case HorrorUse.Noise:
                _world.TargetToast(caller, "shaman.horror.wrong");
                break;
            case HorrorUse.Wasted:
                _steps.Mode.CountWasted();
                _world.ObserversSound(ShamanSounds.Wasted, at + Vector3.UnitY);
                // Read after the session has handled the use. The clamp keeps the key's ending
                // between 0 and 2, so 3 left would still give "wasted_2".
                int left = toolId == ShamanIds.Flour ? session.FlourLeft : session.MirrorLeft;
                _world.TargetToast(caller, "shaman.horror.wasted_" + Math.Clamp(left, 0, 2).ToString(CultureInfo.InvariantCulture));
                break;
            case HorrorUse.Empty:
                _steps.Mode.CountWasted();
                _world.TargetToast(caller, "shaman.horror.probe_empty");
                break;
            case HorrorUse.OffBeat:
                _steps.Mode.CountOffBeat();
                _world.ObserversSound(ShamanSounds.OffBeat, at + Vector3.UnitY);
                _world.TargetToast(caller, "shaman.horror.off_beat");
                _world.ObserversSpectralCue(HorrorCues.Repelled, at + Vector3.UnitY * UserCueHeight);
                break;
        }
        // Placed after the switch so that counts raised above are included, and reached also by
        // results without a case, such as Beat.
        _steps.Mode.Sync(_shared, _flow.Elapsed);
    }

    /// <summary>Why a press did nothing, or none when there is nothing to say.</summary>
    public static string? NoEffectKey(HorrorSession session, string? tool, bool atLair, float lairDistance)
    {
        // The order of these tests decides the message: a hunt outranks a finished seal, which
        // outranks a clue already found.
        if (session.Threat == HorrorThreat.Hunting) return tool == ShamanIds.Incense ? "shaman.horror.incense_wait" : "shaman.horror.busy";
        if (session.Sealed) return "shaman.horror.sealed_done";
        if ((tool == ShamanIds.Flour && session.HasTrace) || (tool == ShamanIds.Mirror && session.HasReflection)) return "shaman.horror.already";
        if (tool is ShamanIds.Bell or ShamanIds.Drum) return "shaman.horror.too_fast";
        if (tool == ShamanIds.Incense)
        {
            if (session.Evidence != HorrorSession.BothClues) return "shaman.horror.incense_early";
            if (session.SealStep > 0) return "shaman.horror.already";
            // At the lair with both clues and no seal step done, the press itself stays silent,
            // since incense works by holding.
            return atLair ? null : "shaman.horror.incense_far";
        }
        // Reached by tools not answered above, and by no tool at all. Distance alone decides, so 3
        // m away behind a wall still reads as near.
        return lairDistance < NothingNear ? "shaman.horror.nothing_near"
            : lairDistance < NothingWarm ? "shaman.horror.nothing_warm" : "shaman.horror.nothing_far";
    }
}
