using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Net;
using Zelvaran.Networking;
using Zelvaran.Tests.Networking;

namespace Zelvaran.Tests.Activities;

/// <summary>A host test with the test avatar's prefab: the host's own player is spawned as a <see cref="TestAvatar"/>,
/// and the host stops before the engine does.</summary>
public abstract class ActivityHostTest : HostTest
{
    private readonly int _avatarPrefab;

    protected ActivityHostTest(int avatarPrefab)
    {
        _avatarPrefab = avatarPrefab;
        Manager.Prefabs.Register(avatarPrefab, () =>
        {
            var go = new GameObject("TestAvatar");
            go.AddComponent<NetworkObject>();
            go.AddComponent<TestAvatar>();
            return go;
        });
    }

    protected int Me => LocalConnection.ClientId;

    /// <summary>Spawns the host player's avatar at the point and returns it once the server finds it.</summary>
    protected TestAvatar SpawnOwnAvatar(Vector3 at)
    {
        var avatar = Manager.Prefabs.Instantiate(_avatarPrefab, at, Quaternion.Identity)!;
        Assert.True(Manager.Server.Spawn(avatar, LocalConnection));
        Frames(2);
        Assert.True(PlayerAvatars.TryFind(Me, out var found));
        return (TestAvatar)found!;
    }

    public override void Dispose()
    {
        if (EngineObject.IsAlive(Manager))
        {
            Manager.Client.StopConnection();
            Manager.Server.StopConnection(true);
        }
        base.Dispose();
    }
}
