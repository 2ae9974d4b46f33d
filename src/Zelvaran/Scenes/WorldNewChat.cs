using Zelvaran.Engine;
using Zelvaran.Net;
using Zelvaran.Networking;
using Zelvaran.World.Town;

namespace Zelvaran.Scenes;

/// <summary>The hub's text chat: a networked scene object among the world systems, so that every peer that
/// builds the town has it at the same place and the server's lines reach all of them.</summary>
public static class WorldNewChat
{
    public const string ObjectName = "TextChat";

    public static TextChat Build(TownSceneBuilder town) => Build(town.Group(TownGroups.Systems).Transform);

    public static TextChat Build(Transform? parent = null)
    {
        var go = new GameObject(ObjectName);
        if (parent != null) go.Transform.SetParent(parent, false);
        go.AddComponent<NetworkObject>();
        return go.AddComponent<TextChat>();
    }
}
