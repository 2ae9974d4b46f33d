/*
 * Checks the on-screen panel that shows a player's input state and counts button presses. The
 * constructor registers the settings, loads an empty scene and builds one object carrying a reader
 * and an overlay. Tests then queue keyboard states, step the engine, run a GUI pass and read the
 * drawn commands back. The order matters: a queued key has no effect until the next step, and the
 * panel text exists after the GUI pass that follows it.
 */
using System.Numerics;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Input;
using Zelvaran.Engine.UI;
using Zelvaran.Player;

namespace Zelvaran.Tests.Player;

public sealed class PlayerInputDebugOverlayTests : GameTest
{
    private readonly PlayerInputReader _reader;
    private readonly PlayerInputDebugOverlay _overlay;

    public PlayerInputDebugOverlayTests()
    {
        ServiceLocator.Register(new SettingsService(null));
        SceneRegistry.Register("Debug", _ => { });
        SceneManager.LoadNow("Debug", SceneLoadMode.Single);
        var go = new GameObject("Player");
        // The batch holds back waking until the block ends, so the reader finds its Actions
        // already set; without them it would switch itself off.
        using (AwakeBatch.Begin())
        {
            _reader = go.AddComponent<PlayerInputReader>();
            _reader.Actions = PlayerInputActions.Create();
            _overlay = go.AddComponent<PlayerInputDebugOverlay>();
        }
    }

    private static void Frame()
    {
        EngineLoop.Step(0.02f);
        EngineLoop.RunGuiPass();
    }

    private static void Keys(params Key[] keys) => InputSystem.QueueKeyboardState(new KeyboardState(keys));

    /// <summary>Presses and lets go of each key in turn, one frame each.</summary>
    private static void Tap(params Key[] keys)
    {
        foreach (var k in keys)
        {
            Keys(k);
            Frame();
            // The release frame makes the next press a new one, so Space given twice counts as 2
            // and not as one long hold.
            Keys();
            Frame();
        }
    }

    /// <summary>
    /// Single throws unless exactly one label was drawn, so this also checks that the whole panel
    /// is one multi-line text.
    /// </summary>
    private static string[] Lines() =>
        Gui.Commands.Single(c => c.Kind == GuiCommandKind.Label).Text.Split('\n');

    [Fact]
    public void The_panel_lists_the_axes_every_button_action_and_the_counts_in_order()
    {
        DebugPanels.Visible = true;
        // D and W together give a diagonal of length 1, so each axis reads 1/√2, about 0.71.
        Keys(Key.D, Key.W, Key.LeftShift);
        Frame();
        var lines = Lines();
        Assert.Equal(new[]
        {
            "Ввод игрока (отладка)",
            "Move: 0.71, 0.71",
            "Look: 0.00, 0.00",
            "Jump: -", "Sprint: нажато", "Crouch: -", "Interact: -", "Throw: -", "Push: -", "Ragdoll: -", "Emote: -",
            "Pause: -", "ToggleView: -", "PushToTalk: -",
            "Нажатия — Jump 0, Interact 0, Throw 0, Push 0",
            "Ragdoll 0, Emote 0, Pause 0",
        }, lines);

        var box = Gui.Commands.First(c => c.Kind == GuiCommandKind.Box).Rect;
        Assert.Equal(new Rect(10f, 10f, 380f, 380f), box);
        var label = Gui.Commands.Single(c => c.Kind == GuiCommandKind.Label).Rect;
        // The label sits inside the box by 8 at the sides and 6 at top and bottom: 380 - 16 = 364
        // and 380 - 12 = 368.
        Assert.Equal(new Rect(18f, 16f, 364f, 368f), label);
    }

    /// <summary>
    /// The last row presses keys that have no counter, so both lines stay at zero.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.Space, Key.Space, Key.E }, "Нажатия — Jump 2, Interact 1, Throw 0, Push 0", "Ragdoll 0, Emote 0, Pause 0")]
    [InlineData(new[] { Key.F, Key.R, Key.T, Key.T, Key.Escape }, "Нажатия — Jump 0, Interact 0, Throw 0, Push 1", "Ragdoll 1, Emote 2, Pause 1")]
    [InlineData(new[] { Key.V, Key.C, Key.B }, "Нажатия — Jump 0, Interact 0, Throw 0, Push 0", "Ragdoll 0, Emote 0, Pause 0")]
    public void Each_pressed_event_adds_one_to_its_counter(Key[] keys, string first, string second)
    {
        DebugPanels.Visible = true;
        Tap(keys);
        var lines = Lines();
        Assert.Equal(first, lines[^2]);
        Assert.Equal(second, lines[^1]);
    }

    [Fact]
    public void With_the_debug_panels_off_nothing_is_drawn_but_the_counters_still_count()
    {
        DebugPanels.Visible = false;
        Tap(Key.Space, Key.Escape);
        Assert.Empty(Gui.Commands);
        Assert.Equal(1, _overlay.Counts.Jumps);
        Assert.Equal(1, _overlay.Counts.Pauses);

        // Two switches gate the drawing: with the shared one on, the overlay's own Visible still
        // hides it.
        DebugPanels.Visible = true;
        _overlay.Visible = false;
        Frame();
        Assert.Empty(Gui.Commands);
        _overlay.Visible = true;
        Frame();
        Assert.Equal("Нажатия — Jump 1, Interact 0, Throw 0, Push 0", Lines()[^2]);

        // Counts are kept from the first enabling on, across a disable.
        _overlay.Enabled = false;
        // This press is missed while the overlay is off: 1 before plus 1 after gives 2. A handler
        // left attached would make it 3.
        Tap(Key.Space);
        _overlay.Enabled = true;
        Tap(Key.Space);
        Assert.Equal(2, _overlay.Counts.Jumps);
    }

    [Fact]
    public void Under_a_window_focus_axes_read_zero_and_only_pause_counts_but_held_keys_still_show()
    {
        DebugPanels.Visible = true;
        UiInputFocus.GetOrCreate().Acquire(this);
        Tap(Key.Space, Key.E, Key.Escape);
        // C still shows as held although the focus zeroes Move, because the held state is shown
        // regardless of the focus.
        Keys(Key.W, Key.C);
        Frame();
        var lines = Lines();
        Assert.Equal("Move: 0.00, 0.00", lines[1]);
        Assert.Equal("Look: 0.00, 0.00", lines[2]);
        Assert.Contains("Crouch: нажато", lines);
        Assert.Equal("Нажатия — Jump 0, Interact 0, Throw 0, Push 0", lines[^2]);
        Assert.Equal("Ragdoll 0, Emote 0, Pause 1", lines[^1]);
    }

    [Fact]
    public void An_enabled_movement_adds_its_speed_and_ground_lines()
    {
        var go = new GameObject("Walker");
        PlayerInputDebugOverlay overlay;
        PlayerMovement movement;
        using (AwakeBatch.Begin())
        {
            var reader = go.AddComponent<PlayerInputReader>();
            reader.Actions = PlayerInputActions.Create();
            PlayerTemplate.AddBody(go);
            movement = go.AddComponent<PlayerMovement>();
            movement.Config = new PlayerMovementConfig();
            movement.Input = reader;
            overlay = go.AddComponent<PlayerInputDebugOverlay>();
        }
        // BuildText is called directly, with no frame stepped, so the speed is still zero and no
        // ground has been found.
        var text = overlay.BuildText().Split('\n');
        // 16 lines of the plain panel plus the two movement lines.
        Assert.Equal(18, text.Length);
        Assert.Equal("Скорость: 0.00 м/с, верт. 0.00", text[^2]);
        Assert.Equal("На земле: нет, присед: нет", text[^1]);
        // The movement's Enabled state is looked at on each build, so both lines go without a
        // frame in between.
        movement.Enabled = false;
        Assert.Equal(16, overlay.BuildText().Split('\n').Length);
    }
}
