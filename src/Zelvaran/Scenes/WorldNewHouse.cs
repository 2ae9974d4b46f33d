using System.Numerics;
using Zelvaran.Activities;
using Zelvaran.Engine;
using Zelvaran.Engine.Physics3D;
using Zelvaran.UI;
using Zelvaran.World.Town;

namespace Zelvaran.Scenes;

/// <summary>The Activity House's menu on its counter: the counter's collider moves onto the menu's own object, so
/// the interactor aiming at the counter finds the menu and the first-steps hints measure to the counter's edge.
/// It offers every runner that exists in the town table's order; activities built later take their places.</summary>
public static class WorldNewHouse
{
    public const string MenuObjectName = "ActivityHouseMenu";
    public const string CounterAnchor = "Counter";
    private const float Tolerance = 0.01f;

    /// <summary>How high above the floor the counter's aim volume reaches (the house board hangs above it).</summary>
    public const float AimHeight = 2.1f;

    public static ActivityHouseMenu? Build(TownSceneBuilder town)
    {
        var house = town.Group(TownGroups.Buildings).Transform.Find(TownLayout.ActivityHouse.Name);
        if (house == null)
        {
            Log.Error("[Town] у дома занятий нет здания: меню не построено.");
            return null;
        }
        var go = new GameObject(MenuObjectName);
        go.Transform.SetParent(house, false);
        go.Transform.Position = TownLayout.ActivityHouseCounter;
        MoveCounterCollider(house.GameObject, go);
        var menu = go.AddComponent<ActivityHouseMenu>();
        menu.Configure(Runners());
        if (GameObject.FindFirst<OnboardingHints>() is { } hints) hints.FindHouse = FindHouse;
        return menu;
    }

    /// <summary>The runners under the activities group in the town table's order, found by their object names.</summary>
    public static ActivityRunner?[] Runners()
    {
        var runners = new List<ActivityRunner?>();
        foreach (string id in WorldNewSpaces.HouseOrder)
            if (GameObject.Find("Activity_" + id)?.GetComponent<ActivityRunner>() is { } runner) runners.Add(runner);
        return runners.ToArray();
    }

    public static IOnboardingHouse? FindHouse() => GameObject.FindFirst<ActivityHouseMenu>();

    /// <summary>The house's box whose top front edge runs through the counter point becomes the menu's.</summary>
    private static void MoveCounterCollider(GameObject house, GameObject menu)
    {
        var counter = house.Transform.InverseTransformPoint(TownLayout.ActivityHouseCounter);
        foreach (var box in house.GetComponents<BoxCollider>())
        {
            var top = box.Center.Y + box.Size.Y / 2f;
            var front = box.Center.Z - box.Size.Z / 2f;
            if (MathF.Abs(top - counter.Y) > Tolerance || MathF.Abs(front - counter.Z) > Tolerance
                || MathF.Abs(box.Center.X - counter.X) > box.Size.X / 2f) continue;
            // The counter's menu is aimed at over the whole counter front, up to a head's height above the floor:
            // a player looking straight at the counter from the square finds it, not only with the crosshair on
            // the counter's edge.
            var moved = menu.AddComponent<BoxCollider>();
            float bottom = box.Center.Y - box.Size.Y / 2f;
            moved.Size = new Vector3(box.Size.X, AimHeight - bottom, box.Size.Z);
            moved.Center = new Vector3(box.Center.X, (bottom + AimHeight) / 2f, box.Center.Z) - counter;
            box.Destroy();
            return;
        }
        Log.Error("[Town] у стойки дома занятий нет коллайдера: меню не найти взглядом.");
    }
}
