/*
 * Checks how KeyNames turns input bindings into text for the player. OfPath labels a control path,
 * Of a binding and Label an action, while Expand replaces {key:Name} tokens in a sentence with the
 * labels of the asset's Player map. Localized names are compared through Loc.T, so those checks do
 * not hang on the current language. The tests build their own assets, so an override made in one
 * does not reach another.
 */
using Zelvaran.Core;
using Zelvaran.Engine.Input;
using Zelvaran.Player;

namespace Zelvaran.Tests.Player;

public sealed class KeyNamesTests : GameTest
{
    /// <summary>
    /// Left and right modifiers share one label, whereas arrows keep their side because it tells
    /// them apart.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("<Keyboard>/e", "E")]
    [InlineData("<Keyboard>/escape", "Esc")]
    [InlineData("<Keyboard>/leftCtrl", "Ctrl")]
    [InlineData("<Keyboard>/rightCtrl", "Ctrl")]
    [InlineData("<Keyboard>/leftShift", "Shift")]
    [InlineData("<Keyboard>/rightAlt", "Alt")]
    [InlineData("<Keyboard>/leftArrow", "Left Arrow")]
    [InlineData("<Keyboard>/rightArrow", "Right Arrow")]
    [InlineData("<Keyboard>/pageUp", "Page Up")]
    [InlineData("<Keyboard>/7", "7")]
    public void A_control_path_reads_as_a_short_key_label(string path, string label) =>
        Assert.Equal(label, KeyNames.OfPath(path));

    [Theory]
    [InlineData("<Mouse>/leftButton", "key.name.lmb")]
    [InlineData("<Mouse>/rightButton", "key.name.rmb")]
    [InlineData("<Mouse>/middleButton", "key.name.mmb")]
    [InlineData("<Keyboard>/space", "key.name.space")]
    [InlineData("<keyboard>/SPACE", "key.name.space")]
    public void Mouse_buttons_and_the_space_bar_read_as_localized_names(string path, string key)
    {
        Assert.Equal(Loc.T(key), KeyNames.OfPath(path));
        // The equality alone would also hold if both sides gave the same bracketed placeholder, so
        // a bracket in the label is refused.
        Assert.DoesNotContain("[", KeyNames.OfPath(path));
    }

    [Fact]
    public void A_binding_reads_as_its_rebound_key()
    {
        var jump = PlayerInputActions.Create().FindAction("Player/Jump")!;
        // The same binding is read before and after the override, so the label must follow the
        // effective path and not the one the binding was built with.
        Assert.Equal(Loc.T("key.name.space"), KeyNames.Of(jump.Bindings[0]));
        jump.ApplyBindingOverride(0, "<Keyboard>/j");
        Assert.Equal("J", KeyNames.Of(jump.Bindings[0]));
    }

    /// <summary>
    /// A well-formed token with an unknown action, such as Fly, becomes the bare name. A digit, a
    /// blank, an empty name or an upper-case KEY makes it no token, and the text stays as written.
    /// Null gives an empty string.
    /// </summary>
    [Theory]
    [InlineData(null, "")]
    [InlineData("", "")]
    [InlineData("no tokens here", "no tokens here")]
    [InlineData("{key:Interact} — взять", "E — взять")]
    [InlineData("Бег: {key:Sprint}, удар: {key:Throw}.", "Бег: Shift, удар: @lmb.")]
    [InlineData("Прыжок — {key:Jump}!", "Прыжок — @space!")]
    [InlineData("Идти: {key:Move}", "Идти: WASD")]
    [InlineData("{key:Fly} и {key:Move}", "Fly и WASD")]
    [InlineData("{key:Jump2} {key:} {key:Ju mp}", "{key:Jump2} {key:} {key:Ju mp}")]
    [InlineData("{KEY:Jump}", "{KEY:Jump}")]
    public void Tokens_expand_to_the_current_keys_and_the_rest_stays(string? text, string expected)
    {
        var expanded = KeyNames.Expand(text, PlayerInputActions.Create());
        Assert.Equal(expected.Replace("@lmb", Loc.T("key.name.lmb")).Replace("@space", Loc.T("key.name.space")), expanded);
    }

    [Fact]
    public void Without_an_asset_or_its_map_tokens_expand_to_the_action_names()
    {
        Assert.Equal("Jump / WASD", KeyNames.Expand("{key:Jump} / {key:Move}", null));
        var other = new InputActionAsset();
        // Jump does have a key here, but in the Vehicle map. Expand looks in Player, so the token
        // falls back to the action name.
        other.AddActionMap("Vehicle").AddAction("Jump").AddBinding("<Keyboard>/j", "Keyboard&Mouse");
        Assert.Equal("Jump", KeyNames.Expand("{key:Jump}", other));
    }

    [Fact]
    public void A_rebound_key_shows_in_expanded_texts()
    {
        var asset = PlayerInputActions.Create();
        var move = asset.FindAction("Player/Move")!;
        // One part of the composite is overridden. The parts are joined in order without
        // separators: W, Left Arrow, S, D.
        move.ApplyBindingOverride(KeyRebinder.FindKeyboardBinding(move, "left"), "<Keyboard>/leftArrow");
        asset.FindAction("Player/Jump")!.ApplyBindingOverride(0, "<Keyboard>/rightCtrl");
        Assert.Equal("WLeft ArrowSD, Ctrl", KeyNames.Expand("{key:Move}, {key:Jump}", asset));
    }

    [Fact]
    public void Move_reads_its_parts_in_up_left_down_right_order_and_falls_back_to_wasd()
    {
        var asset = new InputActionAsset();
        var map = asset.AddActionMap("Player");
        var move = map.AddAction("Move", InputActionType.Value);
        // The parts are added in the wrong order and with mixed case, so the label must sort them
        // by name, ignoring case. With no left part, three letters remain, and the stick adds
        // nothing.
        move.AddCompositeBinding()
            .With("Right", "<Keyboard>/l", "Keyboard&Mouse")
            .With("down", "<Keyboard>/k", "Keyboard&Mouse")
            .With("up", "<Keyboard>/i", "Keyboard&Mouse");
        move.AddBinding("<Gamepad>/leftStick", "Gamepad");
        Assert.Equal("IKL", KeyNames.Label(move, "Move"));

        // A composite without keyboard parts has nothing to show, so the name Move passed to Label
        // selects the WASD fallback, as it does for a null action.
        var padOnly = map.AddAction("PadMove", InputActionType.Value);
        padOnly.AddCompositeBinding().With("up", "<Gamepad>/dpad/up", "Gamepad");
        Assert.Equal("WASD", KeyNames.Label(padOnly, "Move"));
        Assert.Equal("WASD", KeyNames.Label(null, "Move"));
    }

    [Fact]
    public void An_action_reads_as_its_first_plain_keyboard_binding_or_its_name()
    {
        var map = new InputActionAsset().AddActionMap("Player");
        var use = map.AddAction("Use");
        use.AddBinding("<Gamepad>/buttonSouth", "Gamepad");
        // Groups are a list split by semicolons, and belonging to the keyboard group among others
        // is enough. Index 0 is a gamepad binding, so index 1 wins over the later Y. Asking for
        // the part up finds nothing, because this action has no composite.
        use.AddBinding("<Keyboard>/u", "Gamepad;Keyboard&Mouse");
        use.AddBinding("<Keyboard>/y", "Keyboard&Mouse");
        Assert.Equal("U", KeyNames.Label(use, "Use"));
        Assert.Equal(1, KeyRebinder.FindKeyboardBinding(use, null));
        Assert.Equal(-1, KeyRebinder.FindKeyboardBinding(use, "up"));

        var pad = map.AddAction("Pad");
        pad.AddBinding("<Gamepad>/buttonNorth", "Gamepad");
        Assert.Equal("Pad", KeyNames.Label(pad, "Pad"));
        Assert.Equal("Nothing", KeyNames.Label(null, "Nothing"));
    }
}
