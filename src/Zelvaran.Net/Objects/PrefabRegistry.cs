using System.Numerics;
using Zelvaran.Engine;

namespace Zelvaran.Net;

/// <summary>Run-time networked objects by id. A prefab is code that builds the object (with its network object);
/// every peer registers the same ids, so a client builds the same object when the server spawns one.</summary>
public sealed class PrefabRegistry
{
    private readonly Dictionary<int, Func<GameObject>> _factories = new();

    public void Register(int prefabId, Func<GameObject> factory)
    {
        if (prefabId < 0) throw new ArgumentOutOfRangeException(nameof(prefabId));
        _factories[prefabId] = factory ?? throw new ArgumentNullException(nameof(factory));
    }

    public bool Contains(int prefabId) => _factories.ContainsKey(prefabId);

    /// <summary>Builds the prefab at a pose (not yet spawned); null with a logged error when it is unknown or
    /// its code builds no network object.</summary>
    public NetworkObject? Instantiate(int prefabId, Vector3 position, Quaternion rotation)
    {
        if (!_factories.TryGetValue(prefabId, out var factory))
        {
            Log.Error("[Net] Префаб #" + prefabId + " не зарегистрирован.");
            return null;
        }
        GameObject go;
        try
        {
            using (AwakeBatch.Begin())
            {
                go = factory();
                go.Transform.SetPositionAndRotation(position, rotation);
            }
        }
        catch (Exception ex)
        {
            Log.Exception(ex);
            return null;
        }
        var obj = go.GetComponent<NetworkObject>();
        if (obj == null)
        {
            Log.Error("[Net] Префаб #" + prefabId + " построен без NetworkObject.");
            go.Destroy();
            return null;
        }
        obj.PrefabId = prefabId;
        return obj;
    }

    internal void Clear() => _factories.Clear();
}
