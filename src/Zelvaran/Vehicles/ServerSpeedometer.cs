using System.Numerics;

namespace Zelvaran.Vehicles;

/// <summary>The server's measure of a car's motion from the change of its position over the last tenth of a
/// second of physics steps. A car its driver simulates arrives here only when a pose does (20 a second), so one
/// step alone would read 0 and then a multiple of the real speed; a tenth of a second holds at least two poses.
/// A reset restarts the window, so the jump is never taken for speed.
/// <para>A car that hits something hard stops in a step on its driver's machine, and the server sees it next at
/// rest against what it hit: the reading at that touch counts the time stood still and is well below the speed it
/// hit with (with a late pose, below any knock). So the highest reading of the last quarter second is kept beside
/// the current one: the speed the car came in with.</para></summary>
public sealed class ServerSpeedometer
{
    public const float Window = 0.1f;

    /// <summary>How long the highest reading is kept, s: longer than a pose's gap from a driver whose machine lags.</summary>
    public const float PeakMemory = 0.25f;

    private const int Capacity = 32;

    private readonly Vector3[] _positions = new Vector3[Capacity];
    private readonly Vector3[] _readings = new Vector3[Capacity];
    private readonly float[] _times = new float[Capacity];
    private int _count;
    private int _newest = -1;
    private float _clock;

    /// <summary>The velocity measured at the last step, m/s (zero until two samples exist).</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>The horizontal speed of <see cref="Velocity"/>.</summary>
    public float Speed => Flat(Velocity);

    /// <summary>The reading of the last <see cref="PeakMemory"/> with the highest horizontal speed (the current one
    /// if none was higher).</summary>
    public Vector3 PeakVelocity { get; private set; }

    /// <summary>The horizontal speed of <see cref="PeakVelocity"/>.</summary>
    public float PeakSpeed => Flat(PeakVelocity);

    private static float Flat(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z);

    public void Step(float dt, Vector3 position)
    {
        _clock += MathF.Max(0f, dt);
        _newest = (_newest + 1) % Capacity;
        _positions[_newest] = position;
        _times[_newest] = _clock;
        if (_count < Capacity) _count++;
        // The newest sample that lies at least a window back, else the oldest there is.
        int from = -1;
        for (int k = 1; k < _count; k++)
        {
            int i = (_newest - k + Capacity) % Capacity;
            from = i;
            if (_clock - _times[i] >= Window - 1e-4f) break;
        }
        float span = from < 0 ? 0f : _clock - _times[from];
        Velocity = span > 0f ? (position - _positions[from]) / span : Vector3.Zero;
        _readings[_newest] = Velocity;
        var peak = Velocity;
        for (int k = 1; k < _count; k++)
        {
            int i = (_newest - k + Capacity) % Capacity;
            if (_clock - _times[i] > PeakMemory + 1e-4f) break;
            if (Flat(_readings[i]) > Flat(peak)) peak = _readings[i];
        }
        PeakVelocity = peak;
    }

    public void Restart()
    {
        _count = 0;
        _newest = -1;
        Velocity = Vector3.Zero;
        PeakVelocity = Vector3.Zero;
    }
}
