/*
 * Runs the case screen frame by frame and turns the local player's keys into requests on the
 * activity. Configure supplies the activity and runner; Update then tracks arrival, closes a
 * journal that may no longer be open, reads keys, settles the vote's input focus and lets Refresh
 * push texts from ShamanHudTexts into the ShamanHudView. The arrival fields time both the curtain
 * and the intro. The journal and the vote take UiInputFocus under different owners, and OnDisable
 * and OnDestroy give both back.
 */
using System.Numerics;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Input;
using Zelvaran.UiKit;

namespace Zelvaran.Activities.Shamans;

/// <summary>The local investigator's screen: the journal panel that opens into a window (J), the possessed player's
/// hint and fake evidence (K), the case intro and toasts, the three pocket slots (1–3) with tea (Q) and the horror
/// tools (F), the curtain over the trip to the location and the vote window. Shown only to a local participant of a
/// running case or its results, so a dedicated server never builds it.</summary>
public sealed class ShamanHud : Component
{
    public const float Width = ShamanHudView.Width;
    public const float ToastSeconds = 2.5f;
    public const float DriveFadeSeconds = 1.2f;
    public const float DriveMaxSeconds = 25f;
    public const float IntroSeconds = 10f;
    public const float IntroWidth = ShamanHudView.IntroWidth;
    public const float ToastWidth = ShamanHudView.ToastWidth;
    public const float VoteWidth = ShamanHudView.VoteWidth;
    public const float ModalWidth = ShamanHudView.ModalWidth;
    public const float SlotSize = ShamanHudView.SlotSize;
    public const float SlotGap = ShamanHudView.SlotGap;
    public const int JournalOrder = ShamanHudView.JournalOrder;
    public const int PossessedOrder = ShamanHudView.PossessedOrder;
    public const int IntroOrder = ShamanHudView.IntroOrder;
    public const int ToastOrder = ShamanHudView.ToastOrder;
    public const int SlotsOrder = ShamanHudView.SlotsOrder;
    public const int SlotInfoOrder = ShamanHudView.SlotInfoOrder;
    public const float HorrorRepeatSeconds = 0.2f;

    private ShamanActivity? _activity;
    private ActivityRunner? _runner;
    private ShamanActivity? _subscribed;
    private ShamanPockets? _pockets;
    private readonly ShamanHudTexts _texts = new();
    /// <summary>
    /// Focus owner for the journal alone; the vote uses the component itself, so releasing one
    /// leaves the other's hold in place.
    /// </summary>
    private readonly object _journalOwner = new();
    private ShamanHudView? _view;
    private string? _toast;
    private float _toastUntil;
    private bool _journalOpen;
    private bool _wasRunning;
    private float _runningSince;
    /// <summary>
    /// Unscaled time of arrival; negative while the trip still lasts.
    /// </summary>
    private float _arrivedAt = -1f;
    private bool _voted;
    private bool _holdingFocus;
    private float _horrorInputNext;

    /// <summary>
    /// May be called again with another activity: the old toast subscription goes first and the
    /// cached pockets are dropped, since they belong to the old activity. While disabled it does
    /// not subscribe, because OnEnable will.
    /// </summary>
    public void Configure(ShamanActivity? activity, ActivityRunner? runner)
    {
        Unsubscribe();
        _activity = activity;
        _runner = runner;
        _pockets = null;
        _texts.Source = activity;
        if (Enabled && GameObject.ActiveInHierarchy) Subscribe();
    }

    /// <summary>The horror mode's use request and charges; nothing is sent and no tool has charges without it.</summary>
    public IShamanHorrorControls? HorrorControls { get; set; }

    public ShamanHudTexts Texts => _texts;

    /// <summary>
    /// Gives null once the component is destroyed, even though the field still refers to it, so
    /// callers need only a null check.
    /// </summary>
    private ShamanActivity? Activity => _activity != null && IsAlive(_activity) ? _activity : null;
    private ActivityRunner? Runner => _runner != null && IsAlive(_runner) ? _runner : null;

    public ShamanPockets? Pockets
    {
        get
        {
            // A missing or destroyed component is looked up again on each call until one is found.
            if (_pockets != null && IsAlive(_pockets)) return _pockets;
            _pockets = Activity?.GetComponent<ShamanPockets>();
            return _pockets;
        }
    }

    /// <summary>
    /// True implies that Activity and Runner are both present; Keys, TrackArrival and Refresh rely
    /// on this when they use them without a null check.
    /// </summary>
    public bool Visible => Activity is { } a && Runner is { IsNetworkSpawned: true } r && a.IsNetworkSpawned && r.IsLocalParticipant &&
                           r.State is ActivityState.Running or ActivityState.Results;

    private bool Running => Runner is { State: ActivityState.Running };
    private bool Voting => Activity is { IsVoting: true };

    public bool IsJournalShown => _view != null && _view.Journal.IsShown;
    public string JournalText => IsJournalShown ? _view!.Journal.Text : string.Empty;
    /// <summary>
    /// Needs the window on screen as well as the flag, so ToggleJournal alone does not make it true
    /// before Refresh has run.
    /// </summary>
    public bool IsJournalOpen => _journalOpen && _view != null && _view.JournalWindow.IsShown;
    public string JournalWindowText => IsJournalOpen ? _view!.JournalWindow.Text : string.Empty;
    public bool IsVoteShown => _view != null && _view.Vote.IsShown;
    public bool IsCurtainShown => _view != null && _view.Curtain.IsShown;
    public bool AreSlotsShown => _view != null && _view.Slots.GameObject.ActiveSelf;
    public bool IsIntroShown => _view != null && _view.Intro.IsShown;
    public bool IsPossessedHintShown => _view != null && _view.Possessed.IsShown;
    public string ToastText => _view != null && _view.Toast.IsShown ? _view.Toast.Text : string.Empty;
    public ShamanHudView? View => _view;
    public bool HoldsVoteFocus => _holdingFocus;

    // ---------------------------------------------------------------- lifecycle

    protected override void OnEnable() => Subscribe();

    /// <summary>
    /// The view is only hidden here, so enabling again reuses it; OnDestroy is what destroys it.
    /// </summary>
    protected override void OnDisable()
    {
        Unsubscribe();
        ReleaseVoteFocus();
        CloseJournal();
        _view?.HideAll();
    }

    protected override void OnDestroy()
    {
        Unsubscribe();
        ReleaseVoteFocus();
        CloseJournal();
        _view?.Destroy();
        _view = null;
    }

    private void Subscribe()
    {
        var a = Activity;
        // Holds at most one subscription and remembers which activity it is on, as Configure and
        // OnEnable can both get here.
        if (_subscribed != null || a == null) return;
        _subscribed = a;
        a.Toast += OnToast;
    }

    private void Unsubscribe()
    {
        if (_subscribed == null) return;
        // Uses the remembered activity, not the property, which would give null for a destroyed
        // one.
        _subscribed.Toast -= OnToast;
        _subscribed = null;
    }

    private void OnToast(string key)
    {
        // A newer toast replaces the current one and restarts the 2.5 seconds. The text is
        // localized on arrival, so a later language change does not touch it.
        _toast = Loc.T(key);
        _toastUntil = Time.UnscaledTime + ToastSeconds;
    }

    // ---------------------------------------------------------------- journal window

    public void ToggleJournal()
    {
        if (_journalOpen)
        {
            CloseJournal();
            return;
        }
        // Closing is possible at any time, opening only in a visible, running case with no vote
        // going on.
        if (!Visible || !Running || Voting) return;
        _journalOpen = true;
        UiInputFocus.GetOrCreate().Acquire(_journalOwner);
        UiInputFocus.HoldEscape(_journalOwner);
    }

    public void CloseJournal()
    {
        if (!_journalOpen) return;
        _journalOpen = false;
        // Looks the service up without creating it, so closing during teardown does not bring a
        // new one to life.
        if (ServiceLocator.TryGet<UiInputFocus>(out var focus)) focus.Release(_journalOwner);
        UiInputFocus.ReleaseEscape(_journalOwner);
    }

    // ---------------------------------------------------------------- frames

    protected override void Update()
    {
        bool visible = Visible;
        // Comes before Refresh, which reads the arrival time for the curtain and intro in the same
        // frame.
        TrackArrival(visible);
        if (_journalOpen && (!visible || !Running || Voting)) CloseJournal();
        if (InputSystem.KeyboardPresent && visible) Keys();
        // After the local vote is cast the focus stays released, although the voting itself may go
        // on.
        if (visible && Voting && !_voted) AcquireVoteFocus();
        else ReleaseVoteFocus();
        // Cleared once voting ends, so the next vote opens its window again.
        if (!Voting) _voted = false;
        Refresh(visible);
    }

    private void Keys()
    {
        // J must get through while the journal is open even if input is blocked, since the journal
        // itself holds the focus.
        if (InputSystem.GetKeyDown(Key.J) && (_journalOpen || !UiInputFocus.IsBlocking)) ToggleJournal();
        else if (InputSystem.GetKeyDown(Key.Escape) && _journalOpen) CloseJournal();
        if (UiInputFocus.IsBlocking) return;

        var activity = Activity!;
        if (InputSystem.GetKeyDown(Key.K) && activity.CanPlantFake) activity.RequestPlantFake();
        var pockets = Pockets;
        // Planting fake evidence above depends only on CanPlantFake; everything below needs
        // pockets and a running case.
        if (pockets == null || !Running) return;
        if (InputSystem.GetKeyDown(Key.Digit1) || InputSystem.GetKeyDown(Key.Numpad1)) pockets.SelectSlot(0);
        else if (InputSystem.GetKeyDown(Key.Digit2) || InputSystem.GetKeyDown(Key.Numpad2)) pockets.SelectSlot(1);
        else if (InputSystem.GetKeyDown(Key.Digit3) || InputSystem.GetKeyDown(Key.Numpad3)) pockets.SelectSlot(2);
        if (activity.HorrorActive)
        {
            bool down = InputSystem.GetKeyDown(Key.F), up = InputSystem.GetKeyUp(Key.F), held = InputSystem.GetKey(Key.F);
            float now = Time.UnscaledTime;
            // Press and release are sent at once, holding only every 0.2 s. A press at 10.0 sets
            // the next time to 10.2: a frame at 10.1 sends nothing, the first at or after 10.2
            // sends again, and a release at 10.25 goes out without waiting.
            if (down || up || (held && now >= _horrorInputNext))
            {
                HorrorControls?.RequestHorrorUse(down, held);
                _horrorInputNext = now + HorrorRepeatSeconds;
            }
        }
        // Tea needs the thermos in the selected slot, not merely in a pocket.
        if (InputSystem.GetKeyDown(Key.Q) && pockets.SlotItem(pockets.Selected) is { ItemId: ShamanProp.ThermosItem })
            activity.RequestDrinkTea();
    }

    /// <summary>A Running period starts behind the curtain; the local avatar's reaching the location (or 25 s) lifts it.</summary>
    private void TrackArrival(bool visible)
    {
        if (!visible || !Running)
        {
            // Leaving the running state arms the next period; the old arrival time may stay,
            // because its readers check this flag first.
            _wasRunning = false;
            return;
        }
        float now = Time.UnscaledTime;
        if (!_wasRunning)
        {
            _wasRunning = true;
            _runningSince = now;
            _arrivedAt = -1f;
        }
        // Arrival is latched: walking away from the location later does not bring the curtain
        // back.
        if (_arrivedAt >= 0f) return;
        // The avatar is taken as the first object of the local connection. While there is none the
        // wait goes on, until the time limit ends it.
        var avatar = Runner!.NetworkManager?.Client.Connection?.FirstObject;
        bool there = avatar != null && IsAlive(avatar) && Activity!.AtLocation(avatar.Transform.Position);
        if (there || now - _runningSince > DriveMaxSeconds) _arrivedAt = now;
    }

    private void AcquireVoteFocus()
    {
        // Update calls this every frame of an open vote, so the flag keeps it to one acquisition
        // per hold.
        if (_holdingFocus) return;
        UiInputFocus.GetOrCreate().Acquire(this);
        _holdingFocus = true;
    }

    private void ReleaseVoteFocus()
    {
        if (!_holdingFocus) return;
        if (ServiceLocator.TryGet<UiInputFocus>(out var focus)) focus.Release(this);
        _holdingFocus = false;
    }

    // ---------------------------------------------------------------- the view

    private void Refresh(bool visible)
    {
        if (!visible)
        {
            _view?.HideAll();
            return;
        }
        // Built on the first visible frame and kept from then on.
        var view = _view ??= new ShamanHudView(UiCanvas.GetOrCreate());
        var activity = Activity!;
        bool running = Running, voting = Voting;
        float now = Time.UnscaledTime;

        // The running panel reuses its text while its inputs stay the same; the results are
        // composed anew each frame.
        view.Journal.Show(running ? _texts.JournalPanel() : _texts.BuildResults(), 0f);
        if (_journalOpen)
        {
            if (!view.Backdrop.GameObject.ActiveSelf) view.Backdrop.GameObject.SetActive(true);
            view.JournalWindow.Show(_texts.BuildJournal(true), 0f);
        }
        else
        {
            if (view.Backdrop.GameObject.ActiveSelf) view.Backdrop.GameObject.SetActive(false);
            view.JournalWindow.Hide();
        }

        // Steps aside during a vote, as the pocket slots do.
        if (activity.IsLocalPossessed && running && !voting)
            view.Possessed.Show(Loc.T(activity.CanPlantFake ? "shaman.possessed.hint" : "shaman.possessed.used"), 0f);
        else view.Possessed.Hide();

        RefreshVote(view);
        RefreshIntro(view, now);

        if (_toast != null && now < _toastUntil) view.Toast.Show(_toast, 0f);
        else view.Toast.Hide();

        RefreshSlots(view, running && !voting);
        RefreshCurtain(view, now);
    }

    private void RefreshVote(ShamanHudView view)
    {
        var activity = Activity!;
        var runner = Runner!;
        if (!activity.IsVoting || _voted)
        {
            view.Vote.Hide();
            return;
        }
        // Rounds up, so 0.2 s left still shows 1; a negative or non-finite time shows 0.
        int seconds = (int)MathF.Ceiling(Math.Max(0f, float.IsFinite(activity.VoteLeft) ? activity.VoteLeft : 0f));
        view.Vote.Show(runner.Participants, runner.LocalClientId, _texts.NameOf, Vote, Loc.T("shaman.vote.title", seconds));
    }

    private void Vote(int suspect)
    {
        var activity = Activity;
        // The vote may have ended, or the activity gone, since the window was drawn, so the state
        // is checked again before sending.
        if (activity == null || _voted || !activity.IsVoting) return;
        activity.RequestVote(suspect);
        // Set before RefreshVote, which reads it and so hides the window in this call, not a frame
        // later.
        _voted = true;
        if (_view != null) RefreshVote(_view);
        ReleaseVoteFocus();
    }

    private void RefreshIntro(ShamanHudView view, float now)
    {
        // The ten seconds count from arrival, so the intro starts together with the curtain's
        // fade.
        if (!_wasRunning || _arrivedAt < 0f || now - _arrivedAt >= IntroSeconds)
        {
            view.Intro.Hide();
            return;
        }
        var activity = Activity!;
        var c = activity.CurrentCase;
        string text;
        // The horror mode has an intro even without a case, then lacking only the title; otherwise
        // a case with intro text is required.
        if (activity.HorrorActive)
            text = (c != null ? "<b>" + Loc.T("shaman.intro.title", c.Title ?? string.Empty) + "</b>\n" : string.Empty) + Loc.T("shaman.horror.intro");
        else if (c != null && !string.IsNullOrEmpty(c.Intro))
            text = "<b>" + Loc.T("shaman.intro.title", c.Title ?? string.Empty) + "</b>\n" + c.Intro + "\n<size=14>" + Loc.T("shaman.intro.hint") + "</size>";
        else
        {
            view.Intro.Hide();
            return;
        }
        view.Intro.Show(text, 0f);
    }

    private void RefreshSlots(ShamanHudView view, bool shown)
    {
        var pockets = Pockets;
        if (pockets == null || !shown)
        {
            if (view.Slots.GameObject.ActiveSelf) view.Slots.GameObject.SetActive(false);
            view.SlotInfo.Hide();
            return;
        }
        if (!view.Slots.GameObject.ActiveSelf) view.Slots.GameObject.SetActive(true);
        int selected = pockets.Selected;
        for (int i = 0; i < ShamanPockets.Slots; i++) view.StyleSlot(i, i == selected, _texts.SlotLabelFor(i, pockets.SlotItem(i)));
        var activity = Activity!;
        // Null in the horror mode or when the activity has no sanity component, which makes the
        // panel leave the sanity line out.
        float? sanity = !activity.HorrorActive && activity.GetComponent<ShamanSanity>() is { } s ? s.Local : null;
        view.SlotInfo.Show(_texts.SlotInfoFor(pockets.SlotItem(selected), sanity, HorrorControls), 0f);
    }

    private void RefreshCurtain(ShamanHudView view, float now)
    {
        if (!_wasRunning)
        {
            view.Curtain.Hide();
            return;
        }
        // Opaque during the trip, then linear over 1.2 s: 0.3 s after arrival gives 0.75, 0.6 s
        // gives 0.5, and from 1.2 s on the curtain is hidden.
        float alpha = _arrivedAt < 0f ? 1f : 1f - (now - _arrivedAt) / DriveFadeSeconds;
        if (alpha <= 0f)
        {
            view.Curtain.Hide();
            return;
        }
        view.Curtain.Show(Loc.T(Activity!.HorrorEnabled ? "shaman.hud.driving_horror" : "shaman.hud.driving"), alpha);
    }
}
