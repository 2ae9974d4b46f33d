/*
 * Checks that IndoorLights keeps the lamps below a room's transform off while the camera is
 * outside the room's bounds, and turns them on once it is inside. The test moves one camera from
 * far away to near the centre and steps the engine loop between checks, since the lamps change
 * only when a frame runs.
 */
using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Engine.Rendering;
using Zelvaran.World.Zones;

namespace Zelvaran.Tests.World;

/// <summary>A watched room's lamps, also those made in it later, shine only while the camera is inside.</summary>
public class IndoorLightsTests : GameTest
{
    [Fact]
    public void A_watched_room_keeps_every_lamp_under_it_off_while_the_camera_is_away_even_those_made_later_or_switched_on()
    {
        var root = new GameObject("Room");
        var first = Lamp(root, "A");
        var cam = new GameObject("Camera") { Tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(100f, 0f, 0f);
        root.AddComponent<IndoorLights>().Watch(new Bounds(Vector3.Zero, new Vector3(10f)), root.Transform);
        EngineLoop.Step(0.02f);
        Assert.False(first.Enabled);

        var later = Lamp(root, "B");
        // Other code may switch a lamp on by itself; the next frame has to put it out again.
        first.Enabled = true;
        EngineLoop.Step(0.02f);
        Assert.False(first.Enabled);
        // A lamp made after Watch gets 30 frames, 0.6 s, to be noticed, while a known lamp must
        // react within one.
        for (int i = 0; i < 30; i++) EngineLoop.Step(0.02f);
        Assert.False(later.Enabled);

        cam.Transform.Position = new Vector3(1f, 1f, 1f);
        EngineLoop.Step(0.02f);
        Assert.True(first.Enabled && later.Enabled);
    }

    private static Light Lamp(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        return go.AddComponent<Light>();
    }
}
