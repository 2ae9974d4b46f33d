using Zelvaran.Engine;
using Zelvaran.Interaction;
using Zelvaran.Net;
using Zelvaran.Networking;
using Zelvaran.Player;

namespace Zelvaran.Scenes;

/// <summary>Ids of the objects the game spawns at run time. Every peer registers the same builders under the
/// same ids, so a client builds what the server spawned.</summary>
public static class NetworkPrefabs
{
    public const int Player = 1;

    /// <summary>The stress test's plain networked box.</summary>
    public const int StressBox = 2;

    /// <summary>The phone mechanic's car: a sedan that names its caller.</summary>
    public const int PersonalCar = 3;
    public const string PersonalCarName = "PersonalCar";

    /// <summary>What the folders above the avatar's own add to every avatar once its template has built it, in
    /// this order on every peer (a part that adds a networked behaviour adds its network calls after the
    /// template's). The game is composed here, so a part of a higher folder is listed here, never in Player.</summary>
    public static IReadOnlyList<Action<GameObject>> AvatarParts { get; } = new Action<GameObject>[]
    {
        InteractionPromptPart.AddTo,
    };

    /// <summary>Registers the game's builders with a manager; registering again changes nothing.</summary>
    public static void EnsureRegistered(NetworkManager manager) => EnsureRegistered(manager, AvatarParts);

    /// <summary>Registers the game's builders, the avatar with the given parts; registering again changes nothing.</summary>
    public static void EnsureRegistered(NetworkManager manager, IReadOnlyList<Action<GameObject>> avatarParts)
    {
        ArgumentNullException.ThrowIfNull(manager);
        ArgumentNullException.ThrowIfNull(avatarParts);
        if (!manager.Prefabs.Contains(Player)) manager.Prefabs.Register(Player, () => BuildAvatar(avatarParts));
        if (!manager.Prefabs.Contains(StressBox)) manager.Prefabs.Register(StressBox, BuildStressCrate);
        if (!manager.Prefabs.Contains(PersonalCar)) manager.Prefabs.Register(PersonalCar, BuildPersonalCar);
    }

    public static GameObject BuildPersonalCar()
    {
        using var batch = AwakeBatch.Begin();
        var car = Vehicles.VehicleBuilder.Create(Vehicles.VehicleBuilder.Sedan, PersonalCarName, System.Numerics.Vector3.Zero, 0f);
        car.GameObject.AddComponent<Vehicles.PersonalVehicle>();
        return car.GameObject;
    }

    /// <summary>The stress test's box as a crate players can take, throw and push like the town's.</summary>
    public static GameObject BuildStressCrate()
    {
        using var batch = AwakeBatch.Begin();
        var go = StressPropTemplate.Build();
        go.AddComponent<GrabbableProp>();
        go.AddComponent<ImpactDealer>();
        go.AddComponent<InteractableHighlight>();
        go.AddComponent<NetworkedPhysicsProp>();
        return go;
    }

    /// <summary>The avatar's template, then each part; the components wake once all of them are wired.</summary>
    public static GameObject BuildAvatar(IReadOnlyList<Action<GameObject>> avatarParts)
    {
        ArgumentNullException.ThrowIfNull(avatarParts);
        using var batch = AwakeBatch.Begin();
        var go = PlayerTemplate.Build();
        foreach (var part in avatarParts) part(go);
        if (WorldNewSquat.IsDedicatedWithoutDriver) PoseOnDemand(go);
        return go;
    }

    /// <summary>There every avatar belongs to a client, and its bones are read by nothing but its rag doll when it
    /// falls, which asks for the pose first: its animator keeps its states every frame and poses only then.</summary>
    internal static void PoseOnDemand(GameObject avatar)
    {
        foreach (var animator in avatar.GetComponentsInChildren<Zelvaran.Engine.Animation.Animator>(includeInactive: true))
            animator.PosesOnDemand = true;
    }
}
