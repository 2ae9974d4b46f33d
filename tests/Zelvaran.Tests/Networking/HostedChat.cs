using Zelvaran.Engine;
using Zelvaran.Net;
using Zelvaran.Networking;
using Zelvaran.Scenes;

namespace Zelvaran.Tests.Networking;

/// <summary>A host in this process (its server and its own client) with a world that holds only the chat.</summary>
internal sealed class HostedChat
{
    private const string SceneName = "ChatTestWorld";

    public HostedChat()
    {
        Manager = new GameObject("NetworkManager").AddComponent<NetworkManager>();
        SceneRegistry.Register(SceneName, _ => WorldNewChat.Build());
    }

    public NetworkManager Manager { get; }

    public static bool StepUntil(Func<bool> done, float seconds = 10f)
    {
        var end = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < end)
        {
            EngineLoop.Step(0.02f);
            if (done()) return true;
            Thread.Sleep(2);
        }
        return false;
    }

    /// <summary>Starts the host, loads the world and waits until the chat runs on both sides.</summary>
    public TextChat Start()
    {
        // Any free port: the host's own client joins its server in this process.
        Assert.True(Manager.Server.StartConnection(0));
        Assert.True(StepUntil(() => Manager.Server.Started));
        Assert.True(Manager.Client.StartConnection("127.0.0.1", Manager.Server.Port));
        Assert.True(StepUntil(() => Manager.Client.IsAuthenticated));
        Assert.True(Manager.Scenes.LoadGlobalScene(SceneName));
        TextChat? chat = null;
        Assert.True(StepUntil(() =>
        {
            chat = GameObject.Find(WorldNewChat.ObjectName)?.GetComponent<TextChat>();
            return chat is { IsServerInitialized: true, IsClientInitialized: true };
        }));
        return chat!;
    }

    public void Stop()
    {
        if (!EngineObject.IsAlive(Manager)) return;
        Manager.Client.StopConnection();
        Manager.Server.StopConnection(true);
    }
}
