using System.Numerics;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Rendering;
using Zelvaran.Net;
using Zelvaran.Player;
using Zelvaran.World.DayNight;

namespace Zelvaran.Tests.Activities;

/// <summary>The town hosted in the test window (under Xvfb) with the host's own player, at noon in the language a
/// case asks for, as the window cases of the town's games share it: stepping at 60 frames a second, standing the
/// player somewhere with a look, and capturing a frame once what it shows is there. Frames are kept when
/// ZVR_TEST_FRAMES names a folder.</summary>
public abstract class TownWindowHostTest : GameTest
{
    protected NetworkManager Manager = null!;
    protected NetworkPlayer Player = null!;

    protected int Me => Manager.Server.LocalConnection!.ClientId;

    /// <summary>One frame; a case that holds keys queues them here.</summary>
    protected virtual void Frame() => EngineLoop.Step(1f / 60f);

    protected bool StepUntil(Func<bool> condition, double seconds = 60) =>
        GameTimeWait.Until(Frame, condition, seconds);

    protected void Frames(int n)
    {
        for (int i = 0; i < n; i++) Frame();
    }

    /// <summary>Hosts the town from a menu scene of the case's own and waits until the host's player has spawned and
    /// <paramref name="ready"/> holds (the case's objects are spawned on both halves of the host).</summary>
    protected void Boot(string language, string menuScene, Func<bool> ready)
    {
        Loc.Folder = Path.Combine(PackagedContent.EffectiveRoot, Loc.FolderName);
        Loc.Reload();
        Loc.SetLanguage(language);
        TestWindow.InitializeLoop(drawEveryFrame: false);
        GameScenes.RegisterAll();
        Manager = NetworkManager.Create();
        SceneRegistry.Register(menuScene, _ => { });
        SceneManager.LoadNow(menuScene, SceneLoadMode.Single);
        Assert.True(Manager.Server.StartConnection(0));
        Assert.True(StepUntil(() => Manager.Server.Started));
        Assert.True(Manager.Client.StartConnection("127.0.0.1", Manager.Server.Port));
        Assert.True(StepUntil(() => Manager.Client.IsAuthenticated));
        Assert.True(Manager.Scenes.LoadGlobalScene(SceneNames.WorldNew));
        Assert.True(StepUntil(() => ready() && NetworkPlayer.TryFind(Me, out var p) && (Player = p!) != null));
        GameObject.FindFirst<DayNightCycle>()!.HourOverride = 12f;
        // Entering the world applies the saved settings' language: the picture's language is set after it.
        Loc.SetLanguage(language);
    }

    /// <summary>The component of that type on the named object once it is spawned on both halves of the host.</summary>
    protected static T? Spawned<T>(string objectName) where T : NetworkBehaviour =>
        GameObject.Find(objectName)?.GetComponent<T>() is { IsServerInitialized: true, IsClientInitialized: true } c ? c : null;

    protected void Stand(Vector3 at, float yaw, float pitch, int frames = 120)
    {
        Player.TeleportLocal(at, MathEx.FromEuler(0f, yaw, 0f));
        Player.GetComponentInChildren<PlayerCamera>(includeInactive: true)!.SetLook(yaw, pitch);
        Frames(frames);
    }

    /// <summary>Captures frames until one shows what the case waits for; never shown fails.</summary>
    protected static Texture2D CaptureWhen(string name, Func<bool> shown)
    {
        for (int i = 0; i < 40; i++)
        {
            var frame = TestWindow.Capture(name);
            if (shown()) return frame;
        }
        Assert.Fail(name + ": never shown");
        return null!;
    }

    public override void Dispose()
    {
        if (Manager != null && EngineObject.IsAlive(Manager))
        {
            Manager.Client.StopConnection();
            Manager.Server.StopConnection(true);
        }
        base.Dispose();
    }
}
