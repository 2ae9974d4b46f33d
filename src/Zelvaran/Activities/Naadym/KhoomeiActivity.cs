using Zelvaran.Engine;
using Zelvaran.Net;
using Zelvaran.Networking;

namespace Zelvaran.Activities.Naadym;

/// <summary>The throat-singing contest beside its runner: every participant plays the same song, generated on each
/// peer from the seed the server publishes and timed by the shared tick clock, so no note travels. Presses go to
/// the server, which judges them against its own song time and answers the presser alone.</summary>
public sealed class KhoomeiActivity : NetworkBehaviour, IActivity
{
    public const string ActivityId = "naadym.khoomei";
    public const float Seconds = 60f;
    public const float StartBpm = 70f;
    public const float EndBpm = 110f;
    public const float LeadIn = 3f;
    public const float LatencyAllowance = 0.15f;
    public const float FinishAfterLastNote = 2f;

    private readonly SyncVar<int> _seed = new(0);
    private readonly SyncVar<uint> _startTick = new(0u);
    private readonly SyncVar<bool> _playing = new(false);

    private ServerRpc<byte> _pressRpc = null!;
    private TargetRpc<int, int> _judgedRpc = null!;
    private ObserversRpc _resetRpc = null!;

    private readonly KhoomeiSong _song = new();
    private readonly List<KhoomeiChart.Note> _clientChart = new();
    private int _clientSeed;
    private bool _clientChartMade;
    private NetworkObject? _networkObject;

    /// <summary>Points of the local player's last press, as the server judged it.</summary>
    public event Action<int>? Judged;

    public int LocalScore { get; private set; }

    public string Id => ActivityId;
    public int Seed => _seed.Value;
    public uint StartTick => _startTick.Value;
    internal KhoomeiSong Song => _song;

    public bool IsNetworkSpawned => (_networkObject ??= GetComponentInParent<NetworkObject>()) is { IsSpawned: true } obj && !obj.IsDestroyed;

    public bool IsPlaying => IsNetworkSpawned && _playing.Value;

    /// <summary>Seconds of song time by the shared tick clock; negative before the song starts, 0 while not spawned.</summary>
    public float SongTime
    {
        get
        {
            if (!IsNetworkSpawned || NetworkManager == null) return 0f;
            long ticks = (long)NetworkManager.TimeManager.Tick - _startTick.Value;
            return (float)(ticks * TimeManager.TickDelta);
        }
    }

    /// <summary>The song's notes for the published seed, made again whenever the seed changes.</summary>
    public IReadOnlyList<KhoomeiChart.Note> Chart
    {
        get
        {
            int seed = _seed.Value;
            if (!_clientChartMade || seed != _clientSeed)
            {
                KhoomeiChart.Generate(seed, Seconds, StartBpm, EndBpm, LeadIn, _clientChart);
                _clientSeed = seed;
                _clientChartMade = true;
            }
            return _clientChart;
        }
    }

    protected override void OnRegisterNetwork()
    {
        Register(_seed);
        Register(_startTick);
        Register(_playing);
        _pressRpc = AddServerRpc<byte>(OnPress);
        _judgedRpc = AddTargetRpc<int, int>(OnJudged);
        _resetRpc = AddObserversRpc(OnReset);
    }

    public void RequestPress(int lane)
    {
        if (!IsNetworkSpawned || lane < 0 || lane >= KhoomeiChart.Lanes) return;
        _pressRpc.Send((byte)lane);
    }

    private void OnPress(byte lane, NetworkConnection? caller)
    {
        if (caller == null || !IsServerInitialized || lane >= KhoomeiChart.Lanes) return;
        if (GetComponent<ActivityRunner>() is { } runner && !runner.AdmitGameRequest(caller)) return;
        var judged = _song.Press(caller.ClientId, lane, SongTime);
        if (judged is { } j) _judgedRpc.Send(caller, j.Points, j.Total);
    }

    private void OnJudged(int points, int total)
    {
        if (!IsClientInitialized) return;
        LocalScore = total;
        Judged?.Invoke(points);
    }

    private void OnReset()
    {
        if (IsClientInitialized) LocalScore = 0;
    }

    public void ServerStart(ActivityContext context)
    {
        int seed = Random.Shared.Next(1, int.MaxValue);
        _seed.Value = seed;
        _startTick.Value = NetworkManager?.TimeManager.Tick ?? 0u;
        _song.Start(context, seed);
        _playing.Value = true;
        _resetRpc.Send();
    }

    public void ServerTick(float deltaTime) => _song.Tick(SongTime);

    public void ServerParticipantLeft(int clientId) => _song.ParticipantLeft(clientId);

    public void ServerStop(ActivityStopReason reason)
    {
        _song.Stop();
        _playing.Value = false;
    }
}
