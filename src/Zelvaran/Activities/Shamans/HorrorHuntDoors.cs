using System.Numerics;
using Zelvaran.Engine;

namespace Zelvaran.Activities.Shamans;

/// <summary>
/// The server's rules for the shelter's doors in a horror case: a player's request to open or shut one, the hunt that
/// shuts every door as soon as its doorway is free and opens them all again when it ends, and the chasing spirit that
/// forces a shut inner door near its quarry. The open doors live in the published mask, a bit a door.
/// </summary>
public sealed class HorrorHuntDoors
{
    public const float RequestReach = 4f;
    public const uint AllOpen = 0xFFFFFFFFu;

    private readonly ShamanCaseFlow _flow;
    private readonly ShamanSharedState _shared;
    private readonly IShamanCaseWorld _world;
    private readonly HorrorCaseSteps _steps;
    private readonly HorrorDoorForcing _forcing = new();
    private uint _pendingCloses;
    private HorrorThreat _doorThreat;

    public HorrorHuntDoors(ShamanCaseFlow flow, ShamanSharedState shared, IShamanCaseWorld world, HorrorCaseSteps steps)
    {
        _flow = flow;
        _shared = shared;
        _world = world;
        _steps = steps;
    }

    /// <summary>Doors to shut as soon as nobody stands in them.</summary>
    public uint PendingCloses => _pendingCloses;

    public HorrorDoorForcing Forcing => _forcing;

    private ShamanSanctuary? Sanctuary => _flow.Location?.HuntSanctuary;

    private static uint Bit(ShamanHuntDoor door) => 1u << (door.Index & 31);

    /// <summary>A case begins: every door open, nothing pending, nothing pressed.</summary>
    public void Reset()
    {
        _shared.HuntOpenDoors.Value = AllOpen;
        _pendingCloses = 0;
        _doorThreat = HorrorThreat.Watching;
        _forcing.Reset();
    }

    /// <summary>A player's request to open or shut a door; anything not allowed is dropped without an answer. True when
    /// it changed the mask or marked the door.</summary>
    public bool Request(int caller, int index)
    {
        var session = _steps.Mode.Session;
        var context = _flow.Context;
        var sanctuary = Sanctuary;
        if (session == null || context == null || sanctuary == null || !_flow.IsCaseRunning) return false;
        if (!Contains(context.Participants, caller) || !_steps.CanAct(caller, out var avatar)) return false;
        if (index < 0 || index > 31 || index >= sanctuary.Doors.Count) return false;
        var door = sanctuary.Doors[index];
        if (door == null || !EngineObject.IsAlive(door)) return false;
        if (!(Vector3.Distance(avatar!.Position, door.Transform.Position) <= RequestReach)) return false;
        if (door.External && session.Threat == HorrorThreat.Hunting) return false;
        uint bit = Bit(door), mask = _shared.HuntOpenDoors.Value;
        if ((mask & bit) == 0)
        {
            _shared.HuntOpenDoors.Value = mask | bit;
            _pendingCloses &= ~bit;
        }
        else if (door.PassageOccupied())
        {
            _pendingCloses |= bit;
        }
        else
        {
            _shared.HuntOpenDoors.Value = mask & ~bit;
        }
        return true;
    }

    /// <summary>After the session's step: a hunt that begins marks every door, one that ends opens them all; then each
    /// marked door whose doorway is free shuts.</summary>
    public void Tick()
    {
        var session = _steps.Mode.Session;
        var sanctuary = Sanctuary;
        if (session == null || sanctuary == null) return;
        var threat = session.Threat;
        if (threat != _doorThreat)
        {
            if (threat == HorrorThreat.Hunting)
            {
                foreach (var door in sanctuary.Doors)
                    if (door != null && EngineObject.IsAlive(door)) _pendingCloses |= Bit(door);
            }
            else if (_doorThreat == HorrorThreat.Hunting)
            {
                _shared.HuntOpenDoors.Value = AllOpen;
                _pendingCloses = 0;
            }
            _doorThreat = threat;
        }
        if (_pendingCloses == 0) return;
        foreach (var door in sanctuary.Doors)
        {
            if (door == null || !EngineObject.IsAlive(door)) continue;
            uint bit = Bit(door);
            if ((_pendingCloses & bit) == 0 || door.PassageOccupied()) continue;
            _pendingCloses &= ~bit;
            _shared.HuntOpenDoors.Value &= ~bit;
        }
    }

    public const float NearSpirit = HorrorDoorForcing.NearSpirit;
    public const float NearTarget = HorrorDoorForcing.NearTarget;

    /// <summary>At each chasing step: the spirit presses the first shut inner door between it and its quarry and, after
    /// its kind's time of continuous pressing, forces it open. Outer doors are never forced.</summary>
    public HorrorDoorPress Force(Vector3 target, float forceSeconds)
    {
        var sanctuary = Sanctuary;
        float clock = _steps.Mode.Clock;
        if (sanctuary == null || !_forcing.Ready(clock)) return HorrorDoorPress.None;
        var spirit = _shared.HorrorPosition.Value;
        uint mask = _shared.HuntOpenDoors.Value;
        ShamanHuntDoor? pressed = null;
        foreach (var door in sanctuary.Doors)
        {
            if (door == null || !EngineObject.IsAlive(door) || door.External || (mask & Bit(door)) != 0) continue;
            var at = door.Transform.Position;
            if (Vector3.Distance(at, spirit) > NearSpirit || Vector3.Distance(at, target) > NearTarget) continue;
            pressed = door;
            break;
        }
        var result = _forcing.Step(pressed?.Index ?? -1, clock, forceSeconds);
        if (result == HorrorDoorPress.Forced) _shared.HuntOpenDoors.Value |= Bit(pressed!);
        if (result is HorrorDoorPress.Began or HorrorDoorPress.Forced) _world.ObserversSound(ShamanSounds.Creak, pressed!.Transform.Position);
        return result;
    }

    private static bool Contains(IReadOnlyList<int> list, int value)
    {
        for (int i = 0; i < list.Count; i++)
            if (list[i] == value) return true;
        return false;
    }
}
