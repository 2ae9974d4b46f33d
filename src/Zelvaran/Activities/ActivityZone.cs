using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Engine.Physics3D;
using Zelvaran.Net;
using Zelvaran.Networking;

namespace Zelvaran.Activities;

/// <summary>A box in the world that signs up the players standing in it, on the server: it polls every client's
/// avatar position by arithmetic in the box's own space (no trigger events), joins newcomers while the runner
/// still recruits and releases those who step out before the round runs.</summary>
public sealed class ActivityZone : Component
{
    public const float DefaultPollInterval = 0.25f;
    public const float MinPollInterval = 0.05f;

    private readonly HashSet<int> _inside = new();
    private readonly List<int> _left = new();
    private ActivityRunner? _runner;
    private float _pollInterval = DefaultPollInterval;
    private BoxCollider? _box;
    private ServerManager? _manager;
    private float _pollTimer;

    public ActivityRunner? Runner => _runner;

    /// <summary>The client ids found inside at the last poll.</summary>
    public IReadOnlyCollection<int> Inside => _inside;

    public void Configure(ActivityRunner? runner, float pollInterval = DefaultPollInterval)
    {
        _runner = runner;
        _pollInterval = float.IsFinite(pollInterval) ? Math.Max(MinPollInterval, pollInterval) : DefaultPollInterval;
    }

    protected override void Start()
    {
        _box = GetComponent<BoxCollider>();
        if (_box != null) _box.IsTrigger = true;
        if (_runner == null)
        {
            Log.Error(ActivityRunner.LogPrefix + GameObject.Name + ": у зоны не задан ActivityRunner.");
            Enabled = false;
        }
    }

    public bool Contains(Vector3 world)
    {
        if (_box == null) _box = GetComponent<BoxCollider>();
        if (_box == null || !MathEx.IsFinite(world)) return false;
        return ArenaRules.BoxContains(_box.Center, _box.Size, _box.Transform.InverseTransformPoint(world));
    }

    protected override void Update()
    {
        var runner = _runner;
        if (runner == null || !IsAlive(runner) || !runner.IsNetworkSpawned || !runner.IsServerInitialized ||
            runner.Machine == null)
        {
            _inside.Clear();
            return;
        }
        _pollTimer += Time.DeltaTime;
        if (_pollTimer < _pollInterval) return;
        _pollTimer = 0f;
        _manager ??= runner.NetworkManager?.Server;
        if (_manager == null || !_manager.Started)
        {
            _inside.Clear();
            return;
        }
        Poll(runner, _manager);
    }

    private void Poll(ActivityRunner runner, ServerManager server)
    {
        var state = runner.State;
        bool recruiting = state <= ActivityState.Countdown;
        _left.Clear();
        _left.AddRange(_inside);
        foreach (var connection in server.Clients.Values)
        {
            var avatar = PlayerAvatars.Of(connection);
            if (avatar == null || !Contains(avatar.Position)) continue;
            int id = connection.ClientId;
            _left.Remove(id);
            bool newcomer = _inside.Add(id);
            if (!recruiting || (!newcomer && runner.IsParticipant(id)) || IsBusyElsewhere(runner, id)) continue;
            runner.ServerJoin(id);
        }
        foreach (int id in _left)
        {
            _inside.Remove(id);
            if (recruiting) runner.ServerLeave(id);
        }
    }

    /// <summary>Standing on a pad never signs a player up while he plays another activity or watches one
    /// anywhere; the join itself stays unchecked for the runner's other callers.</summary>
    private static bool IsBusyElsewhere(ActivityRunner runner, int clientId)
    {
        if (ActivityRunner.IsSpectatingAnywhere(clientId)) return true;
        foreach (var other in ActivityRunner.All)
            if (!ReferenceEquals(other, runner) && other.Machine != null && other.IsParticipant(clientId)) return true;
        return false;
    }
}
