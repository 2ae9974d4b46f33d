/*
 * Exercises the settings window through its real controls: tabs, choice rows, sliders, key
 * rebinding and the voice rows. Edits go into the window's Draft, a working copy; Apply hands it
 * to the settings service, which writes the file that Saved reads back, and Cancel drops it. Two
 * things act before Apply: rebindings reach the live keys at once and are undone by Cancel, while
 * player volume and mute go straight to the voice roster and stay. Helpers find rows by title or
 * object name, so the tab that holds a row must be selected first.
 */
using System.Text.Json;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Input;
using Zelvaran.Engine.UI;
using Zelvaran.Networking;
using Zelvaran.Player;
using Zelvaran.UI;

namespace Zelvaran.Tests.UI;

public class SettingsWindowTests : MenuTest
{
    private SettingsWindow Window => Menu<SettingsWindow>();

    private GameObject Content => Window.Content!.GameObject;

    /// <summary>
    /// Inactive labels are left out, so the list holds what the open tab really shows.
    /// </summary>
    private List<string> Texts() =>
        Content.GetComponentsInChildren<TextLabel>().Where(t => t.GameObject.ActiveInHierarchy).Select(t => t.Text).ToList();

    /// <summary>The "Choice" row that follows the title, by the title's text.</summary>
    private RectTransform ChoiceAfter(string title)
    {
        var children = Window.Content!.Transform.Children.ToList();
        // The title and its choice are neighbouring children of the content, so the row is found
        // by position: a layout that puts something between them breaks this helper.
        int at = children.FindIndex(c => c.GameObject.GetComponent<TextLabel>() is { } t && t.Text == title);
        Assert.True(at >= 0, "no row titled " + title);
        return children[at + 1].GameObject.GetComponent<RectTransform>()!;
    }

    private static string ValueOf(RectTransform choice) =>
        choice.GameObject.GetComponentsInChildren<TextLabel>().Single(t => t.GameObject.Name == "Text").Text;

    /// <summary>
    /// Reads the file itself rather than the service's copy in memory, which proves that a value
    /// was really written.
    /// </summary>
    private static GameSettings Saved() =>
        JsonSerializer.Deserialize<GameSettings>(File.ReadAllText(SettingsService.GetOrCreate().FilePath!), StoreJson.Options)!;

    [Fact]
    public void The_window_has_four_tabs_a_body_and_its_footer_and_takes_the_focus()
    {
        Window.Open();
        Assert.True(UiInputFocus.IsBlocking);
        Assert.Equal(new[] { "Title", "Tabs", "Body", "Footer" }, Window.Window!.Transform.Children.Select(c => c.GameObject.Name));
        Assert.Equal(new[] { "Defaults", "Spacer", "Cancel", "Apply" },
            Window.Window.Transform.Children.Single(c => c.GameObject.Name == "Footer").Children.Select(c => c.GameObject.Name));
        Assert.Equal(0, Window.Tab);
        // An index past the end is clamped to the last of the four tabs.
        Window.SelectTab(9);
        Assert.Equal(3, Window.Tab);
        Window.Close();
        Assert.False(UiInputFocus.IsBlocking);
        Assert.False(Window.Window!.ActiveSelf);
    }

    [Fact]
    public void Choices_wrap_around_and_an_unknown_frame_rate_limit_or_language_shows_the_first_option()
    {
        var service = SettingsService.GetOrCreate();
        var odd = service.Current.Clone();
        odd.FpsLimit = 75; // the file may say anything; the record in force keeps what it was handed here
        typeof(SettingsService).GetProperty("Current")!.SetValue(service, odd);
        Window.Open();
        var fps = ChoiceAfter(SettingsChoices.FpsTitle(odd.VSync));
        Assert.Equal(Loc.T("settings.fps.unlimited"), ValueOf(fps));
        // The unlisted 75 counts as the first option, so stepping back from it wraps to the last
        // one, 240, and the draft now gets a listed value.
        ButtonIn(fps.GameObject, "Prev").OnClick.Invoke();
        Assert.Equal("240", ValueOf(fps));
        Assert.Equal(240, Window.Draft!.FpsLimit);
        ButtonIn(fps.GameObject, "Next").OnClick.Invoke();
        Assert.Equal(Loc.T("settings.fps.unlimited"), ValueOf(fps));
        Assert.Equal(0, Window.Draft.FpsLimit);

        // Changed before the language tab is opened, so that its row is built from the unknown
        // code.
        Window.Draft.Language = "de";
        Window.SelectTab(3);
        var language = ChoiceAfter(Loc.T("settings.language"));
        Assert.Equal("Русский", ValueOf(language));
        ButtonIn(language.GameObject, "Prev").OnClick.Invoke();
        Assert.Equal("English", ValueOf(language));
        Assert.Equal("en", Window.Draft.Language);
    }

    [Fact]
    public void Switching_vsync_changes_the_frame_rate_title_in_the_next_frame()
    {
        Window.Open();
        bool vsync = Window.Draft!.VSync;
        var sync = ChoiceAfter(Loc.T("settings.vsync"));
        ButtonIn(sync.GameObject, "Next").OnClick.Invoke();
        Assert.Equal(!vsync, Window.Draft.VSync);
        // Right after the click the old title is still shown although the draft has changed; the
        // rows catch up in the next frame.
        Assert.Contains(SettingsChoices.FpsTitle(vsync), Texts());
        Frame();
        Assert.Contains(SettingsChoices.FpsTitle(!vsync), Texts());
        Assert.DoesNotContain(SettingsChoices.FpsTitle(vsync), Texts());
    }

    [Fact]
    public void Interface_scale_and_field_of_view_are_rounded_as_stored_and_apply_saves_them()
    {
        EnterWorld();
        Window.Open();
        Window.SelectTab(3);
        var scale = Content.GetComponentsInChildren<Slider>().First();
        scale.Value = 1.2374f;
        Assert.Equal(1.25f, Window.Draft!.UiScale);
        // The label shows the slider's own position, 123.74 percent rounded to 124, while the
        // draft already holds the stored step of 1.25.
        Assert.Contains(Loc.T("settings.ui_scale") + ": 124%", Texts());
        Window.SelectTab(2);
        // Taken by position, as the second slider of this tab, so reordering the sliders would
        // make the test move another setting.
        var fov = Content.GetComponentsInChildren<Slider>()[1];
        fov.Value = 72.5f;
        Assert.Equal(72f, Window.Draft.FieldOfView);
        Click(Window.Window!, "Apply");
        Assert.False(Window.IsOpen);
        Assert.Equal(1.25f, SettingsService.GetOrCreate().Current.UiScale);
        Assert.Equal(1.25f, Saved().UiScale);
        Assert.Equal(72f, Saved().FieldOfView);
    }

    [Fact]
    public void Defaults_reset_only_the_working_copy()
    {
        var service = SettingsService.GetOrCreate();
        var edited = service.Current.Clone();
        // Both values differ from their defaults, so the reset shows in the draft, and the
        // service's copy can be told apart from it.
        edited.MasterVolume = 0.3f;
        edited.Blood = false;
        service.Apply(edited);
        Window.Open();
        Click(Window.Window!, "Defaults");
        Assert.Equal(1f, Window.Draft!.MasterVolume);
        Assert.True(Window.Draft.Blood);
        Assert.Equal(0.3f, service.Current.MasterVolume);
        Click(Window.Window!, "Cancel");
        // The file still has the 0.3 written by the earlier Apply: neither Defaults nor Cancel
        // saved anything.
        Assert.Equal(0.3f, Saved().MasterVolume);
    }

    /// <summary>The jump key that an override text gives a fresh copy of the avatar's keys.</summary>
    private static string JumpKeyOf(string overrides)
    {
        var asset = PlayerInputActions.Create();
        asset.LoadBindingOverridesFromJson(overrides);
        return KeyNames.Label(asset.FindAction("Player/Jump"), "Jump");
    }

    /// <summary>
    /// Rebinds one key as a player would: press the row's button, see it waiting, then press the
    /// new key. The window must be open.
    /// </summary>
    private void Rebind(PlayerInputReader reader, string labelKey, Key key)
    {
        Window.SelectTab(2);
        var row = Window.Content!.Transform.Children.Single(c => c.GameObject.Name == "Key_" + labelKey).GameObject;
        ButtonIn(row, "Rebind").OnClick.Invoke();
        Assert.True(Window.IsRebinding);
        // Fetched again after the click, so the check also holds if the click rebuilt the rows.
        row = Window.Content.Transform.Children.Single(c => c.GameObject.Name == "Key_" + labelKey).GameObject;
        Assert.Equal(Loc.T("settings.keys.waiting"), ButtonIn(row, "Rebind").GetComponentInChildren<TextLabel>()!.Text);
        InputSystem.QueueKeyboardState(new KeyboardState(key));
        // Bounded to 50 frames, so a rebinding that never ends fails the assertion below instead
        // of hanging the test.
        for (int i = 0; i < 50 && Window.IsRebinding; i++) Frame();
        Assert.False(Window.IsRebinding);
        // Releases the key, so that a later call with the same key is a new press.
        InputSystem.QueueKeyboardState(KeyboardState.Empty);
        Frame();
    }

    [Fact]
    public void A_rebinding_acts_at_once_cancel_restores_the_saved_keys_and_apply_saves_the_new_ones()
    {
        var reader = EnterWorld();
        Window.Open();
        Rebind(reader, "key.jump", Key.K);
        Assert.Equal("K", reader.GetBindingLabel("Jump"));
        // The draft's override text is tested by loading it into separate actions, which shows
        // that it carries the new key by itself, without help from the live bindings.
        Assert.Equal("K", JumpKeyOf(Window.Draft!.BindingOverrides));
        var row = Window.Content!.Transform.Children.Single(c => c.GameObject.Name == "Key_key.jump").GameObject;
        Assert.Equal("K", ButtonIn(row, "Rebind").GetComponentInChildren<TextLabel>()!.Text);
        Click(Window.Window!, "Cancel");
        // The live key had already changed, so Cancel has to put the saved binding back, not
        // merely discard the draft.
        Assert.Equal(Loc.T("key.name.space"), reader.GetBindingLabel("Jump"));
        Assert.Equal(string.Empty, SettingsService.GetOrCreate().Current.BindingOverrides);

        Window.Open();
        Rebind(reader, "key.jump", Key.K);
        Click(Window.Window!, "Apply");
        Assert.Equal("K", reader.GetBindingLabel("Jump"));
        Assert.Equal("K", JumpKeyOf(Saved().BindingOverrides));

        // Default keys drop the overrides from the live keys and from the working copy.
        Window.Open();
        Window.SelectTab(2);
        Click(Content, "KeysDefaults");
        Assert.Equal(Loc.T("key.name.space"), reader.GetBindingLabel("Jump"));
        Assert.Equal(string.Empty, Window.Draft!.BindingOverrides);
    }

    [Fact]
    public void Player_rows_act_without_apply_a_muted_slider_changes_nothing_and_names_are_shown_as_text()
    {
        var session = new PlayerSession();
        session.Set(1, "Айдар", true);
        // The name contains markup on purpose: shown unescaped, it would colour the text instead
        // of appearing as typed.
        session.Set(2, "<color=red>Болат</color>", false);
        ServiceLocator.Register(session);
        Window.Open();
        Window.SelectTab(1);
        Assert.Contains(Loc.T("voice.no_steam"), Texts());
        Assert.Contains(Loc.T("settings.voice.players"), Texts());
        // The player registered with true gets no volume row, while the other one does.
        Assert.DoesNotContain(Window.Content!.Transform.Children, c => c.GameObject.Name == "Player_1");
        var row = Window.Content.Transform.Children.Single(c => c.GameObject.Name == "Player_2").GameObject;
        Assert.Equal(Zelvaran.Engine.Text.RichText.Escape("<color=red>Болат</color>"),
            row.GetComponentsInChildren<TextLabel>().Single(t => t.GameObject.Name == "Name").Text);
        // Guards the check above, which would also pass if Escape returned its input unchanged.
        Assert.NotEqual("<color=red>Болат</color>", row.GetComponentsInChildren<TextLabel>().Single(t => t.GameObject.Name == "Name").Text);

        var roster = VoiceRoster.GetOrCreate();
        var slider = row.GetComponentsInChildren<Slider>().Single();
        slider.Value = 1.5f;
        Assert.Equal(1.5f, roster.VolumeOf(2));
        ButtonIn(row, "Mute").OnClick.Invoke();
        Assert.True(roster.IsMuted(2));
        // Muting reports a volume of 0 but keeps the chosen 1.5 underneath, ready for unmuting.
        Assert.Equal(0f, roster.VolumeOf(2));
        // Moved while muted, so the roster must ignore it: after unmuting the volume is 1.5, not
        // 0.4.
        slider.Value = 0.4f;
        ButtonIn(row, "Mute").OnClick.Invoke();
        Assert.False(roster.IsMuted(2));
        Assert.Equal(1.5f, roster.VolumeOf(2));
        Click(Window.Window!, "Cancel");
        // The roster isn't part of the draft, so Cancel leaves the volume as the slider set it.
        Assert.Equal(1.5f, roster.VolumeOf(2));
    }
}
