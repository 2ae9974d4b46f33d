namespace Zelvaran.Activities.Shamans;

/// <summary>The folklore a horror spirit comes from; the same byte as its ghost look.</summary>
public enum FolkloreSpirit : byte
{
    Shulbus = 0,
    Buk = 1,
    Aza = 2,
    Albys = 3,
}

/// <summary>How a horror spirit looks on clients; the same byte as its folklore kind.</summary>
public enum ShamanGhostKind : byte
{
    Warden = 0,
    Ashen = 1,
    Frost = 2,
    Whisper = 3,
}

/// <summary>What a kind's trick does while it chases.</summary>
public enum FolkloreTrick : byte
{
    None = 0,
    HurlProp = 1,
    Lure = 2,
}

/// <summary>One kind's senses and tricks.</summary>
public readonly record struct FolkloreKind(
    float SightMemory, float HearingRange, float HearingMemory, float TrickInterval, FolkloreTrick Trick, float DoorForceSeconds);

/// <summary>The per-kind table; a kind byte outside 0..3 reads as the middle kind, Buk.</summary>
public static class FolkloreKinds
{
    public static FolkloreKind For(byte kind) => kind switch
    {
        0 => new(10f, 14f, 6f, 9f, FolkloreTrick.None, 2.5f),
        2 => new(3f, 18f, 4f, 9f, FolkloreTrick.None, 5f),
        3 => new(6f, 14f, 6f, 5f, FolkloreTrick.Lure, 5f),
        _ => new(6f, 23f, 9f, 9f, FolkloreTrick.HurlProp, 5f),
    };

    public static FolkloreKind For(FolkloreSpirit kind) => For((byte)kind);
}

/// <summary>
/// The chasing spirit's pressure on the van's internal doors. The caller names the first closed internal door near
/// both spirit and quarry each step (or none); pressing must be continuous, and a forced door is followed by a pause.
/// </summary>
public sealed class HorrorDoorForcing
{
    public const float NearSpirit = 2.1f;
    public const float NearTarget = 4f;
    public const float PauseAfterForce = 2f;

    private float _breakAt;
    private float _pressureSince;

    /// <summary>The door being pressed, -1 for none.</summary>
    public int PressuredDoor { get; private set; } = -1;

    public void Reset()
    {
        PressuredDoor = -1;
        _breakAt = 0f;
        _pressureSince = 0f;
    }

    /// <summary>False while the spirit rests after forcing a door: no door is looked for then.</summary>
    public bool Ready(float now) => now >= _breakAt;

    public HorrorDoorPress Step(int door, float now, float forceSeconds)
    {
        if (door < 0)
        {
            PressuredDoor = -1;
            return HorrorDoorPress.None;
        }
        if (door != PressuredDoor)
        {
            PressuredDoor = door;
            _pressureSince = now;
            return HorrorDoorPress.Began;
        }
        if (now - _pressureSince < forceSeconds) return HorrorDoorPress.Pressing;
        PressuredDoor = -1;
        _breakAt = now + PauseAfterForce;
        return HorrorDoorPress.Forced;
    }
}

public enum HorrorDoorPress : byte
{
    None = 0,
    Began = 1,
    Pressing = 2,
    Forced = 3,
}

/// <summary>When the chasing spirit plays its kind's trick next.</summary>
public sealed class FolkloreTrickClock
{
    private float _cueAt;

    public void Reset() => _cueAt = 0f;

    /// <summary>True when a trick is due now; the next one is scheduled by the kind's interval.</summary>
    public bool Due(float now, FolkloreKind kind)
    {
        if (now < _cueAt) return false;
        _cueAt = now + kind.TrickInterval;
        return true;
    }
}
