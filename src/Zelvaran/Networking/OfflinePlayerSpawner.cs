using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Net;

namespace Zelvaran.Networking;

/// <summary>Puts one local player into a world scene opened without a network session; the copy goes as soon
/// as a session starts, since the networked player takes its place.</summary>
public sealed class OfflinePlayerSpawner : Component
{
    private Func<GameObject>? _playerTemplate;
    private INetworkService? _network;
    private GameObject? _player;

    /// <summary>Builds the player object to place; it may carry a network object, which the copy has switched off.</summary>
    public Func<GameObject>? PlayerTemplate
    {
        get => _playerTemplate;
        set => _playerTemplate = value;
    }

    public GameObject? Player => EngineObject.IsAlive(_player) ? _player : null;

    protected override void Start()
    {
        if (ServiceLocator.TryGet<INetworkService>(out var network))
        {
            _network = network;
            network.StateChanged += OnStateChanged;
            if (network.Mode != NetworkMode.Offline) return;
        }
        if (_playerTemplate == null)
        {
            Log.Error("OfflinePlayerSpawner: не задан префаб игрока.");
            return;
        }
        var point = PlayerSpawnPoints.Pick(PlayerSpawnPoints.InScene(GameObject.Scene), 0);
        var pose = point != null ? point.Transform : Transform;
        GameObject copy;
        using (AwakeBatch.Begin())
        {
            copy = _playerTemplate();
            if (copy.Scene != GameObject.Scene && copy.Transform.Parent == null) SceneManager.MoveToScene(copy, GameObject.Scene);
            copy.Transform.SetPositionAndRotation(pose.Position, pose.Rotation);
            var networked = copy.GetComponent<NetworkObject>();
            if (networked != null) networked.IsNetworked = false;
        }
        _player = copy;
    }

    private void OnStateChanged()
    {
        if (_network == null || _network.Mode == NetworkMode.Offline || !EngineObject.IsAlive(_player)) return;
        _player!.Destroy();
        _player = null;
    }

    protected override void OnDestroy()
    {
        if (_network != null) _network.StateChanged -= OnStateChanged;
        _network = null;
    }
}
