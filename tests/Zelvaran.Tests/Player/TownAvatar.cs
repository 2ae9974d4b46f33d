using System.Numerics;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Player;
using Zelvaran.Scenes;

namespace Zelvaran.Tests.Player;

/// <summary>The real town in the test window at noon, with an avatar built from the template standing on the square
/// and looking a little down; the light and post effects have settled when it returns.</summary>
internal static class TownAvatar
{
    public static GameObject Boot()
    {
        TestWindow.InitializeLoop(drawEveryFrame: false);
        GameScenes.RegisterAll();
        Zelvaran.Net.NetworkManager.Create();
        SceneManager.LoadNow(SceneNames.WorldNew, SceneLoadMode.Single);
        // The pictures are compared with each other: the town's light stays at one hour, and the first picture waits
        // until the sky and post effects have settled.
        GameObject.FindFirst<Zelvaran.World.DayNight.DayNightCycle>()!.HourOverride = 12f;
        var avatar = PlayerTemplate.Build();
        var movement = avatar.GetComponent<PlayerMovement>()!;
        avatar.GetComponent<NetworkPlayer>()!.TeleportLocal(movement.GroundedPosition(new Vector3(0f, 0f, -20f)),
            Quaternion.Identity);
        avatar.GetComponent<PlayerCamera>()!.SetLook(0f, 5f);
        for (int i = 0; i < 240; i++) EngineLoop.Step(1f / 60f);
        return avatar;
    }
}
