using System.Numerics;

namespace Zelvaran.Activities.Rayon;

/// <summary>The server's walker of one yard tough: it sits at home, walks up to a player, runs from a threat and
/// walks back. Only the horizontal position changes.</summary>
public sealed class TolobAgent
{
    public enum Mode : byte
    {
        Sitting = 0,
        Walking = 1,
        Returning = 2,
        Fleeing = 3,
    }

    public const float FleeArrive = 0.2f;
    public const float HomeArrive = 0.05f;

    private Vector3 _fleeTo;

    public TolobAgent(Vector3 home)
    {
        Home = home;
        Position = home;
    }

    public Vector3 Home { get; }
    public Vector3 Position { get; set; }
    public float Yaw { get; set; }
    public Mode State { get; set; }
    public int Target { get; set; } = -1;
    public bool IsFree => State == Mode.Sitting;

    public void Send(int target)
    {
        Target = target;
        State = Mode.Walking;
    }

    public void Recall()
    {
        Target = -1;
        if (State is Mode.Walking or Mode.Fleeing) State = Mode.Returning;
    }

    public void Flee(Vector3 point)
    {
        _fleeTo = point;
        Target = -1;
        State = Mode.Fleeing;
    }

    /// <summary>One step; true exactly when a walking agent has reached its target this step.</summary>
    public bool Step(float deltaTime, Vector3? targetPosition, float speed, float reach)
    {
        float step = MathF.Max(deltaTime * speed, 0f);
        if (!float.IsFinite(step)) step = 0f;
        switch (State)
        {
            case Mode.Fleeing:
                if (MoveTowards(_fleeTo, step, FleeArrive)) State = Mode.Returning;
                return false;
            case Mode.Returning:
                if (MoveTowards(Home, step, HomeArrive))
                {
                    Position = Home;
                    State = Mode.Sitting;
                }
                return false;
            case Mode.Walking:
                if (targetPosition is not { } target || !float.IsFinite(target.X) || !float.IsFinite(target.Z))
                {
                    Target = -1;
                    State = Mode.Returning;
                    return false;
                }
                if (!MoveTowards(target, step, reach)) return false;
                Target = -1;
                State = Mode.Returning;
                return true;
            default:
                return false;
        }
    }

    /// <summary>Moves horizontally towards a point, stopping half the reach short; true without moving once within
    /// the reach.</summary>
    public bool MoveTowards(Vector3 point, float step, float reach)
    {
        float dx = point.X - Position.X, dz = point.Z - Position.Z;
        float d = MathF.Sqrt(dx * dx + dz * dz);
        if (d <= reach) return true;
        float move = MathF.Min(step, d - reach / 2f);
        Position += new Vector3(dx / d * move, 0f, dz / d * move);
        Yaw = MathF.Atan2(dx, dz) * 57.29578f;
        return false;
    }
}
