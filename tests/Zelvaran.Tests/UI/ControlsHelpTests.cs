/*
 * Tests ControlsHelp on two levels. The key lists and column widths are checked by calling its
 * static methods directly, with a real action map, a bare one or none. The hint and the card are
 * checked in a loaded world with the helpers of MenuTest: EnterWorld brings up the hint, F1
 * toggles the card, and Escape and clicks open the pause menu and the settings over it. Draw order
 * is compared through sibling indices, where a lower index lies underneath.
 */
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Input;
using Zelvaran.Engine.UI;
using Zelvaran.Player;
using Zelvaran.UI;

namespace Zelvaran.Tests.UI;

public class ControlsHelpTests : MenuTest
{
    private ControlsHelp Help => Menu<ControlsHelp>();

    /// <summary>
    /// Single throws when a label is missing or used twice, so labels must be unique across all
    /// groups.
    /// </summary>
    private static ControlsHelp.Row RowOf(string label) =>
        ControlsHelp.Groups.SelectMany(g => g.Rows).Single(r => r.Label == label);

    [Theory]
    [InlineData("key.move", "W|A|S|D")]
    [InlineData("key.jump", "@key.name.space")]
    [InlineData("key.throw", "@key.name.lmb")]
    [InlineData("help.look", "@help.mouse")]
    [InlineData("help.chat", "Enter")]
    [InlineData("help.pause", "Esc")]
    [InlineData("phone.help", "Tab")]
    public void A_row_lists_its_keys_in_order(string label, string expected)
    {
        var keys = ControlsHelp.KeysOf(RowOf(label), PlayerInputActions.Create());
        string want = string.Join("|", expected.Split('|').Select(k => k.StartsWith('@') ? Loc.T(k[1..]) : k));
        Assert.Equal(want, string.Join("|", keys));
    }

    [Fact]
    public void Rows_of_actions_the_map_lacks_have_no_keys()
    {
        Assert.Empty(ControlsHelp.KeysOf(RowOf("key.jump"), null));
        var asset = new InputActionAsset();
        // Jump exists here but has only a gamepad binding, which yields no keyboard key to list.
        // The debug row still gives F3 although this map has no action for it.
        asset.AddActionMap("Player").AddAction("Jump").AddBinding("<Gamepad>/buttonSouth", "Gamepad");
        Assert.Empty(ControlsHelp.KeysOf(RowOf("key.jump"), asset));
        Assert.Equal(new[] { "F3" }, ControlsHelp.KeysOf(RowOf("help.debug"), asset));
    }

    [Fact]
    public void The_movement_column_keys_are_wide_and_the_others_narrow()
    {
        // The widths come in the order of the groups: movement, actions, social. The F1 test below
        // finds the first two again on the built card.
        Assert.Equal(new[] { 172f, 104f, 104f }, ControlsHelp.Groups.Select(ControlsHelp.KeysWidth));
    }

    [Fact]
    public void The_first_keys_hint_follows_a_language_switched_while_it_shows()
    {
        EnterWorld();
        Assert.True(Help.IsHintShown);
        var hint = GameObject.Find(ControlsHelp.HintName)!.GetComponent<Zelvaran.UiKit.UiHint>()!;
        // Going to English, back to Russian and to English again makes the text change at each
        // step. The hint is looked up once, so the same component has to follow.
        foreach (var language in new[] { "en", "ru", "en" })
        {
            Loc.SetLanguage(language);
            Frame();
            Assert.Equal(Zelvaran.UiKit.UiHint.AsList(Loc.T("help.hint")), hint.Text);
        }
    }

    [Fact]
    public void The_keys_card_left_open_under_the_pause_menu_reads_english_after_a_switch_in_the_settings()
    {
        EnterWorld();
        Press(Key.F1);
        Assert.True(Help.IsOpen);
        // Reads Help.Card anew at each call, because a language switch may replace the card and a
        // kept reference would then show the old texts.
        string Texts() => string.Join("|", Help.Card!.GetComponentsInChildren<TextLabel>().Select(t => t.Text));
        Assert.Contains("Пробел", Texts());
        Assert.Contains("ЛКМ", Texts());
        Press(Key.Escape);
        var pause = Menu<PauseMenu>();
        Assert.True(pause.IsOpen);
        int Place(GameObject go) => RectTransform.Of(go).GetSiblingIndex();
        Assert.True(Place(Help.Card!.GameObject) < Place(pause.Window!));
        Click(pause.Window!, "Settings");
        Frame();
        var settings = Menu<SettingsWindow>();
        // The choice goes into the draft first; the click on Apply puts it into force.
        settings.Draft!.Language = "en";
        Click(settings.Window!, "Apply");
        Frames(2);
        Assert.True(Help.IsOpen);
        // Exactly one card may exist after the switch, so a rebuilt one must not leave the old one
        // behind.
        Assert.Single(GameObject.FindAll<RectTransform>(), r => r.GameObject.Name == ControlsHelp.CardName);
        string shown = Texts();
        Assert.DoesNotMatch("[\u0400-\u04FF]", shown);
        Assert.Contains("Space", shown);
        Assert.Contains("LMB", shown);
        Assert.Contains(Loc.T("help.title"), shown);
        Assert.Contains(Loc.T("key.jump"), shown);
        // Still under the pause window, as before the switch.
        Assert.True(Place(Help.Card!.GameObject) < Place(pause.Window!));
    }

    [Fact]
    public void F1_pressed_with_the_settings_open_puts_the_card_under_the_settings_and_the_pause_menu()
    {
        EnterWorld();
        Press(Key.Escape);
        var pause = Menu<PauseMenu>();
        Click(pause.Window!, "Settings");
        Frame();
        var settings = Menu<SettingsWindow>();
        Assert.NotNull(settings.Window);
        Press(Key.F1);
        Assert.True(Help.IsOpen);
        int Place(GameObject go) => RectTransform.Of(go).GetSiblingIndex();
        // The card is opened last and would land on top if it were simply appended, so it has to
        // be placed below both windows.
        Assert.True(Place(Help.Card!.GameObject) < Place(settings.Window!), "the card draws over the settings");
        Assert.True(Place(Help.Card!.GameObject) < Place(pause.Window!), "the card draws over the pause menu");
    }

    [Fact]
    public void F1_opens_the_card_with_the_rebound_key_and_the_first_keys_hint_goes_for_good()
    {
        var reader = EnterWorld();
        Assert.True(Help.IsHintShown);
        Assert.Contains(Zelvaran.UiKit.UiSkin.Key("F1"), GameObject.Find(ControlsHelp.HintName)!.GetComponent<Zelvaran.UiKit.UiHint>()!.Text,
            StringComparison.Ordinal);
        var jump = reader.Actions!.FindAction("Player/Jump")!;
        // The override goes into the player's live actions before the card opens, so the jump row
        // must show K instead of the default key.
        jump.ApplyBindingOverride(KeyRebinder.FindKeyboardBinding(jump, null), "<Keyboard>/k");

        Press(Key.F1);
        Assert.True(Help.IsOpen);
        Assert.False(Help.IsHintShown);
        var card = Help.Card!;
        Assert.Equal(new[] { "Header", "Columns" }, card.Transform.Children.Select(c => c.GameObject.Name));
        var columns = card.Transform.Children.Single(c => c.GameObject.Name == "Columns");
        Assert.Equal(new[] { "help.group.move", "help.group.actions", "help.group.social" }, columns.Children.Select(c => c.GameObject.Name));
        var jumpRow = columns.Children.First().Children.Single(c => c.GameObject.Name == "key.jump");
        var caps = jumpRow.Children.Single(c => c.GameObject.Name == "Keys");
        Assert.Equal(new[] { "K" }, caps.GameObject.GetComponentsInChildren<TextLabel>().Select(t => t.Text));
        Assert.Equal(172f, caps.GameObject.GetComponent<LayoutElement>()!.PreferredWidth);
        // The first child of a column is its title, so index 1 is the first row, and that row's
        // first child is the box with the keys.
        Assert.Equal(104f, columns.Children.ElementAt(1).Children.ElementAt(1).Children.First().GameObject.GetComponent<LayoutElement>()!.PreferredWidth);
        Assert.Equal(Loc.T("help.group.move").ToUpperInvariant(),
            columns.Children.First().Children.First().GameObject.GetComponent<TextLabel>()!.Text);

        Press(Key.F1);
        Assert.False(Help.IsOpen);
        Assert.Null(Help.Card);
        Frames(3);
        Assert.False(Help.IsHintShown); // opened once: the first-keys hint stays away for this avatar
    }

    [Fact]
    public void The_hint_shows_for_thirty_seconds_and_the_card_closes_in_the_main_menu()
    {
        EnterWorld();
        Assert.True(Help.IsHintShown);
        // The log line is matched by its start and its end only, since the id between them differs
        // from run to run.
        Assert.Contains(Logged, l => l.Text.StartsWith("[UiDiag] ControlsHelp.BuildHint: id=", StringComparison.Ordinal)
                                     && l.Text.EndsWith("активна сцена: WorldNew", StringComparison.Ordinal));
        // Steps until the hint is gone, at most 30 frames beyond HintSeconds, so a hint that never
        // goes fails the assert instead of hanging the test.
        for (int i = 0; i < (int)(ControlsHelp.HintSeconds / Dt) + 30 && Help.IsHintShown; i++) Frame();
        Assert.False(Help.IsHintShown);
        Press(Key.F1);
        Assert.True(Help.IsOpen);
        Load(SceneNames.MainMenu);
        Assert.False(Help.IsOpen);
        // F1 has no effect in the main menu: the card closed by the load must not come back.
        Press(Key.F1);
        Assert.False(Help.IsOpen);
    }
}
