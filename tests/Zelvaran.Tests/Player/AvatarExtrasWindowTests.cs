/*
 * Checks by captured pictures what the avatar's extras look like in the town. Each test calls
 * EnterTown, which loads the scene, builds an avatar without a host and lets it settle; Hold then
 * advances the game and Difference compares two captures. Stranger adds further bodies for the
 * name tag and ghost tests. Picture checks are paired with state checks, since a difference alone
 * does not tell what changed.
 */
using System.Numerics;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Input;
using Zelvaran.Engine.Rendering;
using Zelvaran.Player;
using Zelvaran.Scenes;

namespace Zelvaran.Tests.Player;

/// <summary>The avatar's extras in the real town, in a real window (under Xvfb): the four emotes seen in third
/// person, name tags near and far, and the ghost orb of a spectator. The frames are kept when ZVR_TEST_FRAMES
/// names a folder.</summary>
public sealed class AvatarExtrasWindowTests : GameTest
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// These three are empty until EnterTown fills them, so a test has to call it first.
    /// </summary>
    private GameObject _avatar = null!;
    private PlayerMovement _movement = null!;
    private PlayerCamera _camera = null!;

    private void EnterTown()
    {
        TestWindow.InitializeLoop(drawEveryFrame: false);
        GameScenes.RegisterAll();
        SceneManager.LoadNow(SceneNames.WorldNew, SceneLoadMode.Single);
        // The hour is held at noon so that captures taken seconds apart do not differ through the
        // time of day.
        GameObject.FindFirst<Zelvaran.World.DayNight.DayNightCycle>()!.HourOverride = 12f;
        _avatar = PlayerTemplate.Build();
        _movement = _avatar.GetComponent<PlayerMovement>()!;
        _camera = _avatar.GetComponent<PlayerCamera>()!;
        var spot = _movement.GroundedPosition(new Vector3(0f, 0f, -30f));
        _avatar.GetComponent<NetworkPlayer>()!.TeleportLocal(spot, Quaternion.Identity);
        _camera.SetLook(0f, 8f);
        // About 240 steps without keys let the avatar and the town settle before a test takes its
        // first picture.
        Hold(4f);
    }

    private static void Hold(float seconds, params Key[] keys)
    {
        // The queued state stays in force after the method returns, so keys remain down until the
        // next call replaces them. A call without keys is therefore also the release.
        InputSystem.QueueKeyboardState(new KeyboardState(keys));
        for (float t = 0f; t < seconds; t += Frame) EngineLoop.Step(Frame);
    }

    private static float Difference(Texture2D a, Texture2D b)
    {
        float sum = 0f;
        int n = 0;
        // Samples every fourth pixel both ways in the middle half of the width. The result is the
        // mean per sample of the three channel differences added together, not averaged. Pixels of
        // b are read at a's coordinates, so both captures need the same size.
        for (int y = 0; y < a.Height; y += 4)
        for (int x = a.Width / 4; x < a.Width * 3 / 4; x += 4)
        {
            var p = a.GetPixel(x, y);
            var q = b.GetPixel(x, y);
            sum += MathF.Abs(p.R - q.R) + MathF.Abs(p.G - q.G) + MathF.Abs(p.B - q.B);
            n++;
        }
        return sum / n;
    }

    /// <summary>A stand-in for another player: a body with a name, no controls.</summary>
    private static (GameObject Go, PlayerNameTag Tag) Stranger(Vector3 at, string name)
    {
        var go = new GameObject("Stranger " + name);
        go.Transform.Position = at;
        PlayerNameTag tag;
        // The tag receives its player and its name before the batch closes, so keep the wiring
        // inside this block.
        using (AwakeBatch.Begin())
        {
            var model = PlayerTemplate.AddModel(go);
            model.Transform.LocalPosition = Vector3.Zero;
            var player = go.AddComponent<NetworkPlayer>();
            tag = go.AddComponent<PlayerNameTag>();
            tag.Init(player);
            tag.NameOverride = name;
        }
        return (go, tag);
    }

    [Fact]
    public void The_four_emotes_are_seen_in_third_person_each_in_its_own_pose()
    {
        EnterTown();
        var emotes = _avatar.GetComponent<PlayerEmotes>()!;
        var frames = new List<Texture2D>();
        for (int i = 0; i < PlayerEmoteIds.Count; i++)
        {
            // The previous emote is not stopped first, so each start after the first must also be
            // accepted straight after another emote.
            Assert.True(emotes.TryStartEmote(i));
            Hold(1.2f);
            Assert.True(_camera.IsThirdPerson);
            frames.Add(TestWindow.Capture("emote-" + PlayerEmoteIds.StateNames[i]));
        }
        // Each pair is compared once: for four emotes that is six pairs, 0 with 1, 2 and 3, then 1
        // with 2 and 3, then 2 with 3.
        for (int i = 0; i < frames.Count; i++)
        for (int j = i + 1; j < frames.Count; j++)
            Assert.True(Difference(frames[i], frames[j]) > 0.002f, $"emotes {i} and {j} look alike");
        // No step runs between the stop and the check, so the camera must leave third person
        // within StopEmote itself.
        emotes.StopEmote();
        Assert.False(_camera.IsThirdPerson);
    }

    [Fact]
    public void Name_tags_are_drawn_opaque_near_faded_far_and_not_behind_the_camera()
    {
        EnterTown();
        var eye = _avatar.Transform.Position;
        // The view looks along +Z, so the offsets put the strangers about 6 m and 24 m ahead and 6
        // m behind. The sideways shifts of −1.5 and 2 keep the two visible tags apart.
        var near = Stranger(_movement.GroundedPosition(eye + new Vector3(-1.5f, 0f, 6f)), "Борис");
        var far = Stranger(_movement.GroundedPosition(eye + new Vector3(2f, 0f, 24f)), "Вера");
        var behind = Stranger(_movement.GroundedPosition(eye + new Vector3(0f, 0f, -6f)), "Глеб");
        Hold(0.5f);
        var shot = TestWindow.Capture("name-tags");
        Assert.True(near.Tag.IsShown);
        Assert.Equal(1f, near.Tag.Alpha);
        Assert.True(far.Tag.IsShown);
        Assert.InRange(far.Tag.Alpha, 0.35f, 0.75f);
        Assert.False(behind.Tag.IsShown);
        // Only the tags go off and the bodies stay, so the two captures differ by the text. It
        // covers few of the sampled pixels, hence the very low threshold.
        near.Tag.Enabled = false;
        far.Tag.Enabled = false;
        Hold(0.1f);
        var without = TestWindow.Capture("name-tags-off");
        Assert.True(Difference(shot, without) > 0.0005f);
    }

    [Fact]
    public void A_spectators_ghost_orb_floats_where_its_body_was()
    {
        EnterTown();
        var eye = _avatar.Transform.Position;
        var ghostly = Stranger(_movement.GroundedPosition(eye + new Vector3(0f, 0f, 5f)), "Дух");
        Hold(0.5f);
        var body = TestWindow.Capture("ghost-before");
        var ghost = ghostly.Go.AddComponent<SpectatorGhost>();
        Hold(1f);
        Assert.NotNull(ghost.Orb);
        var orb = TestWindow.Capture("ghost-orb");
        Assert.True(Difference(body, orb) > 0.002f);
        ghost.Enabled = false;
        Hold(0.2f);
        var back = TestWindow.Capture("ghost-after");
        // The restored body need not match the first picture exactly; it only has to be nearer to
        // it than the orb was.
        Assert.True(Difference(body, back) < Difference(body, orb));
    }
}
