/*
 * Tests emotes on a complete avatar standing on a floor, partly by key presses through a virtual
 * keyboard and stepped frames, partly by calling the rule functions with plain values. The
 * constructor builds the avatar, subscribes to the start and stop events and lets the body settle,
 * since an emote is refused without ground. Tests then compare the emote component with what
 * follows from it: the animator's state, the camera view, the network snapshot and the overlay
 * text. The rule tests use neither frames nor input, so they pin thresholds that would be hard to
 * time through the engine.
 */
using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Engine.Animation;
using Zelvaran.Engine.Input;
using Zelvaran.Engine.Physics3D;
using Zelvaran.Interaction;
using Zelvaran.Player;

namespace Zelvaran.Tests.Player;

/// <summary>The emote key's cycle, what cancels an emote, the seat's locked pose and the snapshot it makes, on the
/// avatar as the game builds it.</summary>
public sealed class PlayerEmotesTests : GameTest
{
    private readonly GameObject _avatar;
    private readonly PlayerEmotes _emotes;
    private readonly Animator _animator;
    private readonly PlayerCamera _camera;
    /// <summary>
    /// Emote indexes in the order they were started. Together with the stop count below, this tells
    /// a switch between emotes, which adds a start alone, from a real ending.
    /// </summary>
    private readonly List<int> _started = new();
    private int _stopped;

    public PlayerEmotesTests()
    {
        var floor = new GameObject("Floor");
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, 40f);
        _avatar = PlayerTemplate.Build();
        _avatar.Transform.Position = new Vector3(0f, 0.9f, 0f);
        _emotes = _avatar.GetComponent<PlayerEmotes>()!;
        _animator = _avatar.GetComponentInChildren<Animator>()!;
        _camera = _avatar.GetComponent<PlayerCamera>()!;
        _emotes.EmoteStarted += i => _started.Add(i);
        _emotes.EmoteStopped += () => _stopped++;
        // The keyboard has to exist before any test queues key states for it.
        InputSystem.AddVirtualKeyboard();
        // Thirty frames, 0.6 s, let the body come to rest; the assertion then stops a test early
        // if the avatar has no ground, since its emotes would be refused for that reason.
        Frames(30);
        Assert.True(_avatar.GetComponent<PlayerMovement>()!.IsGrounded);
    }

    private static void Frames(int count = 1)
    {
        for (int i = 0; i < count; i++) EngineLoop.Step(0.02f);
    }

    /// <summary>
    /// The press and the release are queued together and then two frames run. Without the release
    /// the key would stay held, and a later tap of the same key would not be a new press.
    /// </summary>
    private static void Tap(Key key)
    {
        InputSystem.QueueKeyboardState(new KeyboardState(key));
        InputSystem.QueueKeyboardState(KeyboardState.Empty);
        Frames(2);
    }

    [Fact]
    public void The_emote_key_pressed_five_times_plays_dance_sit_talk_squat_dance_on_the_animator()
    {
        var states = new List<string>();
        for (int i = 0; i < 5; i++)
        {
            Tap(Key.T);
            // The animator gets 0.4 s to arrive in the new state before its name is read.
            Frames(20);
            states.Add(_animator.GetCurrentStateName());
        }
        Assert.Equal(new[] { 0, 1, 2, 3, 0 }, _started);
        Assert.Equal(new[] { "Emote_Dance", "Emote_SitIdle", "Emote_Talk", "Emote_Squat", "Emote_Dance" }, states);
        Assert.True(_emotes.IsEmoting);
        Assert.Equal(PlayerEmoteIds.Dance, _emotes.CurrentEmote);
        // Switching from one to the next is no stop.
        Assert.Equal(0, _stopped);
    }

    /// <summary>
    /// The second emote starts while the view is already third person. Stopping it must bring back
    /// the first-person view from before the first emote, not the view that the second one found.
    /// </summary>
    [Fact]
    public void An_emote_shows_the_player_in_third_person_and_gives_the_view_back_when_it_ends()
    {
        Assert.False(_camera.IsThirdPerson);
        Assert.True(_emotes.TryStartEmote(PlayerEmoteIds.Talk));
        Assert.True(_camera.IsThirdPerson);
        Assert.True(_emotes.TryStartEmote(PlayerEmoteIds.Squat));
        _emotes.StopEmote();
        Assert.False(_camera.IsThirdPerson);
        Assert.False(_animator.GetBool(PlayerEmoteIds.IsEmotingParam));
        Frames(30);
        Assert.Equal(PlayerAnimatorSetup.LocomotionState, _animator.GetCurrentStateName());
    }

    [Theory]
    [InlineData(0.2f, 0.5f, false)] // a slight push of the stick keeps the emote
    [InlineData(0.6f, 0.5f, true)]
    [InlineData(0.6f, 0.1f, false)] // within the grace time after the start
    public void A_move_longer_than_the_threshold_cancels_the_emote_after_the_grace_time(float stick, float after, bool cancelled)
    {
        // The default config is used on purpose: the rows hold its stick threshold between 0.2 and
        // 0.6 and its grace time between 0.1 s and 0.5 s, so changing a default beyond those
        // bounds fails here.
        var config = new PlayerEmoteConfig();
        Assert.Equal(cancelled, EmoteRules.ShouldCancel(after, stick, false, true, true, config));
    }

    /// <summary>
    /// The time is 1 s, well past the grace time, and the stick is at rest, so crouching and ground
    /// alone decide the result.
    /// </summary>
    [Theory]
    [InlineData(false, true, false)]
    [InlineData(true, true, true)] // the crouch key
    [InlineData(false, false, true)] // no ground
    public void Crouching_or_losing_the_ground_cancels_the_emote(bool crouch, bool grounded, bool cancelled) =>
        Assert.Equal(cancelled, EmoteRules.ShouldCancel(1f, 0f, crouch, true, grounded, new PlayerEmoteConfig()));

    /// <summary>
    /// The first row is the allowed case and each later row changes one value in it, so every
    /// refusal has a single cause.
    /// </summary>
    [Theory]
    [InlineData(false, false, true, true, true)]
    [InlineData(true, false, true, true, false)] // the ragdoll is down
    [InlineData(false, true, true, true, false)] // holding a prop
    [InlineData(false, false, false, true, false)] // movement off
    [InlineData(false, false, true, false, false)] // in the air
    public void An_emote_needs_a_standing_body_empty_hands_and_ground(bool down, bool holding, bool moving, bool grounded,
        bool can) =>
        Assert.Equal(can, EmoteRules.CanEmote(down, holding, true, moving, grounded));

    [Fact]
    public void Walking_off_ends_the_emote_and_the_jump_key_ends_it_at_once()
    {
        Assert.True(_emotes.TryStartEmote(PlayerEmoteIds.Dance));
        InputSystem.QueueKeyboardState(new KeyboardState(Key.W));
        Frames(25);
        Assert.False(_emotes.IsEmoting);
        InputSystem.QueueKeyboardState(KeyboardState.Empty);
        // The body gets 0.8 s to stop after walking, so that leftover movement does not affect the
        // next emote.
        Frames(40);

        Assert.True(_emotes.TryStartEmote(PlayerEmoteIds.Talk));
        // A tap takes 0.04 s, less than the 0.1 s at which a full move is still ignored, so the
        // jump key must work without waiting for the grace time.
        Tap(Key.Space);
        Assert.False(_emotes.IsEmoting);
        Assert.Equal(2, _stopped);
    }

    [Fact]
    public void A_knock_down_ends_the_emote_and_none_starts_while_down()
    {
        var ragdoll = _avatar.GetComponent<RagdollController>()!;
        Assert.True(_emotes.TryStartEmote(PlayerEmoteIds.Squat));
        // No frame is stepped after the knockdown, so the emote has to end within this call.
        ragdoll.Knockdown(Vector3.Zero);
        Assert.False(_emotes.IsEmoting);
        Assert.False(_emotes.TryStartEmote(PlayerEmoteIds.Dance));
        Assert.False(_emotes.TryStartEmote(-1));
        Assert.False(_emotes.TryStartEmote(PlayerEmoteIds.Count));
    }

    [Fact]
    public void A_bench_plays_the_locked_seated_pose_that_only_standing_up_ends_and_the_next_key_plays_talk()
    {
        var bench = new GameObject("Bench");
        bench.Transform.Position = new Vector3(2f, 0.5f, 0f);
        var seat = _avatar.GetComponent<PlayerSeat>()!;
        var sync = _avatar.GetComponent<PlayerNetworkSync>()!;
        seat.SitPoseLocal(bench.Transform);
        Assert.True(_emotes.IsEmoting && _emotes.IsSeatLocked);
        Assert.Equal(PlayerEmoteIds.Sit, _emotes.CurrentEmote);
        Assert.True(_emotes.Enabled);
        // The seat pose keeps the view and goes to the others in the snapshot.
        Assert.False(_camera.IsThirdPerson);
        var snapshot = sync.Capture();
        Assert.True(snapshot.Emoting);
        Assert.Equal(PlayerEmoteIds.Sit, snapshot.EmoteIndex);

        // Holding W ends a dance in the walking test. Here W and C are held for 0.4 s and the
        // locked pose must outlast them.
        InputSystem.QueueKeyboardState(new KeyboardState(Key.W, Key.C));
        Frames(20);
        InputSystem.QueueKeyboardState(KeyboardState.Empty);
        Frames(2);
        Assert.True(_emotes.IsEmoting);
        Assert.Equal("Emote_SitIdle", _animator.GetCurrentStateName());

        seat.StandLocal(new Vector3(0f, 0.9f, 0f));
        Assert.False(_emotes.IsEmoting);
        Assert.False(sync.Capture().Emoting);
        // After standing up the body again gets time to settle, because the key starts an emote
        // only on the ground. The cycle goes on from the seat's pose, Sit at index 1, so the next
        // one is Talk at index 2.
        Frames(30);
        Tap(Key.T);
        Assert.Equal(PlayerEmoteIds.Talk, _emotes.CurrentEmote);
    }

    [Fact]
    public void Disabling_the_component_ends_the_seat_pose_too()
    {
        _emotes.BeginSeatPose(PlayerEmoteIds.Sit);
        _emotes.Enabled = false;
        Assert.False(_emotes.IsEmoting);
        Assert.False(_emotes.IsSeatLocked);
    }

    /// <summary>
    /// Indexes 0 to 3 have an animator state. The index travels as a byte, so values up to 255 can
    /// arrive, and those from 4 on must show as -1 instead of reaching the animator.
    /// </summary>
    [Theory]
    [InlineData(true, 2, true, 2)]
    [InlineData(true, 3, true, 3)]
    [InlineData(true, 4, false, -1)] // no state answers to it
    [InlineData(true, 255, false, -1)]
    [InlineData(false, 2, false, -1)]
    public void A_relayed_emote_index_outside_the_four_shows_as_no_emote(bool emoting, int index, bool shown, int shownIndex)
    {
        var view = new RemoteAvatarView();
        var s = new PlayerSnapshot(0f, 0f, 0f, true, false, emoting, (byte)index, false, false, Vector3.Zero, Quaternion.Identity);
        view.Apply(s, null, null, _animator);
        Assert.Equal(shownIndex, view.ShownEmote);
        Assert.Equal(shown, _animator.GetBool(PlayerEmoteIds.IsEmotingParam));
    }

    /// <summary>
    /// Just the end of the text is compared, so the lines before it may change freely, but the
    /// emote line must stay last and keep its exact wording.
    /// </summary>
    [Fact]
    public void The_input_overlay_names_the_playing_emote_and_shows_a_dash_without_one()
    {
        var overlay = _avatar.GetComponent<PlayerInputDebugOverlay>()!;
        Assert.EndsWith("\nЭмоция (T): -", overlay.BuildText());
        Assert.True(_emotes.TryStartEmote(PlayerEmoteIds.Talk));
        Assert.EndsWith("\nЭмоция (T): Базарить", overlay.BuildText());
        _emotes.StopEmote();
        Assert.EndsWith("\nЭмоция (T): -", overlay.BuildText());
    }
}
