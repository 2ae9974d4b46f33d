/*
 * Registers builders for three scenes and one prefab under fixed names and a fixed id, which scene
 * loads and spawns then refer to. Register therefore has to run before any of the scenes is
 * loaded. Find reaches the probes that the builders name.
 */
using Zelvaran.Engine;

namespace Zelvaran.Net.TestPeer;

/// <summary>The scenes and prefabs both sides of the network tests build, in the same order on every peer.</summary>
public static class TestWorld
{
    public const string World = "NetTestWorld";
    public const string Room = "NetTestRoom";
    public const string Menu = "NetTestMenu";
    public const int AvatarPrefab = 1;

    public static void Register(NetworkManager manager)
    {
        SceneRegistry.Register(Menu, _ => { });
        SceneRegistry.Register(World, _ =>
        {
            Networked("WorldProbe");
            Networked("WorldProbe2");
            new GameObject("Ground");
        });
        SceneRegistry.Register(Room, _ => Networked("RoomProbe"));
        // A factory, so each call builds a fresh avatar; unlike the scene probes it also carries a
        // NetworkTransform.
        manager.Prefabs.Register(AvatarPrefab, () =>
        {
            var go = new GameObject("Avatar");
            go.AddComponent<NetworkObject>();
            go.AddComponent<Probe>();
            go.AddComponent<NetworkTransform>();
            return go;
        });
    }

    private static void Networked(string name)
    {
        var go = new GameObject(name);
        go.AddComponent<NetworkObject>();
        go.AddComponent<Probe>();
    }

    /// <summary>
    /// Null when no object has that name, so callers need a null check.
    /// </summary>
    public static Probe? Find(string name) => GameObject.Find(name)?.GetComponent<Probe>();
}
