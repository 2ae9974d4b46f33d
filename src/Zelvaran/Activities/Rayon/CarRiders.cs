using System.Numerics;

namespace Zelvaran.Activities.Rayon;

/// <summary>The server side of the NPCs that ride a parked car: while the car stands still with its radio on within
/// reach they walk over and take free passenger seats and the roof; a rider gets off when a player takes his seat,
/// the radio stops, the car goes too fast for a roof rider, or he is knocked down. Each rider loads the car.</summary>
public sealed class CarRiders
{
    public const sbyte NotRiding = -1, DownByPunch = -2, DownByKnife = -3;
    public const float BroadcastInterval = 0.1f;
    public const float BoardDistance = 0.5f;
    public const float GatherMaxSpeed = 1f;
    public const float BoardOffset = 1.4f;
    public const float GetOffOffset = 1.8f;
    public const float ClaimDistance = 2.5f;

    private readonly TolobCrowdConfig _config;
    private readonly ICrowdCar _car;
    private readonly Func<int, Vector3> _ridePoint;
    private readonly int _points;
    private readonly int[] _rideSeats;
    private readonly TolobNpc?[] _npcs;
    private readonly Vector3 _origin;
    private float _sentLoad = -1f;
    private float _broadcastTimer;
    private bool _wasActive;

    public CarRiders(TolobCrowdConfig config, ICrowdCar car, int ridePoints, Func<int, Vector3> ridePoint, IReadOnlyList<int> rideSeats,
        IReadOnlyList<Vector3> homes, IReadOnlyList<float> yaws, IReadOnlyList<TolobNpc?> npcs, Vector3 origin)
    {
        _config = config;
        _car = car;
        _points = ridePoints;
        _ridePoint = ridePoint;
        _rideSeats = new int[ridePoints];
        for (int p = 0; p < ridePoints; p++) _rideSeats[p] = p < rideSeats.Count ? rideSeats[p] : -1;
        _origin = origin;
        int n = homes.Count;
        Walkers = new CrowdWalker[n];
        Riding = new sbyte[n];
        _npcs = new TolobNpc?[n];
        for (int i = 0; i < n; i++)
        {
            Walkers[i] = new CrowdWalker(homes[i], i < yaws.Count ? yaws[i] : 0f);
            Riding[i] = NotRiding;
            _npcs[i] = i < npcs.Count ? npcs[i] : null;
        }
        Positions = new Vector3[n];
        Yaws = new float[n];
        Sitting = new bool[n];
        Wire = new sbyte[n];
    }

    public CrowdWalker[] Walkers { get; }
    public sbyte[] Riding { get; }
    public int RidingCount => Riding.Count(r => r >= 0);

    // The state message's arrays.
    public Vector3[] Positions { get; }
    public float[] Yaws { get; }
    public bool[] Sitting { get; }
    public sbyte[] Wire { get; }

    /// <summary>Called with true for the reliable channel, false for the unreliable one.</summary>
    public Action<bool> Send { get; set; } = _ => { };

    private Vector3 Right => Vector3.Transform(Vector3.UnitX, _car.Rotation);
    private float CarYaw => CrowdNpcs.YawOf(_car.Rotation);

    private bool IsRightOfCar(Vector3 point) => Vector3.Dot(point - _car.Position, Right) >= 0f;

    private Vector3 Beside(Vector3 point, float distance)
    {
        var side = Right * (IsRightOfCar(point) ? 1f : -1f);
        var at = point + side * distance;
        at.Y = _car.Position.Y;
        return at;
    }

    /// <summary>Where a rider who gets off stands: beside his point on the ground under it, or at the point's side at
    /// the car's height where there is no ground.</summary>
    private Vector3 GetOffSpot(int point)
    {
        var at = Beside(_ridePoint(point), GetOffOffset);
        return NpcGroundMotion.Ground(null, at, _config.StepHeight, out var ground) ? new Vector3(at.X, ground.Y, at.Z) : at;
    }

    public void Tick(float dt)
    {
        var flat = _car.Position - _origin;
        flat.Y = 0f;
        bool playing = _car.RadioPlaying;
        bool gather = _car.ServerSpeed < GatherMaxSpeed && playing && flat.Length() <= _config.CarGatherRadius;
        bool active = false;
        for (int i = 0; i < Walkers.Length; i++)
        {
            var npc = _npcs[i];
            var walker = Walkers[i];
            if (npc != null)
            {
                if (npc.ServerTick())
                {
                    Send(true);
                    active = true;
                }
                if (npc.IsDown)
                {
                    Drop(i);
                    active = true;
                    continue;
                }
            }
            int riding = Riding[i];
            if (riding < 0)
            {
                int pick = gather ? PickPoint(i) : -1;
                if (pick >= 0)
                {
                    var spot = Beside(_ridePoint(pick), BoardOffset);
                    walker.Goal = spot;
                    if (CrowdWalker.Flat(walker.Position - spot) <= BoardDistance) Riding[i] = (sbyte)pick;
                }
                else walker.Goal = null;
                if (Riding[i] < 0)
                {
                    walker.Step(dt, _config.Speed);
                    if (!walker.IsSitting) active = true;
                    continue;
                }
                riding = Riding[i];
            }
            bool seat = _rideSeats[riding] >= 0;
            if ((seat && _car.OccupantOf(_rideSeats[riding]) != -1) || !playing || (!seat && _car.ServerSpeed > _config.RoofFallSpeed))
            {
                walker.Goal = null;
                walker.Place(GetOffSpot(riding), CarYaw);
                Riding[i] = NotRiding;
            }
            else walker.Place(_ridePoint(riding), CarYaw);
            active = true;
        }

        float load = _config.RiderMass * RidingCount;
        if (MathF.Abs(load - _sentLoad) > MathF.Max(1e-6f * MathF.Max(MathF.Abs(load), MathF.Abs(_sentLoad)), float.Epsilon))
        {
            _sentLoad = load;
            _car.ServerSetExtraLoad(load);
        }

        _broadcastTimer -= dt;
        if ((active || _wasActive) && _broadcastTimer <= 0f)
        {
            _broadcastTimer = BroadcastInterval;
            Send(false);
        }
        _wasActive = active;
    }

    /// <summary>The nearest usable ride point nobody rides on and no lower-indexed walker is heading for.</summary>
    public int PickPoint(int t)
    {
        int best = -1;
        float bestDistance = float.MaxValue;
        for (int p = 0; p < _points; p++)
        {
            if (_rideSeats[p] >= 0 && _car.OccupantOf(_rideSeats[p]) != -1) continue;
            if (Claimed(p, t)) continue;
            float d = CrowdWalker.Flat(_ridePoint(p) - Walkers[t].Position);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = p;
            }
        }
        return best;
    }

    private bool Claimed(int p, int t)
    {
        for (int o = 0; o < Walkers.Length; o++)
        {
            if (o == t) continue;
            if (Riding[o] == p) return true;
            if (o > t || Riding[o] >= 0 || Walkers[o].Goal is not { } goal) continue;
            if (CrowdWalker.Flat(goal - _ridePoint(p)) > ClaimDistance) continue;
            // The point the lower walker heads for is the nearest to his goal.
            int nearest = -1;
            float nd = float.MaxValue;
            for (int q = 0; q < _points; q++)
            {
                float d = CrowdWalker.Flat(goal - _ridePoint(q));
                if (d > ClaimDistance || d >= nd) continue;
                nd = d;
                nearest = q;
            }
            if (nearest == p) return true;
        }
        return false;
    }

    /// <summary>Puts a rider off beside his point; nothing for one who does not ride.</summary>
    public void Drop(int i)
    {
        int p = Riding[i];
        if (p < 0) return;
        Walkers[i].Place(GetOffSpot(p), CarYaw);
        Walkers[i].Goal = null;
        Riding[i] = NotRiding;
    }

    public void OnHit(TolobNpc npc)
    {
        if (npc.IsDown)
            for (int i = 0; i < _npcs.Length; i++)
                if (ReferenceEquals(_npcs[i], npc)) Drop(i);
        Send(true);
    }

    public void Fill()
    {
        for (int i = 0; i < Walkers.Length; i++)
        {
            Positions[i] = Walkers[i].Position;
            Yaws[i] = Walkers[i].Yaw;
            Sitting[i] = Walkers[i].IsSitting || Riding[i] >= 0;
            byte shown = _npcs[i]?.ShownState ?? 0;
            Wire[i] = shown == TolobView.Dead ? DownByKnife : shown == TolobView.KnockedOut ? DownByPunch : Riding[i];
        }
    }
}
