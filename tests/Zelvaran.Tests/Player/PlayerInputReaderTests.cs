/*
 * Checks how the player's input reader turns keyboard, mouse and touch input into held values and
 * pressed events. Each test registers a settings service first, then builds a reader through
 * Reader(), queues device states and steps frames so that they take effect. Three outside
 * influences are covered: a UI window holding the focus, an override that captures the primary
 * action, and key rebindings stored as text in the settings. Other tests cover which reader owns
 * the service entry, the default action map, a missing action asset and the vehicle flags taken
 * from the seat.
 */
using System.Numerics;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Input;
using Zelvaran.Player;

namespace Zelvaran.Tests.Player;

public sealed class PlayerInputReaderTests : GameTest
{
    private const float Dt = 0.02f;
    private const string BadOverridesWarning = "[Settings] переназначенные клавиши не читаются (";

    /// <summary>
    /// The same instance is registered in the constructor and edited by the tests, so an Apply here
    /// reaches the reader under test.
    /// </summary>
    private readonly SettingsService _settings = new(null);

    public PlayerInputReaderTests() => ServiceLocator.Register(_settings);

    private static void Frame() => EngineLoop.Step(Dt);

    /// <summary>
    /// Creates a reader on the given object, or on a new one when none is given. The batch delays
    /// waking until Actions is assigned; added without it, the reader reports the missing asset and
    /// disables itself.
    /// </summary>
    private static PlayerInputReader Reader(GameObject? on = null)
    {
        PlayerInputReader reader;
        using (AwakeBatch.Begin())
        {
            reader = (on ?? new GameObject("Player")).AddComponent<PlayerInputReader>();
            reader.Actions = PlayerInputActions.Create();
        }
        return reader;
    }

    private static void Keys(params Key[] keys) => InputSystem.QueueKeyboardState(new KeyboardState(keys));

    /// <summary>Counts of each pressed event by name.</summary>
    private static Dictionary<string, int> Count(PlayerInputReader r)
    {
        // A name enters the dictionary on its first event, so comparing with a one-entry
        // dictionary also proves that none of the other events fired.
        var c = new Dictionary<string, int>();
        void On(string name) => c[name] = c.GetValueOrDefault(name) + 1;
        r.JumpPressed += () => On("Jump");
        r.InteractPressed += () => On("Interact");
        r.ThrowPressed += () => On("Throw");
        r.UsePressed += () => On("Use");
        r.PushPressed += () => On("Push");
        r.RagdollPressed += () => On("Ragdoll");
        r.EmotePressed += () => On("Emote");
        r.PausePressed += () => On("Pause");
        r.ToggleViewPressed += () => On("ToggleView");
        r.TapPressed += _ => On("Tap");
        return c;
    }

    /// <summary>
    /// Captures from the start; a test clears the flag to let the primary action through again.
    /// </summary>
    private sealed class PrimaryOverride : IPrimaryActionOverride
    {
        public bool CapturesPrimaryAction { get; set; } = true;
    }

    [Fact]
    public void While_a_window_holds_the_focus_values_are_neutral_and_only_pause_gets_through()
    {
        var r = Reader();
        var pressed = Count(r);
        // Gives the pointer a starting point, since Look is the movement between frames: from
        // (100, 100) to (130, 90) is (30, -10).
        InputSystem.QueueMouseState(new MouseState(new Vector2(100, 100)));
        Frame();
        Keys(Key.D, Key.LeftShift, Key.C, Key.E, Key.Space, Key.B);
        InputSystem.QueueMouseState(new MouseState(new Vector2(130, 90), Left: true));
        Frame();
        Assert.Equal(new Vector2(1f, 0f), r.Move);
        Assert.Equal(new Vector2(30f, -10f), r.Look);
        Assert.True(r.SprintHeld && r.CrouchHeld && r.InteractHeld && r.ThrowHeld && r.JumpHeld && r.PushToTalkHeld);
        Assert.True(r.LookFromPointer);

        var window = new object();
        UiInputFocus.GetOrCreate().Acquire(window);
        // No frame is stepped after Acquire, so the reader has to consult the focus when it is
        // asked rather than once per frame.
        Assert.True(r.Blocked);
        Assert.Equal(Vector2.Zero, r.Move);
        Assert.Equal(Vector2.Zero, r.Look);
        Assert.False(r.SprintHeld || r.CrouchHeld || r.InteractHeld || r.ThrowHeld || r.JumpHeld || r.PushToTalkHeld);
        Assert.True(r.IsPressed("Sprint"), "the by-name query ignores the focus");

        // Let go of everything, then press every pressed-event key while blocked.
        Keys();
        // Keeps the pointer where it was and lets go of the button, so that the next left click
        // counts as a new press.
        InputSystem.QueueMouseState(new MouseState(new Vector2(130, 90)));
        Frame();
        // Drops the events counted before the window took the focus.
        pressed.Clear();
        Keys(Key.E, Key.Space, Key.F, Key.R, Key.T, Key.V, Key.Escape);
        InputSystem.QueueMouseState(new MouseState(new Vector2(130, 90), Left: true));
        Frame();
        // Touch calls raise their events directly, without a queued device state, and the focus
        // has to stop them too.
        r.RaiseTouchUse();
        r.RaiseTouchTap(new Vector2(5f, 5f));
        Assert.Equal(new Dictionary<string, int> { ["Pause"] = 1 }, pressed);

        // The live state shows again as soon as the window lets go, without waiting for a frame.
        Keys(Key.W, Key.LeftShift);
        Frame();
        Assert.Equal(Vector2.Zero, r.Move);
        // The focus is given back by the same object that acquired it.
        UiInputFocus.GetOrCreate().Release(window);
        Assert.False(r.Blocked);
        Assert.Equal(new Vector2(0f, 1f), r.Move);
        Assert.True(r.SprintHeld);
    }

    [Fact]
    public void Each_key_raises_its_own_event_once_per_press()
    {
        var r = Reader();
        var pressed = Count(r);
        var keys = new (Key Key, string Event)[]
        {
            (Key.Space, "Jump"), (Key.E, "Interact"), (Key.F, "Push"), (Key.R, "Ragdoll"), (Key.T, "Emote"),
            (Key.Escape, "Pause"), (Key.V, "ToggleView"),
        };
        foreach (var (key, name) in keys)
        {
            pressed.Clear();
            Keys(key);
            Frame();
            // A second frame with the key still down shows that holding does not repeat the event;
            // the release below must not raise one either.
            Frame();
            Keys();
            Frame();
            Assert.Equal(new Dictionary<string, int> { [name] = 1 }, pressed);
        }
        pressed.Clear();
        InputSystem.QueueMouseState(new MouseState(Vector2.Zero, Left: true));
        Frame();
        // The left button accounts for Throw and this call for Use, so neither path raises the
        // other's event.
        r.RaiseTouchUse();
        Assert.Equal(new Dictionary<string, int> { ["Throw"] = 1, ["Use"] = 1 }, pressed);
    }

    [Fact]
    public void A_capturing_primary_action_override_swallows_the_throw_until_it_lets_go()
    {
        var r = Reader();
        int throws = 0;
        r.ThrowPressed += () => throws++;
        var hud = new PrimaryOverride();
        // Registered after the reader has woken, yet the first click is already swallowed, so the
        // override cannot be something the reader looked up at waking.
        ServiceLocator.Register<IPrimaryActionOverride>(hud);

        void Click()
        {
            InputSystem.QueueMouseState(new MouseState(Vector2.Zero, Left: true));
            Frame();
            // Letting go makes the next Click a fresh press; without it the second call would find
            // the button already down.
            InputSystem.QueueMouseState(new MouseState(Vector2.Zero));
            Frame();
        }

        Click();
        Assert.Equal(0, throws);
        // The override stays registered: its flag at the time of the click decides, not its
        // presence.
        hud.CapturesPrimaryAction = false;
        Click();
        Assert.Equal(1, throws);
    }

    [Fact]
    public void The_first_enabled_reader_keeps_the_service_entry()
    {
        var first = Reader();
        Assert.True(ServiceLocator.TryGet<PlayerInputReader>(out var entry));
        Assert.Same(first, entry);

        var second = Reader();
        Assert.True(ServiceLocator.TryGet<PlayerInputReader>(out entry));
        Assert.Same(first, entry);
        // Disabling a reader that does not own the entry must leave the owner's registration
        // alone.
        second.Enabled = false;
        Assert.True(ServiceLocator.TryGet<PlayerInputReader>(out entry));
        Assert.Same(first, entry);

        // The owner takes its entry away with it. The second reader is disabled at this point, so
        // the entry stays empty until that one is enabled again.
        first.Enabled = false;
        Assert.False(ServiceLocator.TryGet<PlayerInputReader>(out _));
        second.Enabled = true;
        Assert.True(ServiceLocator.TryGet<PlayerInputReader>(out entry));
        Assert.Same(second, entry);
    }

    [Fact]
    public void A_destroyed_reader_left_in_the_registry_is_replaced()
    {
        var gone = Reader();
        ServiceLocator.Unregister<PlayerInputReader>();
        gone.GameObject.Destroy();
        // Destruction is complete after a frame; the check below makes sure the object is really
        // dead before it goes back into the registry.
        Frame();
        Assert.False(EngineObject.IsAlive(gone));
        ServiceLocator.Register(gone);

        // A live entry would be kept, as the first reader wins, but a dead one must not block its
        // successor.
        var next = Reader();
        Assert.True(ServiceLocator.TryGet<PlayerInputReader>(out var entry));
        Assert.Same(next, entry);
    }

    [Fact]
    public void Unreadable_stored_overrides_leave_the_defaults_and_warn_on_each_application()
    {
        var edited = _settings.Current.Clone();
        // Valid JSON of the wrong shape; the second half of the test uses text that is not JSON.
        edited.BindingOverrides = "{\"bindings\": 5}";
        _settings.Apply(edited);
        var r = Reader();
        // Matches the fixed start and end of the warning and leaves the reason between the
        // parentheses open.
        int Warnings() => Logged.Count(l => l.Kind == LogKind.Warning && l.Text.StartsWith(BadOverridesWarning, StringComparison.Ordinal)
                                            && l.Text.EndsWith(") — по умолчанию.", StringComparison.Ordinal));
        Assert.Equal(1, Warnings());
        Assert.Equal("E", r.GetBindingLabel("Interact"));
        // A failed read leaves the stored text as it was instead of erasing the player's setting.
        Assert.Equal("{\"bindings\": 5}", _settings.Current.BindingOverrides);

        edited.BindingOverrides = "not json at all";
        _settings.Apply(edited);
        Assert.Equal(2, Warnings());
        Assert.Equal(Loc.T("key.name.space"), r.GetBindingLabel("Jump"));
        // Rules out a half-applied set: not one binding may keep an override after the failure.
        Assert.DoesNotContain(r.Actions!.ActionMaps.SelectMany(m => m.Actions).SelectMany(a => a.Bindings), b => b.HasOverride);
    }

    [Fact]
    public void Stored_overrides_rebind_keys_and_labels_and_clearing_them_restores_the_defaults()
    {
        var r = Reader();
        var presses = 0;
        r.InteractPressed += () => presses++;
        Assert.Equal("E", r.GetBindingLabel("Interact"));
        // An unknown action name gives an empty label and counts as not pressed, rather than
        // throwing.
        Assert.Equal("", r.GetBindingLabel("Fly"));
        Assert.False(r.IsPressed("Fly"));

        // The rebinding window stores the asset's overrides as text in the settings.
        var rebound = PlayerInputActions.Create();
        // This separate asset serves just to produce the override text; the reader's own asset
        // changes when the settings are applied.
        rebound.FindAction("Player/Interact")!.ApplyBindingOverride(0, "<Keyboard>/g");
        var edited = _settings.Current.Clone();
        edited.BindingOverrides = rebound.SaveBindingOverridesAsJson();
        _settings.Apply(edited);
        Assert.Equal("G", r.GetBindingLabel("Interact"));
        Keys(Key.E);
        Frame();
        // Each queued state replaces the whole keyboard, so E is released here. One press in total
        // means that E did nothing and G did.
        Keys(Key.G);
        Frame();
        Assert.Equal(1, presses);

        // Clearing the stored text has to remove the earlier override as well, not just add
        // nothing new.
        edited.BindingOverrides = "";
        _settings.Apply(edited);
        Assert.Equal("E", r.GetBindingLabel("Interact"));
    }

    [Fact]
    public void A_disabled_reader_stops_following_the_settings()
    {
        var r = Reader();
        r.Enabled = false;
        var rebound = PlayerInputActions.Create();
        rebound.FindAction("Player/Jump")!.ApplyBindingOverride(0, "<Keyboard>/j");
        var edited = _settings.Current.Clone();
        edited.BindingOverrides = rebound.SaveBindingOverridesAsJson();
        _settings.Apply(edited);
        // The label can still be read while the reader is off, and it shows the key from before
        // the change.
        Assert.Equal(Loc.T("key.name.space"), r.GetBindingLabel("Jump"));
        // Enabling reads the current settings again, which picks up the change made in the
        // meantime.
        r.Enabled = true;
        Assert.Equal("J", r.GetBindingLabel("Jump"));
    }

    [Fact]
    public void The_default_map_holds_the_thirteen_actions_with_a_four_part_move_composite()
    {
        var asset = PlayerInputActions.Create();
        var map = Assert.Single(asset.ActionMaps);
        Assert.Equal("Player", map.Name);
        Assert.Equal(new[]
        {
            "Move", "Look", "Jump", "Sprint", "Crouch", "Interact", "Throw", "Push", "Ragdoll", "Emote", "Pause",
            "ToggleView", "PushToTalk",
        }, map.Actions.Select(a => a.Name));
        // Equality covers the order as well, so an action added to the map must go to the same
        // place in the name list.
        Assert.Equal(PlayerActionNames.All, map.Actions.Select(a => a.Name));
        foreach (var a in map.Actions)
            Assert.Equal(a.Name is "Move" or "Look" ? InputActionType.Value : InputActionType.Button, a.Type);

        var move = map.FindAction("Move")!;
        var parts = move.Bindings.Where(b => b.IsPartOfComposite).ToList();
        // Move is one composite binding plus four part bindings, which is why the composite and
        // its parts are counted separately.
        Assert.Single(move.Bindings, b => b.IsComposite);
        Assert.Equal(new[] { "up", "down", "left", "right" }, parts.Select(b => b.Name));
        Assert.All(parts, b =>
        {
            Assert.True(b.InGroup("Keyboard&Mouse"));
            Assert.StartsWith("<Keyboard>/", b.Path);
        });

        // Move is left out because its keyboard keys are composite parts; the others need a plain
        // keyboard or mouse binding of their own.
        foreach (var a in map.Actions.Where(a => a.Name != "Move"))
            Assert.Contains(a.Bindings, b => !b.IsComposite && !b.IsPartOfComposite && b.InGroup("Keyboard&Mouse")
                                             && (b.Path.StartsWith("<Keyboard>/") || b.Path.StartsWith("<Mouse>/")));
        // The emote key that the debug overlay names.
        Assert.Equal("<Keyboard>/t", map.FindAction("Emote")!.Bindings.First(b => b.InGroup("Keyboard&Mouse")).Path);
    }

    [Fact]
    public void Without_an_asset_the_reader_reports_it_and_stays_out_of_the_registry()
    {
        // Added without a batch, the component wakes inside AddComponent, before a caller could
        // assign Actions.
        var r = new GameObject("Player").AddComponent<PlayerInputReader>();
        Assert.False(r.Enabled);
        Assert.True(WasLogged("PlayerInputReader: не задан ассет действий.", LogKind.Error));
        Assert.False(ServiceLocator.TryGet<PlayerInputReader>(out _));
        // Even when switched off without an asset, the reader answers with neutral values, so
        // callers need no check of their own.
        Assert.Equal(Vector2.Zero, r.Move);
        Assert.Equal("", r.GetBindingLabel("Jump"));
    }

    [Fact]
    public void Vehicle_flags_come_from_the_seat()
    {
        var go = new GameObject("Player");
        var seat = go.AddComponent<PlayerSeat>();
        var r = Reader(go);
        Assert.False(r.InVehicle || r.IsVehicleDriver);
        seat.SetVehicleContext(true, true);
        Assert.True(r.InVehicle && r.IsVehicleDriver);
        // A reader on an object without a seat reports no vehicle instead of failing.
        Assert.False(Reader().InVehicle);
    }
}
