using Zelvaran.Engine;

namespace Zelvaran.Core;

/// <summary>Registers additive scenes that stand at a far slot: the builder builds round its local origin under
/// one root named after the scene, and every load of it, on the server and on each client, then puts that root
/// at the slot's origin before anything in it wakes.</summary>
public static class WorldSlotScenes
{
    /// <summary>A scene of the slot table, at the slot of its own name.</summary>
    public static bool Register(string sceneName, Action<Scene> build)
    {
        if (WorldSlots.TryGet(sceneName, out var slot) && slot.Kind != WorldSlotKind.Hub)
        {
            Register(sceneName, slot, build);
            return true;
        }
        Log.Error("[World] Сцена «" + sceneName + "» не найдена в таблице мест: регистрирую её без места.");
        SceneRegistry.Register(sceneName, build);
        return false;
    }

    /// <summary>A scene at a chosen slot (a new room or location taking a reserve).</summary>
    public static void Register(string sceneName, WorldSlot slot, Action<Scene> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        SceneRegistry.Register(sceneName, scene =>
        {
            build(scene);
            Place(scene, slot);
        });
    }

    /// <summary>Puts the scene's root (the root object named after the scene) at the slot's origin.</summary>
    public static bool Place(Scene scene, WorldSlot slot)
    {
        foreach (var root in scene.RootObjects)
        {
            if (!string.Equals(root.Name, scene.Name, StringComparison.Ordinal)) continue;
            root.Transform.Position = slot.Origin;
            return true;
        }
        Log.Warning("[World] В сцене «" + scene.Name + "» нет корня с её именем: она осталась у начала мира.");
        return false;
    }
}
