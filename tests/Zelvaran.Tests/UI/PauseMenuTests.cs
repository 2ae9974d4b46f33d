/*
 * Tests the pause menu together with the windows it shares the screen with: settings, the phone
 * and the main menu's buttons. The central question is who gets an Escape press: a window holding
 * it, the open settings, or the pause menu itself. The menu being open and its window being shown
 * are separate states, because the window steps aside for the settings while the menu stays open.
 * Other tests cover the bug report, the return to the spawn point, the switch of language, and the
 * cursor lock, which the camera gives up while the menu has the focus. Reports are saved and
 * revealed through replaceable delegates, so failures can be provoked without a real disk or file
 * browser.
 */
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Input;
using Zelvaran.Engine.UI;
using Zelvaran.Player;
using Zelvaran.UI;

namespace Zelvaran.Tests.UI;

public class PauseMenuTests : MenuTest
{
    private PauseMenu Pause => Menu<PauseMenu>();
    private SettingsWindow Settings => Menu<SettingsWindow>();

    [Fact]
    public void Escape_opens_the_window_in_the_world_and_closes_it_again()
    {
        EnterWorld();
        Press(Key.Escape);
        Assert.True(Pause.IsOpen);
        Assert.True(Pause.IsWindowShown);
        Assert.True(UiInputFocus.IsBlocking);
        // The order of the children is checked too, so a new button has to be added to this list
        // at its place.
        Assert.Equal(new[] { "Title", "Resume", "Settings", "Unstuck", "Report", "ReportStatus", "Menu", "Quit" },
            Pause.Window!.Transform.Children.Select(c => c.GameObject.Name));
        // The report line shows nothing until a report was tried.
        Assert.False(Pause.Window.Transform.Children.Single(c => c.GameObject.Name == "ReportStatus").GameObject.ActiveSelf);
        Press(Key.Escape);
        Assert.False(Pause.IsOpen);
        Assert.False(Pause.IsWindowShown);
        Assert.False(UiInputFocus.IsBlocking);
    }

    [Fact]
    public void The_escape_that_closes_the_phone_does_not_also_open_the_pause_menu()
    {
        EnterWorld();
        Press(Key.Tab);
        Assert.True(Menu<MobilePhone>().IsOpen);
        // The phone holds Escape while open, so this press is used up by closing it; the next one
        // finds no holder and opens the menu.
        Press(Key.Escape);
        Assert.False(Menu<MobilePhone>().IsOpen);
        Assert.False(Pause.IsOpen);
        Press(Key.Escape);
        Assert.True(Pause.IsOpen);
    }

    [Fact]
    public void Escape_while_the_settings_window_is_open_cancels_it_and_the_pause_window_comes_back()
    {
        var reader = EnterWorld();
        Press(Key.Escape);
        Click(Pause.Window!, "Settings");
        Assert.True(Settings.IsOpen);
        // The pause window gives way to the settings in the following frame, not in the click
        // itself.
        Frame();
        Assert.False(Pause.IsWindowShown);
        // A key rebound in this opening, then the pause key.
        reader.Actions!.FindAction("Player/Jump")!.ApplyBindingOverride(
            KeyRebinder.FindKeyboardBinding(reader.Actions.FindAction("Player/Jump")!, null), "<Keyboard>/k");
        Assert.Equal("K", reader.GetBindingLabel("Jump"));
        // Cancelling has to undo the rebinding as well, although it was made on the live input
        // actions and not in the draft; the label therefore goes back from K to the space key.
        Press(Key.Escape);
        Assert.False(Settings.IsOpen);
        Assert.True(Pause.IsOpen);
        Assert.Equal(Loc.T("key.name.space"), reader.GetBindingLabel("Jump"));
        // The return takes a frame too: right after the cancel the menu counts as open, and its
        // window is checked after this step.
        Frame();
        Assert.True(Pause.IsWindowShown);
    }

    [Fact]
    public void The_window_never_shows_in_the_main_menu_and_a_menu_without_an_avatar_closes()
    {
        Load(SceneNames.MainMenu);
        // Called directly, so the menu is opened without the pause key and its rules.
        Pause.Toggle();
        Frame();
        // No avatar: the open menu closes in the next frame, and showed nothing meanwhile.
        Assert.False(Pause.IsOpen);
        Assert.False(Pause.IsWindowShown);
        Assert.False(UiInputFocus.IsBlocking);
    }

    [Fact]
    public void A_failed_save_shows_the_failure_and_a_folder_that_cannot_be_shown_does_not_undo_a_written_report()
    {
        EnterWorld();
        Press(Key.Escape);
        var status = Pause.Window!.Transform.Children.Single(c => c.GameObject.Name == "ReportStatus").GameObject;

        // The exception's type name goes into the shown line, while its full text goes to the log
        // as a warning.
        Pause.SaveReport = () => throw new IOException("disk full");
        Pause.SaveBugReport();
        Assert.Equal(Loc.T("pause.report.fail", "IOException"), Pause.ReportStatus);
        Assert.True(status.ActiveSelf);
        Assert.Contains(Logged, l => l.Kind == LogKind.Warning && l.Text.StartsWith("[BugReport] System.IO.IOException: disk full", StringComparison.Ordinal));

        // Emptied so that the checks below cannot be met by the warning of the previous case.
        Logged.Clear();
        Pause.SaveReport = () => "/data/Reports/Zelvaran-report-20261229-011500.zip";
        // Returning false reports that the folder did not open; the saved line must stay, and the
        // log names the folder rather than the file.
        Pause.RevealReport = _ => false;
        Pause.SaveBugReport();
        Assert.Equal(Loc.T("pause.report.done", "Zelvaran-report-20261229-011500.zip"), Pause.ReportStatus);
        Assert.Equal(Pause.ReportStatus, status.GetComponent<TextLabel>()!.Text);
        Assert.Contains(Logged, l => l.Kind == LogKind.Warning && l.Text == "[BugReport] папка отчёта не открылась: /data/Reports.");

        Logged.Clear();
        // A reveal that throws is treated like one that returns false: it is logged, and the
        // report still counts as saved.
        Pause.RevealReport = _ => throw new InvalidOperationException("no browser");
        Pause.SaveBugReport();
        Assert.Equal(Loc.T("pause.report.done", "Zelvaran-report-20261229-011500.zip"), Pause.ReportStatus);
        Assert.Contains(Logged, l => l.Kind == LogKind.Warning && l.Text.Contains("no browser", StringComparison.Ordinal));
        Assert.True(Pause.IsOpen); // still usable
    }

    [Fact]
    public void The_real_report_is_written_and_its_name_is_shown()
    {
        EnterWorld();
        Press(Key.Escape);
        // Only the reveal is replaced here, so no file browser starts; the saving is the real one
        // and leaves an archive in the data folder.
        Pause.RevealReport = _ => true;
        Pause.SaveBugReport();
        string[] reports = Directory.GetFiles(Path.Combine(Application.DataPath, "Reports"), "Zelvaran-report-*.zip");
        Assert.Single(reports);
        Assert.Equal(Loc.T("pause.report.done", Path.GetFileName(reports[0])), Pause.ReportStatus);
    }

    [Fact]
    public void Unstuck_outside_activities_returns_the_avatar_at_once_and_the_button_waits_out_the_cooldown()
    {
        var reader = EnterWorld();
        var player = reader.GetComponent<NetworkPlayer>()!;
        // About 57 m from the spawn marker at (0, 1, 0), so ending within 2 m of it can only come
        // from the return.
        reader.Transform.Position = new System.Numerics.Vector3(40f, 1f, 40f);
        Press(Key.Escape);
        Assert.True(Pause.UnstuckButton!.Interactable);
        Click(Pause.Window!, "Unstuck");
        Assert.False(Pause.IsOpen);
        // Gives the return a few frames to take effect; the 2 m below leaves room for the avatar
        // settling on the ground.
        Frames(3);
        Assert.True(System.Numerics.Vector3.Distance(reader.Transform.Position, new(0f, 1f, 0f)) < 2f,
            "at " + reader.Transform.Position);
        Press(Key.Escape);
        Assert.False(player.CanReturnToSpawn);
        // The button follows the avatar's own cooldown, which the first return started.
        Assert.False(Pause.UnstuckButton.Interactable);
    }

    [Fact]
    public void The_main_menu_settings_button_opens_the_settings_window_and_counts_as_busy()
    {
        Load(SceneNames.MainMenu);
        // The main menu scene registered for these tests is empty, so the form and its objects are
        // built by hand.
        var view = Zelvaran.UI.MainMenuForm.Build(new Zelvaran.Networking.NetworkConfig());
        Zelvaran.Scenes.MainMenuObjects.Build(view);
        Frames(2);
        var screen = view.GetComponent<MainMenuScreen>()!;
        var settingsButton = screen.ActionButtons.Single(b => b.GameObject.Name == "Settings");
        settingsButton.OnClick.Invoke();
        Assert.True(Settings.IsOpen);
        Frame();
        // An open settings window makes the main menu busy, which locks its buttons until the
        // window closes.
        Assert.All(screen.ActionButtons, b => Assert.False(b.Interactable));
        // No avatar in the menu: the keys cannot be rebound there.
        Settings.SelectTab(2);
        Assert.Contains(Settings.Content!.GetComponentsInChildren<TextLabel>(), t => t.Text == Loc.T("settings.keys.in_game_only"));
        Click(Settings.Window!, "Cancel");
        Frame();
        Assert.All(screen.ActionButtons, b => Assert.True(b.Interactable));
    }

    [Fact]
    public void A_language_applied_in_the_settings_window_rewrites_the_windows_texts()
    {
        EnterWorld();
        Press(Key.Escape);
        // Reads the label as it is drawn, which shows whether the widget was rewritten and not
        // just the text table.
        string Title(GameObject window) => window.Transform.Children.First(c => c.GameObject.Name == "Title").GameObject.GetComponent<TextLabel>()!.Text;
        Assert.Equal("Пауза", Title(Pause.Window!));
        Click(Pause.Window!, "Settings");
        Settings.Draft!.Language = "en";
        // Applied in the same frame in which the window opened: the pause window had no frame to hide in.
        Click(Settings.Window!, "Apply");
        Frames(2);
        Assert.True(Pause.IsWindowShown);
        Assert.Equal(Loc.T("pause.title"), Title(Pause.Window!));
        Assert.Equal("Paused", Title(Pause.Window!));
        Click(Pause.Window!, "Settings");
        Assert.Equal("Settings", Title(Settings.Window!));
        // The first Escape cancels the settings and the second closes the pause menu; without
        // both, the focus would still be held and Tab would not open the phone.
        Press(Key.Escape);
        Press(Key.Escape);
        Press(Key.Tab);
        var phone = Menu<MobilePhone>();
        Assert.Equal("Phone", phone.Panel!.Transform.Children.First(c => c.GameObject.Name == "Title").GameObject.GetComponent<TextLabel>()!.Text);
    }

    [Fact]
    public void A_report_line_shown_before_a_switch_to_english_reads_english_when_the_window_comes_back()
    {
        EnterWorld();
        Press(Key.Escape);
        Pause.SaveReport = () => "/reports/Zelvaran-report-20261229-131500.zip";
        Pause.RevealReport = _ => true;
        Pause.SaveBugReport();
        Assert.Equal("Отчёт сохранён: Zelvaran-report-20261229-131500.zip", Pause.ReportStatus);
        Click(Pause.Window!, "Settings");
        // Unlike in the test above, the pause window gets a frame to hide, so the language changes
        // while it is out of sight.
        Frame();
        Settings.Draft!.Language = "en";
        Click(Settings.Window!, "Apply");
        Frames(2);
        Assert.True(Pause.IsWindowShown);
        var status = Pause.Window!.Transform.Children.Single(c => c.GameObject.Name == "ReportStatus").GameObject;
        Assert.True(status.ActiveSelf);
        // The file name has to survive while the sentence around it changes, so keeping the
        // finished Russian line would fail here.
        Assert.Equal("Report saved: Zelvaran-report-20261229-131500.zip", status.GetComponent<TextLabel>()!.Text);
        Assert.Equal(status.GetComponent<TextLabel>()!.Text, Pause.ReportStatus);
    }

    [Fact]
    public void With_the_pause_menu_registered_the_camera_leaves_the_pause_key_to_it()
    {
        var reader = EnterWorld();
        var camera = reader.GetComponent<PlayerCamera>()!;
        // The starting point for the rest: the cursor is locked in play, so a later change shows
        // who acted on the key.
        Assert.True(camera.IsCursorLocked);
        // A window that closes itself on Escape takes this press: neither the menu nor the camera acts on it
        // (alone, the camera frees the cursor on the pause key).
        var holder = new object();
        UiInputFocus.HoldEscape(holder);
        Press(Key.Escape);
        Assert.False(Pause.IsOpen);
        Assert.True(camera.IsCursorLocked);
        UiInputFocus.ReleaseEscape(holder);
        // The menu's own focus frees the cursor while it is open, and its closing gives it back.
        Press(Key.Escape);
        Assert.True(Pause.IsOpen);
        Assert.False(camera.IsCursorLocked);
        Press(Key.Escape);
        Assert.False(Pause.IsOpen);
        Assert.True(camera.IsCursorLocked);
    }
}
