using System.Globalization;
using System.Numerics;
using Zelvaran.Activities;
using Zelvaran.Engine;
using Zelvaran.Interaction;
using Zelvaran.Net;

namespace Zelvaran.TestPeer;

/// <summary>The peer's commands for the activity views and the tests' room fixture (<see cref="ViewsFixture"/>):
/// <list type="bullet">
/// <item>"fixture spawn": the server spawns the fixture's runner for everybody</item>
/// <item>"fixture enter|exit|ready|start": uses the hub door, the room's exit door or the room's ready or start
/// button as the interact key does (only when the object accepts), answering "PEER fixture &lt;verb&gt;=used|refused"</item>
/// <item>"fixture report &lt;tag&gt;": one "PEER fixture tag=…" line with the loaded scenes, the roots of the
/// fixture's scenes, the room's occupants on the server and the buttons' prompts</item>
/// <item>"views &lt;activity id&gt; &lt;tag&gt;": one "PEER views tag=…" line with what the HUD, the results view and
/// the activity's board show on this peer (line breaks as "¶")</item>
/// </list></summary>
public static class ViewsCommands
{
    /// <summary>Registers the fixture's scenes and, once the network manager exists, its prefab.</summary>
    public static void Tick() => ViewsFixture.Register(NetworkManager.Instance);

    public static bool Handle(string command)
    {
        string[] w = command.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (w.Length >= 2 && w[0] == "fixture") return Fixture(w);
        if (w.Length == 3 && w[0] == "views") return Views(w[1], w[2]);
        return false;
    }

    private static bool Fixture(string[] w)
    {
        Tick();
        switch (w[1])
        {
            case "spawn":
                Console.WriteLine("PEER fixture spawn=" + (Spawn() ? "ok" : "refused"));
                return true;
            case "enter":
                return Use(w[1], FindDoor(exit: false));
            case "exit":
                return Use(w[1], FindDoor(exit: true));
            case "ready":
                return Use(w[1], ReadyButton());
            case "start":
                return Use(w[1], GameObject.FindAll<ActivityStartButton>().FirstOrDefault(b => b.Runner?.ActivityId == ViewsFixture.Id));
            case "report" when w.Length == 3:
                Report(w[2]);
                return true;
        }
        return false;
    }

    private static bool Spawn()
    {
        var manager = NetworkManager.Instance;
        if (manager == null || !manager.Server.Started) return false;
        var obj = manager.Prefabs.Instantiate(ViewsFixture.Prefab, ViewsFixture.HubPosition, Quaternion.Identity);
        return obj != null && manager.Server.Spawn(obj);
    }

    // The town has ready and start buttons of its own beside its pads: the fixture's are those of its runner.
    private static ActivityReadyButton? ReadyButton() =>
        GameObject.FindAll<ActivityReadyButton>().FirstOrDefault(b => b.Runner?.ActivityId == ViewsFixture.Id);

    private static ActivityRoomDoor? FindDoor(bool exit)
    {
        foreach (var door in GameObject.FindAll<ActivityRoomDoor>())
            if (door.Room?.RoomScene == ViewsFixture.RoomScene && door.IsExit == exit) return door;
        return null;
    }

    private static bool Use(string verb, IInteractable? target)
    {
        var context = default(InteractionContext);
        bool can = target != null && target.CanInteract(context);
        if (can) target!.Interact(context);
        Console.WriteLine("PEER fixture " + verb + "=" + (can ? "used" : "refused"));
        return true;
    }

    private static void Report(string tag)
    {
        string scenes = string.Join("|", SceneManager.LoadedScenes.Select(s => s.Name));
        // The town has rooms of its own (the bureau's office): the fixture's is the one of its scene.
        var room = GameObject.FindAll<ActivityRoom>().FirstOrDefault(r => r.RoomScene == ViewsFixture.RoomScene);
        string occupants = room != null ? string.Join(",", room.ServerOccupants) : "-";
        Console.WriteLine("PEER fixture tag=" + tag +
                          " scenes=" + scenes +
                          " roomRoot=" + Root(ViewsFixture.RoomScene) +
                          " arenaRoot=" + Root(ViewsFixture.ArenaScene) +
                          " occupants=" + occupants +
                          " ready=" + (ReadyButton()?.Prompt ?? "-").Replace(' ', '_') +
                          " objects=" + CountIn(ViewsFixture.RoomScene));
    }

    private static string Root(string scene)
    {
        var s = SceneManager.GetSceneByName(scene);
        var root = s?.RootObjects.FirstOrDefault(r => r.Name == scene);
        return root == null ? "-" : F(root.Transform.Position);
    }

    private static int CountIn(string scene)
    {
        var s = SceneManager.GetSceneByName(scene);
        if (s == null) return 0;
        int n = 0;
        foreach (var root in s.RootObjects) n += root.GetComponentsInChildren<Component>().Length;
        return n;
    }

    private static bool Views(string id, string tag)
    {
        var runner = ActivityRunner.All.FirstOrDefault(r => r.ActivityId == id);
        if (runner == null)
        {
            Console.WriteLine("PEER views tag=" + tag + " none");
            return true;
        }
        var hud = runner.GetComponent<ActivityHud>();
        var results = runner.GetComponent<ActivityResultsView>();
        string board = BoardText(runner);
        Console.WriteLine("PEER views tag=" + tag +
                          " hud=" + (hud?.IsShown ?? false) +
                          " card=" + (results?.IsResultsShown ?? false) +
                          " live=" + (results?.IsLiveShown ?? false) +
                          " stage=" + Flat(hud?.StageText) +
                          " rematch=" + Flat(results?.RematchText) +
                          " board=" + Flat(board));
        return true;
    }

    private static string BoardText(ActivityRunner runner)
    {
        foreach (var board in GameObject.FindAll<ActivityBoard>())
            if (ReferenceEquals(board.Runner, runner))
                return board.GetComponent<Zelvaran.Engine.Rendering.WorldText>()?.Text ?? string.Empty;
        return string.Empty;
    }

    private static string Flat(string? text) => (text ?? string.Empty).Replace("\n", "¶").Replace(' ', '_');

    private static string F(Vector3 v) => string.Format(CultureInfo.InvariantCulture, "{0:0.00},{1:0.00},{2:0.00}", v.X, v.Y, v.Z);
}
