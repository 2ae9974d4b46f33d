/*
 * Runs the first-steps hint for the local player. Update checks that hints are wanted and
 * possible, measures how far the avatar moved, looks for the activity house now and then, and
 * hands distance, menu state and time to an OnboardingFlow, which decides the step. RefreshHint
 * then turns the step into text through StepText and shows or hides one HUD line. Walked metres go
 * in before Tick and the hint is refreshed after it, so a step reached in a frame is also shown in
 * it. Reaching Done saves a settings flag that keeps the flow from starting again.
 */
using System.Globalization;
using System.Numerics;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Rendering;
using Zelvaran.Engine.UI;
using Zelvaran.Player;
using Zelvaran.UiKit;

namespace Zelvaran.UI;

/// <summary>Feeds the first-steps flow each frame with the local player's walk and the activity house, shows its
/// line in the top-left corner, and remembers in the settings when the player has gone through it.</summary>
public sealed class OnboardingHints : Component
{
    public const float FindHouseEvery = 2f;
    public const float TeleportMeters = 6f;
    public const float HintWidth = 560f;
    public const int HintOrder = 100;
    public const string HintName = "OnboardingHint";

    /// <summary>
    /// With this default the house distance stays -1, so the flow goes from Move straight to Tips.
    /// </summary>
    private static readonly Func<IOnboardingHouse?> NoHouse = static () => null;

    private OnboardingFlow? _flow;
    private PlayerInputReader? _player;
    private PlayerSeat? _seat;
    /// <summary>
    /// Tells "not looked up yet" from "looked up, and this player has no PlayerSeat", so the lookup
    /// runs once per avatar.
    /// </summary>
    private bool _seatLooked;
    private Vector3 _lastPosition;
    private bool _hasLast;
    private IOnboardingHouse? _house;
    private float _nextFind;
    private UiHint? _hint;

    /// <summary>How the activity house is found in the scene; none is found until the house menu provides it.</summary>
    public Func<IOnboardingHouse?> FindHouse { get; set; } = NoHouse;

    public OnboardingFlow? Flow => _flow;

    public bool IsHintShown => IsAlive(_hint) && _hint.IsShown;

    public string HintText => IsHintShown ? _hint!.Text : string.Empty;

    public static bool InWorld
    {
        get
        {
            string scene = SceneManager.ActiveScene.Name;
            return scene == SceneNames.World || scene == SceneNames.WorldNew;
        }
    }

    protected override void Update()
    {
        var settings = SettingsService.CurrentOrNull;
        ServiceLocator.TryGet<PlayerInputReader>(out var reader);
        if (reader != null && !IsAlive(reader)) reader = null;
        if (settings == null || !settings.ShowHints || settings.OnboardingDone || !InWorld || reader == null)
        {
            Drop();
            HideHint();
            return;
        }
        if (_flow == null || !ReferenceEquals(reader, _player))
        {
            // A new avatar (a reconnect, another world) starts the steps over.
            _player = reader;
            _seat = null;
            _seatLooked = false;
            _flow = new OnboardingFlow(OnboardingStep.Move);
            // Without a previous position the first frame adds nothing, so the gap between the old
            // avatar and the new one does not count as walking.
            _hasLast = false;
        }

        var position = _player.Transform.Position;
        if (_hasLast)
        {
            // Height is left out, so a fall adds only its horizontal part. Moving 0.3 on X and 0.4
            // on Z adds 0.5 m.
            float dx = position.X - _lastPosition.X, dz = position.Z - _lastPosition.Z;
            float walked = MathF.Sqrt(dx * dx + dz * dz);
            // A longer jump between two frames is a teleport, not a walk.
            if (walked < TeleportMeters) _flow.AddWalked(walked);
        }
        // Stored after a teleport too, so the next frame measures from the landing point.
        _lastPosition = position;
        _hasLast = true;

        float now = Time.UnscaledTime;
        // An interface reference to a destroyed object is not null by itself, hence the cast to
        // EngineObject for the alive check.
        if (_house is EngineObject gone && !IsAlive(gone)) _house = null;
        if (_house == null && now >= _nextFind)
        {
            // The next search is booked before this one runs, so a search that finds nothing is
            // repeated after 2 s and not on the next frame.
            _nextFind = now + FindHouseEvery;
            _house = FindHouse();
        }
        float houseDistance = _house != null ? Vector3.Distance(position, _house.Position) : -1f;
        _flow.Tick(houseDistance, _house is { IsOpen: true }, now);

        if (_flow.Step == OnboardingStep.Done)
        {
            // Straight onto the record in force: the settings window's working copy keeps this flag on Apply.
            settings.OnboardingDone = true;
            SettingsService.GetOrCreate().Save();
            _flow = null;
        }
        RefreshHint();
    }

    protected override void OnDisable() => HideHint();

    protected override void OnDestroy()
    {
        // The hint hangs in the HUD canvas, not under this component's object, so it is destroyed
        // explicitly.
        if (IsAlive(_hint)) _hint.GameObject.Destroy();
        _hint = null;
    }

    /// <summary>
    /// The house is kept, but without a flow the next allowed frame starts again at Move with
    /// nothing walked.
    /// </summary>
    private void Drop()
    {
        _flow = null;
        _player = null;
        _hasLast = false;
    }

    private void HideHint()
    {
        if (IsHintShown) _hint!.Hide();
    }

    private void RefreshHint()
    {
        if (_flow == null || _player == null)
        {
            HideHint();
            return;
        }
        if (!_seatLooked)
        {
            _seat = _player.GetComponent<PlayerSeat>();
            _seatLooked = true;
        }
        // Seated in a seat or a car, the player has nothing to walk to.
        if (_seat != null && _seat.IsSeated)
        {
            HideHint();
            return;
        }
        string text = KeyNames.Expand(StepText(), _player.Actions);
        if (text.Length == 0)
        {
            HideHint();
            return;
        }
        if (!IsAlive(_hint))
        {
            var canvas = UiCanvas.GetOrCreate();
            _hint = UiBuilder.Hint(canvas.Layer(UiLayer.Hud), HintName, HintWidth);
            canvas.Corner(UiCorner.TopLeft).Add(RectTransform.Of(_hint.GameObject), HintOrder);
        }
        // Reached frame after frame, so Show is called only for a hidden hint or a changed text.
        if (!_hint.IsShown || _hint.Text != text) _hint.Show(text, 0f);
    }

    private string StepText()
    {
        switch (_flow!.Step)
        {
            case OnboardingStep.Move: return Loc.T("onboarding.move");
            case OnboardingStep.OpenMenu: return Loc.T("onboarding.menu");
            case OnboardingStep.Tips: return Loc.T("onboarding.tips");
            // With the house gone this case does not match, and the empty default hides the hint
            // until a house is found again.
            case OnboardingStep.FindHouse when _house != null:
                var from = _player!.Transform.Position;
                var camera = Camera.Main;
                var forward = camera != null ? camera.Transform.Forward : _player.Transform.Forward;
                int direction = OnboardingFlow.Direction(from, forward, _house.Position);
                // Ties go to the even number: 2.5 reads 2, 3.5 reads 4.
                float meters = MathF.Round(Vector3.Distance(from, _house.Position), MidpointRounding.ToEven);
                return Loc.T("onboarding.find", Loc.T("onboarding.dir." + direction.ToString(CultureInfo.InvariantCulture)),
                    meters.ToString("0", CultureInfo.InvariantCulture));
            default: return string.Empty;
        }
    }
}
