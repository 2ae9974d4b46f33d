/*
 * Drives the in-game pause window. The pause key reaches OnPausePressed through the reader that
 * Listen follows, and PauseMenuRules picks whether to ignore it, cancel the settings or toggle.
 * Toggle only sets IsOpen and takes the input focus; Update then builds or shows the window, and
 * hides it while the settings are open. Close and OnDisable give the focus back, so opening must
 * stay paired with them. The window is built on first showing and rebuilt after a language change,
 * while the report line lives in _report and outlasts it.
 */
using System.Collections;
using Zelvaran.Activities;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.UI;
using Zelvaran.Player;
using Zelvaran.UiKit;

namespace Zelvaran.UI;

/// <summary>The in-game window behind the pause key: resume, settings, unstuck, bug report, leave to the menu,
/// quit. Registered as the pause menu, so the camera leaves the pause key and the cursor to it.</summary>
public sealed class PauseMenu : Component, IPauseMenu
{
    public const float WindowWidth = 560f;
    public const float UnstuckWaitSeconds = 5f;
    public const float BackdropAlpha = 0.6f;
    public const string LogPrefix = "[Pause] ";
    public const string ReportLogPrefix = "[BugReport] ";

    private SettingsWindow? _settings;
    private PlayerInputReader? _reader;
    private GameObject? _backdrop;
    private GameObject? _window;
    private Button? _unstuck;
    private TextLabel? _status;
    // The report line is kept as its text key and argument, so that it reads in the language of the moment.
    private (string Key, string Argument)? _report;
    /// <summary>
    /// Last value written to the button's Interactable, so Update writes it only when it changes.
    /// </summary>
    private bool _unstuckShown = true;
    private readonly LanguageWatch _language = new();

    public bool IsOpen { get; private set; }

    public bool IsWindowShown => IsAlive(_window) && _window.ActiveSelf;

    public string? ReportStatus => _report is { } report ? Loc.T(report.Key, report.Argument) : null;

    public GameObject? Window => IsAlive(_window) ? _window : null;

    public Button? UnstuckButton => IsAlive(_unstuck) ? _unstuck : null;

    /// <summary>Writes the bug report and gives its path (the report itself; tests put a failing one here).</summary>
    public Func<string> SaveReport { get; set; } = BugReport.Save;

    /// <summary>Shows the report's folder; false when it could not.</summary>
    public Func<string, bool> RevealReport { get; set; } = BugReport.Reveal;

    /// <summary>
    /// Null is allowed: the settings then count as closed and the Settings button does nothing.
    /// </summary>
    public void Init(SettingsWindow? settings) => _settings = settings;

    public SettingsWindow? Settings => _settings;

    public void Toggle()
    {
        if (IsOpen)
        {
            Close();
            return;
        }
        IsOpen = true;
        UiInputFocus.GetOrCreate().Acquire(this);
    }

    public void Close()
    {
        IsOpen = false;
        UiInputFocus.GetOrCreate().Release(this);
        ShowWindow(false);
    }

    /// <summary>Leaves the world for the main menu: the last session is marked left first, so that nothing
    /// offers to reconnect to a session the player ended himself.</summary>
    public static void LeaveToMenu()
    {
        LastSessionStore.MarkLeft();
        if (ServiceLocator.TryGet<INetworkService>(out var net) && net.Mode != NetworkMode.Offline) net.Stop();
        SceneManager.LoadScene(SceneNames.MainMenu);
    }

    protected override void OnEnable()
    {
        _language.Listen(true);
        // The menu registered first stays; OnDisable removes the entry only if it is this one, so
        // a second menu does not unregister the first.
        if (!ServiceLocator.TryGet<IPauseMenu>(out _)) ServiceLocator.Register<IPauseMenu>(this);
    }

    protected override void OnDisable()
    {
        _language.Listen(false);
        Listen(null);
        // An open menu must release the focus here, or it would go on holding it while disabled.
        if (IsOpen)
        {
            IsOpen = false;
            UiInputFocus.GetOrCreate().Release(this);
        }
        ShowWindow(false);
        if (ServiceLocator.TryGet<IPauseMenu>(out var registered) && ReferenceEquals(registered, this))
            ServiceLocator.Unregister<IPauseMenu>();
    }

    protected override void OnDestroy() => DestroyWindow();

    /// <summary>
    /// _unstuck and _status keep their old references; the IsAlive checks at their uses cover the
    /// time until Build replaces them.
    /// </summary>
    private void DestroyWindow()
    {
        if (IsAlive(_backdrop)) _backdrop.Destroy();
        if (IsAlive(_window)) _window.Destroy();
        _backdrop = null;
        _window = null;
    }

    protected override void Update()
    {
        ServiceLocator.TryGet<PlayerInputReader>(out var reader);
        if (reader != null && !IsAlive(reader)) reader = null;
        // A new avatar brings a new reader, and a lost one gives null, which closes an open menu
        // just below.
        if (!ReferenceEquals(reader, _reader)) Listen(reader);

        bool settingsOpen = IsAlive(_settings) && _settings.IsOpen;
        if (IsOpen && _reader == null) Close();
        // While the settings window is open IsOpen stays true and the pause window is only hidden,
        // so it returns once the settings close.
        if (IsOpen && !settingsOpen)
        {
            bool show = PauseMenuRules.ShowWindow(IsOpen, settingsOpen, SceneManager.ActiveScene.Name);
            ShowWindow(show);
            if (show && IsAlive(_unstuck))
            {
                bool can = CanUnstuck(out _);
                if (can != _unstuckShown)
                {
                    _unstuckShown = can;
                    _unstuck.Interactable = can;
                }
            }
            return;
        }
        ShowWindow(false);
    }

    private void Listen(PlayerInputReader? reader)
    {
        // The old handler is removed before the new one is added, so a repeated call with the same
        // reader does not subscribe twice. Null just detaches.
        if (_reader != null && IsAlive(_reader)) _reader.PausePressed -= OnPausePressed;
        _reader = reader;
        if (_reader != null) _reader.PausePressed += OnPausePressed;
    }

    private void OnPausePressed()
    {
        bool chatOwns = GetComponent<ChatView>() is { } chat && chat.OwnsEscape;
        bool settingsOpen = IsAlive(_settings) && _settings.IsOpen;
        switch (PauseMenuRules.OnPauseKey(UiInputFocus.IsEscapeHeld, chatOwns, settingsOpen))
        {
            case PauseKeyRule.CancelSettings:
                // The bindings are restored before the window closes. IsOpen is untouched, so a
                // menu opened before the settings comes back.
                SettingsWindow.RestoreSavedBindings();
                _settings!.Close();
                break;
            case PauseKeyRule.Toggle:
                Toggle();
                break;
        }
    }

    /// <summary>
    /// Looks for the NetworkPlayer on the reader's own object. The player may be set even when the
    /// result is false, so callers go by the result.
    /// </summary>
    private bool CanUnstuck(out NetworkPlayer? player)
    {
        player = IsAlive(_reader) ? _reader.GetComponent<NetworkPlayer>() : null;
        return player != null && player.CanReturnToSpawn;
    }

    // ---------------------------------------------------------------- window

    private void ShowWindow(bool shown)
    {
        // Texts written in another language are written anew before the window shows again.
        if (shown && IsAlive(_window) && _language.TakeChanged()) DestroyWindow();
        if (shown && !IsAlive(_window)) Build();
        // Update calls this repeatedly; going on only when the state changes keeps the status from
        // being refreshed each time. Hiding a window that was not built does nothing.
        if (!IsAlive(_window) || _window.ActiveSelf == shown) return;
        _backdrop!.SetActive(shown);
        _window.SetActive(shown);
        if (shown) RefreshStatus();
    }

    private void Build()
    {
        _backdrop = WindowParts.Backdrop("PauseBackdrop", BackdropAlpha);
        var panel = WindowParts.Card("Pause", WindowWidth, new RectOffset(32, 32, 26, 26), 12f);
        _window = panel.GameObject;

        WindowParts.Title(panel, 36f, TextAnchor.MiddleCenter, Loc.T("pause.title"));
        UiBuilder.Primary(UiBuilder.Button(panel, "Resume", Loc.T("pause.resume"), Close), true);
        UiBuilder.Button(panel, "Settings", Loc.T("pause.settings"), OpenSettings);
        _unstuck = UiBuilder.Button(panel, "Unstuck", Loc.T("pause.unstuck"), Unstuck);
        // Starts over with the new button: Update disables it in the same pass if the player
        // cannot return to spawn.
        _unstuckShown = true;
        UiBuilder.Button(panel, "Report", Loc.T("pause.report"), SaveBugReport);
        _status = UiBuilder.Label(panel, "ReportStatus", 19.8f, TextAnchor.MiddleCenter);
        _status.Color = UiTheme.TextDim;
        _status.GameObject.AddComponent<LayoutElement>().MinHeight = 0f;
        // Closing first releases the focus before the scene changes.
        UiBuilder.Button(panel, "Menu", Loc.T("pause.menu"), () =>
        {
            Close();
            LeaveToMenu();
        });
        UiBuilder.Button(panel, "Quit", Loc.T("pause.quit"), () => Application.Quit());

        // Must start hidden: ShowWindow returns early when ActiveSelf already matches, so an
        // active window would skip RefreshStatus and its report line would stay unfilled.
        _backdrop.SetActive(false);
        _window.SetActive(false);
    }

    private void RefreshStatus()
    {
        // A report can be saved with no window built; the text is then filled in when ShowWindow
        // next shows one.
        if (!IsAlive(_status)) return;
        string text = ReportStatus ?? string.Empty;
        _status.Text = text;
        _status.GameObject.SetActive(text.Length > 0);
    }

    private void OpenSettings()
    {
        if (IsAlive(_settings)) _settings.Open();
    }

    // ---------------------------------------------------------------- unstuck

    public void Unstuck()
    {
        // Asked again because the button's state dates from the last Update and this method is
        // public.
        if (!CanUnstuck(out var player)) return;
        Close();
        StartRoutine(UnstuckRoutine(player!));
    }

    /// <summary>
    /// A destroyed runner counts as having let go, so it does not hold up the wait.
    /// </summary>
    private static bool Holds(ActivityRunner runner) => IsAlive(runner) && runner.IsLocalParticipant;

    /// <summary>Leaves every activity first; only once the server has let the player go is he moved, so that no
    /// activity keeps a participant who stands at a spawn point.</summary>
    private static IEnumerator UnstuckRoutine(NetworkPlayer player)
    {
        var kept = new List<ActivityRunner>();
        foreach (var runner in ActivityRunner.All)
        {
            if (!Holds(runner)) continue;
            runner.RequestLeave();
            kept.Add(runner);
        }
        // Unscaled time, so the 5 s run on whatever the time scale. With no activity held the loop
        // is skipped and the return is requested at once.
        float deadline = Time.UnscaledTime + UnstuckWaitSeconds;
        while (kept.Exists(Holds) && Time.UnscaledTime < deadline) yield return null;
        // A fresh check decides, not the clock: a runner that lets go on the last frame does not
        // block the return, while one still holding cancels it.
        var holding = kept.FindAll(Holds);
        if (holding.Count > 0)
        {
            Log.Warning(LogPrefix + "возврат к точке появления отменён: за " + UnstuckWaitSeconds.ToString("0", System.Globalization.CultureInfo.InvariantCulture)
                        + " с не отпустили занятия: " + string.Join(", ", holding.Select(r => r.ActivityId)) + ".");
            yield break;
        }
        // The player may have been destroyed during the wait.
        if (IsAlive(player)) player.RequestReturnToSpawn();
    }

    // ---------------------------------------------------------------- bug report

    public void SaveBugReport()
    {
        string path;
        try
        {
            path = SaveReport();
        }
        catch (Exception ex)
        {
            _report = ("pause.report.fail", ex.GetType().Name);
            Log.Warning(ReportLogPrefix + ex);
            RefreshStatus();
            return;
        }
        // The report exists once it is written; a folder that cannot be shown does not undo that.
        _report = ("pause.report.done", Path.GetFileName(path));
        bool shown;
        try
        {
            shown = RevealReport(path);
        }
        catch (Exception ex)
        {
            Log.Warning(ReportLogPrefix + "папка отчёта не открылась (" + ex.Message + ").");
            // The failure is already logged here, so true keeps the warning below from repeating
            // it.
            shown = true;
        }
        if (!shown) Log.Warning(ReportLogPrefix + "папка отчёта не открылась: " + Path.GetDirectoryName(path) + ".");
        RefreshStatus();
    }
}
