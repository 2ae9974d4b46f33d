using System.Numerics;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Input;
using Zelvaran.Engine.Physics3D;
using Zelvaran.Engine.UI;
using Zelvaran.Networking;
using Zelvaran.Player;
using Zelvaran.Scenes;
using Zelvaran.UI;

namespace Zelvaran.Tests.UI;

/// <summary>The persistent UI object as the game makes it, the game's texts, and a small "WorldNew" with one
/// spawn marker where an offline local avatar (the game's own template) stands.</summary>
public abstract class MenuTest : GameTest
{
    protected const float Dt = 0.02f;
    protected readonly GameObject Ui;

    protected MenuTest()
    {
        Loc.Folder = Path.Combine(PackagedContent.EffectiveRoot, Loc.FolderName);
        Loc.Reload();
        SettingsService.GetOrCreate();
        InputSystem.AddVirtualKeyboard();
        Resources.Register(HubMapData.ResourcePath, HubMapOfTown());
        UiRuntime.Create();
        Ui = GameObject.Find(UiRuntime.ObjectName)!;
        SceneRegistry.Register(SceneNames.MainMenu, _ => { });
        SceneRegistry.Register(SceneNames.WorldNew, _ =>
        {
            var ground = new GameObject("Ground");
            ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
            ground.AddComponent<BoxCollider>().Size = new Vector3(200f, 1f, 200f);
            var marker = new GameObject("SpawnPoint_0");
            marker.Transform.Position = new Vector3(0f, 1f, 0f);
            marker.AddComponent<PlayerSpawnPoint>().Index = 0;
            var spawner = new GameObject("OfflineSpawner").AddComponent<OfflinePlayerSpawner>();
            spawner.PlayerTemplate = () => NetworkPrefabs.BuildAvatar(NetworkPrefabs.AvatarParts);
        });
    }

    private static readonly Lazy<byte[]> TownRoads = new(Zelvaran.World.Town.HubMapBuilder.Roads);

    /// <summary>The town's road grid and places under a tiny picture: painting the real one takes most of a second.</summary>
    protected static HubMapData HubMapOfTown()
    {
        var data = new HubMapData();
        data.Define(new Zelvaran.Engine.Rendering.Texture2D(4, 4), Zelvaran.World.Town.HubMapBuilder.Bounds,
            Zelvaran.World.Town.HubMapBuilder.CellSize, Zelvaran.World.Town.HubMapBuilder.Columns,
            Zelvaran.World.Town.HubMapBuilder.Rows, TownRoads.Value, Zelvaran.World.Town.HubMapBuilder.Places);
        return data;
    }

    protected T Menu<T>() where T : Component => Ui.GetComponent<T>()!;

    protected static void Frame() => EngineLoop.Step(Dt);

    protected static void Frames(int count)
    {
        for (int i = 0; i < count; i++) Frame();
    }

    /// <summary>Holds the key for one frame and lets it go in the next.</summary>
    protected static void Press(Key key)
    {
        InputSystem.QueueKeyboardState(new KeyboardState(key));
        Frame();
        InputSystem.QueueKeyboardState(KeyboardState.Empty);
        Frame();
    }

    protected static void Load(string scene)
    {
        SceneManager.LoadNow(scene, SceneLoadMode.Single);
        Frames(3);
    }

    /// <summary>Enters the world and gives back the local avatar's input reader.</summary>
    protected static PlayerInputReader EnterWorld()
    {
        Load(SceneNames.WorldNew);
        Assert.True(ServiceLocator.TryGet<PlayerInputReader>(out var reader));
        return reader!;
    }

    protected static Button ButtonIn(GameObject root, string name) =>
        root.GetComponentsInChildren<Button>(includeInactive: true).First(b => b.GameObject.Name == name);

    protected static void Click(GameObject root, string name) => ButtonIn(root, name).OnClick.Invoke();
}
