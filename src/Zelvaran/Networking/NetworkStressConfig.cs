namespace Zelvaran.Networking;

/// <summary>Settings of the network diagnostics: the statistics window and log interval, and the stress test that
/// scatters networked props in a ring to load the server.</summary>
public sealed class NetworkStressConfig
{
    private readonly int _propTemplate;
    private readonly int _propCount;
    private readonly float _spawnRadius;
    private readonly float _spawnHeight;
    private readonly float _statsWindow;
    private readonly float _statsLogInterval;

    public NetworkStressConfig(
        int propTemplate = -1,
        int propCount = 15,
        float spawnRadius = 4f,
        float spawnHeight = 2f,
        float statsWindow = 1f,
        float statsLogInterval = 60f)
    {
        _propTemplate = propTemplate;
        _propCount = propCount;
        _spawnRadius = spawnRadius;
        _spawnHeight = spawnHeight;
        _statsWindow = statsWindow;
        _statsLogInterval = statsLogInterval;
    }

    /// <summary>Prefab id of the networked prop the server scatters; -1 for none.</summary>
    public int PropTemplate => _propTemplate;

    /// <summary>Props added per press of the stress test.</summary>
    public int PropCount => _propCount;

    /// <summary>Radius of the ring, metres.</summary>
    public float SpawnRadius => _spawnRadius;

    /// <summary>Height above the centre the props fall from, metres.</summary>
    public float SpawnHeight => _spawnHeight;

    /// <summary>Averaging window of the statistics, seconds.</summary>
    public float StatsWindow => _statsWindow;

    /// <summary>Seconds between statistics lines in the log while a session runs; 0 or less: never.</summary>
    public float StatsLogInterval => _statsLogInterval;
}
