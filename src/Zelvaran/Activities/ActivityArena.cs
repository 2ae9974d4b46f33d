using Zelvaran.Engine;

namespace Zelvaran.Activities;

/// <summary>Marks an arena: spawn points for participants and spectator points, in an arena scene or an
/// activity's room scene. Every enabled arena is listed so that server code finds the arena of a scene by the
/// scene's name.</summary>
public sealed class ActivityArena : Component
{
    private static readonly List<ActivityArena> LoadedList = new();

    private Transform?[] _spawnPoints = Array.Empty<Transform?>();
    private Transform?[] _spectatorPoints = Array.Empty<Transform?>();

    /// <summary>Every enabled arena.</summary>
    public static IReadOnlyList<ActivityArena> Loaded => LoadedList;

    public IReadOnlyList<Transform?> SpawnPoints => _spawnPoints;
    public IReadOnlyList<Transform?> SpectatorPoints => _spectatorPoints;

    public string SceneName => GameObject.Scene?.Name ?? string.Empty;

    public void Configure(Transform?[]? spawnPoints) => _spawnPoints = spawnPoints ?? Array.Empty<Transform?>();

    public void ConfigureSpectators(Transform?[]? spectatorPoints) =>
        _spectatorPoints = spectatorPoints ?? Array.Empty<Transform?>();

    public ArenaPose SpawnPose(int index)
    {
        if (_spawnPoints.Length == 0) return PoseOf(null);
        return PoseOf(_spawnPoints[ArenaRules.Wrap(index, _spawnPoints.Length)]);
    }

    public ArenaPose SpectatorPose(int index)
    {
        if (_spectatorPoints.Length > 0) return PoseOf(_spectatorPoints[ArenaRules.Wrap(index, _spectatorPoints.Length)]);
        return SpawnPose(ArenaRules.SpectatorSpawnIndex(index, _spawnPoints.Length));
    }

    /// <summary>The first enabled, living arena of the scene with that name.</summary>
    public static bool TryFind(string? sceneName, out ActivityArena? arena)
    {
        arena = null;
        if (string.IsNullOrEmpty(sceneName)) return false;
        foreach (var a in LoadedList)
        {
            if (!IsAlive(a) || !a.Enabled || !string.Equals(a.SceneName, sceneName, StringComparison.Ordinal)) continue;
            arena = a;
            return true;
        }
        return false;
    }

    public static void ResetStatics() => LoadedList.Clear();

    protected override void OnEnable()
    {
        if (!LoadedList.Contains(this)) LoadedList.Add(this);
    }

    protected override void OnDisable() => LoadedList.Remove(this);

    protected override void OnDestroy() => LoadedList.Remove(this);

    private ArenaPose PoseOf(Transform? point)
    {
        var t = point != null && IsAlive(point.GameObject) ? point : Transform;
        return new ArenaPose(t.Position, t.Rotation);
    }
}
