using Zelvaran.Engine;
using Zelvaran.Engine.Physics3D;

namespace Zelvaran.Activities;

/// <summary>Closes a passage with colliders and shows its closed leaves while any of its activities counts down
/// or runs; by default it never opens. Runs on every peer from the runners' synchronized state and touches its
/// colliders only when its state changes.</summary>
public sealed class ActivityGate : Component
{
    private ActivityRunner?[] _runners = Array.Empty<ActivityRunner?>();
    private Collider?[] _blockers = Array.Empty<Collider?>();
    private bool _alwaysClosed = true;
    private GameObject? _closedVisual;
    private bool _applied;
    private bool _closed;

    public bool IsClosed => _closed;

    public bool AlwaysClosed
    {
        get => _alwaysClosed;
        set => _alwaysClosed = value;
    }

    public void Configure(ActivityRunner?[]? runners, Collider?[]? blockers, GameObject? closedVisual)
    {
        _runners = runners ?? Array.Empty<ActivityRunner?>();
        _blockers = blockers ?? Array.Empty<Collider?>();
        _closedVisual = closedVisual;
    }

    protected override void Update()
    {
        bool closed = _alwaysClosed || AnyRunning();
        if (_applied && closed == _closed) return;
        _closed = closed;
        _applied = true;
        foreach (var blocker in _blockers)
            if (IsAlive(blocker)) blocker.Enabled = closed;
        if (IsAlive(_closedVisual)) _closedVisual.SetActive(closed);
    }

    private bool AnyRunning()
    {
        foreach (var runner in _runners)
        {
            if (IsAlive(runner) && ArenaRules.ClosesGate(runner.IsNetworkSpawned, runner.State)) return true;
        }
        return false;
    }
}
