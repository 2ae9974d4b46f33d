using Zelvaran.Activities;
using Zelvaran.Engine;
using Zelvaran.World.Town;

namespace Zelvaran.Scenes;

/// <summary>The local player's views of the hub's activities: each runner's object gets its HUD and results view
/// beside its game.</summary>
public static class WorldNewViews
{
    public static void Build(TownSceneBuilder town)
    {
        foreach (var runner in town.Group(TownGroups.Activities).GetComponentsInChildren<ActivityRunner>())
            Add(runner);
    }

    public static void Add(ActivityRunner runner)
    {
        var go = runner.GameObject;
        if (go.GetComponent<ActivityHud>() == null) go.AddComponent<ActivityHud>().Configure(runner);
        if (go.GetComponent<ActivityResultsView>() == null) go.AddComponent<ActivityResultsView>().Configure(runner);
    }
}
