/*
 * Drops a box onto a floor in the stepped engine and checks how many impact sounds its
 * PropImpactSound counts, depending on the drop height and on whether a sound library was
 * registered beforehand.
 */
using System.Numerics;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Physics3D;
using Zelvaran.Interaction;

namespace Zelvaran.Tests.Interaction;

public class PropImpactSoundTests : GameTest
{
    private static PropImpactSound Drop(float height)
    {
        var floor = new GameObject("Floor");
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(20f, 1f, 20f);
        var go = new GameObject("Box");
        // The floor's top is at y = 0 and the box is 0.3 m high, so its centre starts 0.15 m up
        // plus the gap it has to fall.
        go.Transform.Position = new Vector3(0f, 0.15f + height, 0f);
        go.AddComponent<BoxCollider>().Size = new Vector3(0.3f);
        go.AddComponent<Rigidbody>().Mass = 1f;
        var sound = go.AddComponent<PropImpactSound>();
        for (int i = 0; i < 60; i++) EngineLoop.Step(0.02f);
        return sound;
    }

    [Theory]
    [InlineData(1f, true, 1)]
    [InlineData(0.02f, true, 0)]
    [InlineData(1f, false, 0)]
    public void A_hard_knock_plays_one_sound_a_soft_one_none_and_nothing_without_the_library(float height,
        bool library, int played)
    {
        if (library) Resources.Register(Sfx.LibraryResource, SfxLibrary.CreateBuiltIn());
        var sound = Drop(height);
        Assert.Equal(played, sound.Played);
    }
}
