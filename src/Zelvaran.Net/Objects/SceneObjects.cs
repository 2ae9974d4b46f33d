using Zelvaran.Engine;

namespace Zelvaran.Net;

/// <summary>The network objects a scene was built with, in a fixed order (roots in order, each depth first, inactive
/// ones included), which is the same on every peer that built the scene with the same code. Objects built from
/// prefabs and moved into the scene later are not part of it.</summary>
internal static class SceneObjects
{
    public static List<NetworkObject> Collect(Scene scene)
    {
        var list = new List<NetworkObject>();
        foreach (var root in scene.RootObjects) Walk(root, list);
        return list;
    }

    private static void Walk(GameObject go, List<NetworkObject> list)
    {
        if (go.IsDestroyed) return;
        var obj = go.GetComponent<NetworkObject>();
        if (obj != null && obj.PrefabId < 0) list.Add(obj);
        foreach (var child in go.Transform.Children) Walk(child.GameObject, list);
    }
}
