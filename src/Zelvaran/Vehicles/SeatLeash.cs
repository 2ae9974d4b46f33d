using System.Numerics;

namespace Zelvaran.Vehicles;

/// <summary>The server's half-second check that each occupant is still by his seat: the allowed distance grows
/// with the car's speed, and the fourth miss in a row frees the seat.</summary>
public sealed class SeatLeash
{
    public const float CleanupInterval = 0.5f;
    public const float SeatLeashMetres = 4f;
    public const float LeashSecondsOfTravel = 0.8f;
    public const int LeashStrikes = 4;

    private readonly int[] _strikes = new int[Vehicle.MaxSeats];
    private float _timer = CleanupInterval;
    private Vector3 _lastPosition;
    private bool _hasLast;

    /// <summary>The car's speed as the last check measured it, m/s.</summary>
    public float Speed { get; private set; }

    public int StrikesOf(int seat) => seat >= 0 && seat < _strikes.Length ? _strikes[seat] : 0;

    /// <summary>Metres an occupant may be from his seat at this car speed.</summary>
    public static float AllowedDistance(float carSpeed) => SeatLeashMetres + LeashSecondsOfTravel * carSpeed;

    /// <summary>Counts the clock down; true when a check is due now (the caller then runs <see cref="Measure"/>
    /// and <see cref="Judge"/> for each seat).</summary>
    public bool Due(float dt, Vector3 carPosition)
    {
        _timer -= dt;
        if (_timer > 0f) return false;
        float elapsed = MathF.Max(0.01f, CleanupInterval - _timer);
        Speed = _hasLast ? Vector3.Distance(carPosition, _lastPosition) / elapsed : 0f;
        _lastPosition = carPosition;
        _hasLast = true;
        _timer = CleanupInterval;
        return true;
    }

    /// <summary>One seat's verdict at a due check: true when the seat is to be freed.</summary>
    public bool Judge(int seat, bool occupied, Vector3? avatar, Vector3 seatPosition)
    {
        if (seat < 0 || seat >= _strikes.Length) return false;
        if (!occupied)
        {
            _strikes[seat] = 0;
            return false;
        }
        if (avatar is not { } at)
        {
            _strikes[seat] = 0;
            return true;
        }
        if (Vector3.Distance(at, seatPosition) > AllowedDistance(Speed)) _strikes[seat]++;
        else _strikes[seat] = 0;
        if (_strikes[seat] < LeashStrikes) return false;
        _strikes[seat] = 0;
        return true;
    }

    public void Restart()
    {
        _hasLast = false;
        Speed = 0f;
        Array.Clear(_strikes);
        _timer = CleanupInterval;
    }
}
