/*
 * Runs a server and its own client in one process and moves the engine loop by hand, so network
 * and scene work advances only while a test steps frames. The constructor creates the manager and
 * loads an empty scene. A test registers its scenes, calls StartHost, and then LoadGlobal; the
 * client can dial only after the server has started, because it reads the port from the server.
 */
using System.Numerics;
using System.Threading;
using Zelvaran.Engine;
using Zelvaran.Net;
using Zelvaran.Networking;

namespace Zelvaran.Tests.Networking;

/// <summary>A game test with the process's network manager, a host on a free loopback port and small scenes
/// with spawn markers.</summary>
public abstract class HostTest : GameTest
{
    protected readonly NetworkManager Manager;

    protected HostTest() : this(false)
    {
    }

    protected HostTest(bool loopbackAudio) : base(loopbackAudio)
    {
        Manager = NetworkManager.Create();
        SceneRegistry.Register("HostTestMenu", _ => { });
        SceneManager.LoadNow("HostTestMenu", SceneLoadMode.Single);
    }

    /// <summary>Registers a scene holding markers with the given indices, at x = 10 × index.</summary>
    protected static void MarkedScene(string name, params int[] indices) =>
        SceneRegistry.Register(name, _ =>
        {
            foreach (int i in indices) Marker(i);
        });

    protected static PlayerSpawnPoint Marker(int index)
    {
        var go = new GameObject("SpawnPoint_" + index);
        go.Transform.Position = new Vector3(10f * index, 1f, -30f);
        go.Transform.Rotation = MathEx.FromEuler(0f, 90f, 0f);
        var p = go.AddComponent<PlayerSpawnPoint>();
        p.Index = index;
        return p;
    }

    protected void Frames(int count = 1)
    {
        for (int i = 0; i < count; i++) EngineLoop.Step(0.02f);
    }

    /// <summary>
    /// The condition is tested before the first step, so one that already holds costs no frame.
    /// Each step advances 0.02 s of engine time, but the limit counts wall-clock time.
    /// </summary>
    protected bool StepUntil(Func<bool> condition, double seconds = 10)
    {
        var end = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            if (DateTime.UtcNow > end) return false;
            EngineLoop.Step(0.02f);
            Thread.Sleep(1);
        }
        return true;
    }

    protected void StartServer()
    {
        // Port 0 leaves the choice of a free port to the system, so parallel runs don't collide.
        Assert.True(Manager.Server.StartConnection(0));
        Assert.True(StepUntil(() => Manager.Server.Started));
    }

    /// <summary>Connects the host's own client (again) and waits until the server accepted it.</summary>
    protected void ConnectLocalClient()
    {
        Assert.True(Manager.Client.StartConnection("127.0.0.1", Manager.Server.Port));
        Assert.True(StepUntil(() => Manager.Client.IsAuthenticated));
    }

    protected void StartHost()
    {
        StartServer();
        ConnectLocalClient();
    }

    protected void LoadGlobal(string scene)
    {
        Assert.True(Manager.Scenes.LoadGlobalScene(scene));
        Frames(3);
    }

    /// <summary>
    /// Usable only once the host's own client is connected; before that the value may be null.
    /// </summary>
    protected NetworkConnection LocalConnection => Manager.Server.LocalConnection!;
}
