/*
 * Follows key rebinding from the list of rows to the saved override. Entries finds the keyboard
 * binding behind each row; Start switches the map off, waits for a key and hands its callback the
 * override text, or null after a cancel. Queued input is a whole device state that takes effect
 * when the engine loop steps, so the tests queue, run frames and then assert. The new key is then
 * checked through KeyNames, PlayerInputReader and the settings, which have to agree with the
 * asset.
 */
using System.Numerics;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Input;
using Zelvaran.Player;

namespace Zelvaran.Tests.Player;

public sealed class KeyRebinderTests : GameTest
{
    private const float Dt = 0.02f;

    private static void Frame() => EngineLoop.Step(Dt);

    /// <summary>
    /// Keys left out of the list count as released, so a call without arguments lets go of the
    /// whole keyboard.
    /// </summary>
    private static void Keys(params Key[] keys) => InputSystem.QueueKeyboardState(new KeyboardState(keys));

    /// <summary>
    /// Single throws when an action has more than one row, so this cannot be used for Move, whose
    /// four directions are separate rows.
    /// </summary>
    private static KeyRebinder.Entry EntryOf(InputActionAsset asset, string action) =>
        KeyRebinder.Entries(asset).Single(e => e.ActionName == action);

    /// <summary>Steps frames until the rebinding reports, with a deadline in frames.</summary>
    private static void RunUntilDone(KeyRebinder rebinder, Func<bool> done)
    {
        // The limit of 200 frames is 4 s of game time. A rebinding that hangs then fails the
        // assertion below and does not block the run.
        for (int i = 0; i < 200 && !done(); i++) Frame();
        Assert.True(done(), "the rebinding never reported");
        Assert.False(rebinder.IsRebinding);
    }

    private static PlayerInputReader Reader(InputActionAsset asset)
    {
        PlayerInputReader reader;
        using (AwakeBatch.Begin())
        {
            reader = new GameObject("Player").AddComponent<PlayerInputReader>();
            // The asset is assigned before the batch closes, so the reader already has it when it
            // wakes.
            reader.Actions = asset;
        }
        return reader;
    }

    [Fact]
    public void The_fourteen_rows_each_find_a_keyboard_binding_of_the_avatar_asset()
    {
        var asset = PlayerInputActions.Create();
        var entries = KeyRebinder.Entries(asset);
        Assert.Equal(new[]
        {
            "key.forward", "key.back", "key.left", "key.right", "key.jump", "key.sprint", "key.crouch", "key.interact",
            "key.throw", "key.push", "key.ragdoll", "key.emote", "key.toggle_view", "key.push_to_talk",
        }, entries.Select(e => e.Label));
        // Rows keep the order of Rebindable, and callers may pick one by index. The first four
        // share the action Move and differ by the composite part they point at.
        Assert.Equal(KeyRebinder.Rebindable.Select(r => r.ActionName), entries.Select(e => e.ActionName));
        Assert.DoesNotContain(entries, e => e.ActionName is "Look" or "Pause");
        Assert.Equal(new[] { "W", "S", "A", "D" }, entries.Take(4).Select(e => e.Current));
        Assert.Equal(new[] { "up", "down", "left", "right" },
            entries.Take(4).Select(e => asset.FindAction("Player/Move")!.Bindings[e.BindingIndex].Name));
        foreach (var e in entries)
        {
            var b = asset.FindAction("Player/" + e.ActionName)!.Bindings[e.BindingIndex];
            // The composite binding itself holds no key, so a row must point at one of its parts
            // or at a plain binding.
            Assert.True(b.InGroup("Keyboard&Mouse") && !b.IsComposite, e.Label);
            Assert.Equal(KeyNames.Of(b), e.Current);
            Assert.False(string.IsNullOrEmpty(e.Current), e.Label);
        }
        Assert.Equal("E", EntryOf(asset, "Interact").Current);
        Assert.Equal(Loc.T("key.name.lmb"), EntryOf(asset, "Throw").Current);
    }

    [Fact]
    public void Rows_whose_action_or_keyboard_binding_is_missing_are_left_out()
    {
        var asset = new InputActionAsset();
        var map = asset.AddActionMap("Player");
        foreach (var name in PlayerActionNames.All.Where(n => n is not ("Move" or "Look" or "Sprint")))
            map.AddAction(name).AddBinding(name == "Ragdoll" ? "<Gamepad>/buttonNorth" : "<Keyboard>/k",
                name == "Ragdoll" ? "Gamepad" : "Keyboard&Mouse");
        // No Move (four rows), no Sprint, Ragdoll only on the pad: eight of the fourteen rows stay.
        var entries = KeyRebinder.Entries(asset);
        Assert.Equal(8, entries.Count);
        Assert.DoesNotContain(entries, e => e.ActionName is "Move" or "Sprint" or "Ragdoll");

        var noMap = new InputActionAsset();
        noMap.AddActionMap("Vehicle").AddAction("Jump").AddBinding("<Keyboard>/space", "Keyboard&Mouse");
        // An action of the right name in another map gives no row, and a null asset gives an empty
        // list, not an exception.
        Assert.Empty(KeyRebinder.Entries(noMap));
        Assert.Empty(KeyRebinder.Entries(null));
    }

    [Fact]
    public void Entries_of_an_asset_whose_ragdoll_is_only_on_the_pad_list_thirteen_rows()
    {
        var asset = new InputActionAsset();
        var source = PlayerInputActions.Create().FindActionMap("Player")!;
        var map = asset.AddActionMap("Player");
        // Copies the Player map and leaves out just the keyboard binding of Ragdoll. Parts follow
        // their composite in the flat binding list, so the inner loop gathers them up to the first
        // binding that is not a part. The outer loop meets those parts again and skips them
        // through the IsPartOfComposite test.
        foreach (var a in source.Actions)
        {
            var copy = map.AddAction(a.Name, a.Type);
            for (int i = 0; i < a.Bindings.Count; i++)
            {
                var b = a.Bindings[i];
                if (b.IsComposite)
                {
                    var c = copy.AddCompositeBinding();
                    for (int j = i + 1; j < a.Bindings.Count && a.Bindings[j].IsPartOfComposite; j++)
                        c.With(a.Bindings[j].Name, a.Bindings[j].Path, a.Bindings[j].Groups);
                }
                else if (!b.IsPartOfComposite && !(a.Name == "Ragdoll" && b.InGroup("Keyboard&Mouse")))
                    copy.AddBinding(b.Path, b.Groups);
            }
        }
        var entries = KeyRebinder.Entries(asset);
        Assert.Equal(13, entries.Count);
        Assert.DoesNotContain(entries, e => e.ActionName == "Ragdoll");
    }

    /// <summary>
    /// Takes one key through the whole chain: rebound in the asset, shown by the label sources,
    /// applied through the settings, written to disk and read back by a second service and avatar.
    /// Both services use the same path, which is what makes the second one act as a restart.
    /// </summary>
    [Fact]
    public void Jump_moved_to_another_key_follows_in_its_label_its_token_and_the_applied_settings()
    {
        var settings = new SettingsService(Path.Combine(DataDir, SettingsService.FileName));
        ServiceLocator.Register(settings);
        var asset = PlayerInputActions.Create();
        var reader = Reader(asset);
        int jumps = 0;
        reader.JumpPressed += () => jumps++;
        var map = asset.FindActionMap("Player")!;
        Assert.True(map.Enabled);

        using var rebinder = new KeyRebinder();
        string? result = null;
        bool done = false;
        rebinder.Start(asset, EntryOf(asset, "Jump"), r => { result = r; done = true; });
        Assert.True(rebinder.IsRebinding);
        Assert.False(map.Enabled, "the key pressed to rebind must not also act");
        Keys(Key.J);
        RunUntilDone(rebinder, () => done);
        // J is released and one more frame runs before the count is read, so a jump caused late by
        // the rebinding key would show up. The map is enabled again by now.
        Keys();
        Frame();

        Assert.NotNull(result);
        Assert.True(map.Enabled);
        Assert.Equal(0, jumps);
        Assert.Equal("J", reader.GetBindingLabel("Jump"));
        Assert.Equal("J", KeyNames.Label(asset.FindAction("Player/Jump"), "Jump"));
        Assert.Equal("Прыжок: J", KeyNames.Expand("Прыжок: {key:Jump}", asset));
        Assert.Equal("J", EntryOf(asset, "Jump").Current);

        // The settings window applies its copy; the reader re-applies the overrides from it.
        var edited = settings.Current.Clone();
        edited.BindingOverrides = result!;
        settings.Apply(edited);
        Assert.Equal("J", reader.GetBindingLabel("Jump"));
        // Space must have lost its effect and J must act once. A count of 2 would mean that the
        // old key still jumps, and 0 that applying the settings lost the override.
        Keys(Key.Space);
        Frame();
        Keys(Key.J);
        Frame();
        Keys();
        Frame();
        Assert.Equal(1, jumps);

        // A restart: a fresh settings service reads the saved file, a fresh avatar applies it.
        reader.GameObject.SetActive(false);
        ServiceLocator.Unregister<SettingsService>();
        var restarted = new SettingsService(Path.Combine(DataDir, SettingsService.FileName));
        restarted.Load();
        ServiceLocator.Register(restarted);
        // Comparing the whole text shows that the overrides survive the trip through the file
        // unchanged, before the new reader depends on them.
        Assert.Equal(result, restarted.Current.BindingOverrides);
        var again = Reader(PlayerInputActions.Create());
        Assert.Equal("J", again.GetBindingLabel("Jump"));
    }

    [Fact]
    public void Escape_cancels_and_pointer_motion_changes_nothing()
    {
        var asset = PlayerInputActions.Create();
        var map = asset.FindActionMap("Player")!;
        map.Enable();
        using var rebinder = new KeyRebinder();
        int calls = 0;
        // Starting with a text that is not null makes the later null check prove that the callback
        // delivered null.
        string? result = "untouched";
        rebinder.Start(asset, EntryOf(asset, "Interact"), r => { calls++; result = r; });

        // The first state gives the pointer a starting place. The loop then moves it 40 by 25
        // units a frame, 800 by 500 in total, so plenty of motion is offered to the rebinding.
        InputSystem.QueueMouseState(new MouseState(new Vector2(10, 10)));
        Frame();
        for (int i = 1; i <= 20; i++)
        {
            InputSystem.QueueMouseState(new MouseState(new Vector2(10 + 40 * i, 10 + 25 * i)));
            Frame();
        }
        Assert.True(rebinder.IsRebinding, "mouse motion is never a key");
        Assert.Equal(0, calls);

        Keys(Key.Escape);
        RunUntilDone(rebinder, () => calls > 0);
        Assert.Equal(1, calls);
        Assert.Null(result);
        Assert.True(map.Enabled);
        Assert.Equal("E", EntryOf(asset, "Interact").Current);
        Assert.DoesNotContain(map.Actions.SelectMany(a => a.Bindings), b => b.HasOverride);
        Keys();
        Frame();
        Keys(Key.E);
        Frame();
        Assert.True(asset.FindAction("Player/Interact")!.IsPressed(), "the map works again after the cancel");
    }

    [Fact]
    public void A_composite_part_is_rebound_alone_and_a_disabled_map_stays_disabled()
    {
        var asset = PlayerInputActions.Create();
        var map = asset.FindActionMap("Player")!;
        // Rebinding must put the map back as it found it. Simply enabling it at the end would pass
        // the other tests but fail this one.
        Assert.False(map.Enabled);
        using var rebinder = new KeyRebinder();
        string? result = null;
        // Row 2 is the left direction, after forward and back.
        rebinder.Start(asset, KeyRebinder.Entries(asset)[2], r => result = r);
        Keys(Key.LeftArrow);
        // Waiting for a non-null result means that a cancelled rebinding runs into the deadline
        // and fails.
        RunUntilDone(rebinder, () => result != null);
        Assert.False(map.Enabled);
        Assert.Equal("WLeft ArrowSD", KeyNames.Expand("{key:Move}", asset));

        // The text is the whole asset's: loading it into a fresh asset gives the same keys.
        var fresh = PlayerInputActions.Create();
        fresh.LoadBindingOverridesFromJson(result!);
        Assert.Equal("WLeft ArrowSD", KeyNames.Expand("{key:Move}", fresh));
    }

    [Fact]
    public void Cancel_dispose_and_a_second_start_end_the_running_rebinding_through_the_cancel_path()
    {
        var asset = PlayerInputActions.Create();
        var map = asset.FindActionMap("Player")!;
        map.Enable();
        var results = new List<string?>();
        var rebinder = new KeyRebinder();
        rebinder.Start(asset, EntryOf(asset, "Jump"), r => results.Add("jump:" + (r ?? "none")));
        // The second Start ends the first rebinding, whose callback receives null before Start
        // returns; no frame runs in between. The map is then off for the new one.
        rebinder.Start(asset, EntryOf(asset, "Push"), r => results.Add("push:" + (r ?? "none")));
        Assert.Equal(new[] { "jump:none" }, results);
        Assert.True(rebinder.IsRebinding);
        Assert.False(map.Enabled);
        rebinder.Cancel();
        Assert.Equal(new[] { "jump:none", "push:none" }, results);
        // The map is on again although the second Start came while a rebinding held it off, so the
        // state restored is the one from before the first Start.
        Assert.True(map.Enabled);

        rebinder.Start(asset, EntryOf(asset, "Crouch"), r => results.Add("crouch:" + (r ?? "none")));
        // Dispose during a rebinding also reports null and restores the map, so a caller waiting
        // for its callback is not left hanging.
        rebinder.Dispose();
        Assert.Equal("crouch:none", results[^1]);
        Assert.False(rebinder.IsRebinding);
        Assert.True(map.Enabled);
        // G is held through ten more frames. A listener that outlived Dispose would take it and
        // produce a fourth result or an override.
        Keys(Key.G);
        for (int i = 0; i < 10; i++) Frame();
        Assert.Equal(3, results.Count);
        Assert.DoesNotContain(map.Actions.SelectMany(a => a.Bindings), b => b.HasOverride);
    }

    [Fact]
    public void Every_rebinding_label_and_key_name_has_a_text_in_both_languages()
    {
        var keys = KeyRebinder.Rebindable.Select(r => r.LabelKey)
            .Concat(new[] { "key.name.lmb", "key.name.rmb", "key.name.mmb", "key.name.space" });
        foreach (var lang in new[] { "ru", "en" })
        {
            var lines = File.ReadAllLines(Path.Combine(PackagedContent.EffectiveRoot, "Localization", lang + ".lang"));
            // The files are read directly, so both languages are checked whichever is active. A
            // line must have at least one character after the key and " = ", so an empty
            // translation fails like a missing one.
            foreach (var key in keys)
                Assert.Contains(lines, l => l.StartsWith(key + " = ", StringComparison.Ordinal) && l.Length > key.Length + 3);
        }
    }
}
