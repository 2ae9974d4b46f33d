/*
 * Shows the car's texts on the shared overlay, driven each frame by the seat the local player
 * holds. Update hides it all while no car is configured or he holds no seat; otherwise it builds
 * the labels if needed, treats a changed seat number as a fresh boarding, and then refreshes
 * banner, drift line and speed. The _shown fields remember what was last written, so a change can
 * be told from a repeat. Hide resets the seat and speed so that the next boarding starts anew, and
 * a living _speed label stands for the whole set made by Build.
 */
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Input;
using Zelvaran.Engine.Text;
using Zelvaran.Engine.UI;
using Zelvaran.Net;
using Zelvaran.Player;
using Zelvaran.UiKit;

namespace Zelvaran.Vehicles;

/// <summary>What the local player sees while he sits in this car: a help line with the keys, the car's name, the
/// driver's speedometer, the radio's station when it changes, and the drift line of a drift car. Built on the
/// shared overlay the first time he sits down; hidden as soon as he is out.</summary>
public sealed class VehicleHud : Component
{
    /// <summary>
    /// HelpOrder ranks the hint in the top-left corner, while the other three orders rank labels
    /// that share the bottom-right one, so the equal values of help and name do not meet.
    /// </summary>
    public const int HelpOrder = 20;
    public const int NameOrder = 20;
    public const int SpeedOrder = 10;
    public const int DriftOrder = 5;
    public const float HelpSeconds = 10f;
    public const float NameSeconds = 3f;
    public const float StationSeconds = 3f;
    public const float HelpWidth = 340f;
    public const float StationFromTop = 0.06f;
    public const float StationWidth = 900f;
    public const float StationHeight = 56f;
    public const string NoLeader = "—";

    private Vehicle? _vehicle;
    private CarRadio? _radio;
    /// <summary>
    /// Set once the radio has been looked for, even if none was found; without it a car with no
    /// radio would repeat the component lookup every frame.
    /// </summary>
    private bool _radioLooked;
    private UiHint? _help;
    private TextLabel? _name, _speed, _station, _drift;
    private int _shownSeat = Vehicle.NoOne;
    /// <summary>
    /// -1 cannot come out of Kmh, which works on the absolute speed, so the first frame in the
    /// driver's seat writes the text even at a standstill.
    /// </summary>
    private int _shownSpeed = -1;
    /// <summary>
    /// Null asks Update to announce the current station, whatever it is.
    /// </summary>
    private string? _shownWave;
    private float _nameUntil, _stationUntil;

    public void Configure(Vehicle vehicle) => _vehicle = vehicle;

    /// <summary>
    /// Counts the speed, the name and the help only; a station banner or a drift line does not make
    /// this true. The checks on _name and _help rest on Build creating them together with _speed.
    /// </summary>
    public bool IsShown => IsAlive(_speed) && (_speed!.GameObject.ActiveSelf || _name!.GameObject.ActiveSelf || _help!.IsShown);
    public UiHint? Help => _help;
    public string DriftText => IsAlive(_drift) && _drift!.GameObject.ActiveSelf ? _drift.Text : string.Empty;
    public string SpeedText => IsAlive(_speed) && _speed!.GameObject.ActiveSelf ? _speed.Text : string.Empty;
    public string StationText => IsAlive(_station) && _station!.GameObject.ActiveSelf ? _station.Text : string.Empty;
    public string NameText => IsAlive(_name) && _name!.GameObject.ActiveSelf ? _name.Text : string.Empty;

    /// <summary>Km/h shown for a forward speed: rounded to the nearest, halves to the even neighbour.</summary>
    public static int Kmh(float forwardSpeed) => Shown(MathF.Abs(forwardSpeed) * 3.6f);

    /// <summary>A computed km/h as the speedometer writes it: 12.5 shows 12, 13.5 shows 14.</summary>
    public static int Shown(float kmh) => (int)MathF.Round(kmh, MidpointRounding.ToEven);

    /// <summary>The drift line; the leader is a player's name and shows as typed, never as markup.</summary>
    public static string DriftLine(int points, int multiplier, int best, int record, string? leader) =>
        Loc.T("vehicle.drift.score", points, multiplier, best, record,
            string.IsNullOrEmpty(leader) ? NoLeader : RichText.Escape(leader));

    /// <summary>The station banner: a film's title comes from any client and shows as typed.</summary>
    public static string StationLine(string wave) => RichText.Escape(wave);

    protected override void Update()
    {
        var car = _vehicle;
        if (car == null || car.LocalSeat == Vehicle.NoOne)
        {
            Hide();
            return;
        }
        Build();
        if (!_radioLooked)
        {
            _radioLooked = true;
            _radio = GetComponent<CarRadio>();
        }
        // Unscaled time lets the name and the banner run out even while the game's clock is slowed
        // or stopped.
        float now = Time.UnscaledTime;
        int seat = car.LocalSeat;
        if (seat != _shownSeat)
        {
            _shownSeat = seat;
            // A playing radio leaves null here, so its station is announced at once on boarding. A
            // silent one has its label taken as already shown, and the banner waits until the
            // label changes. With no radio this is null too, but the wave is then empty and the
            // banner stays hidden.
            _shownWave = _radio != null && _radio.IsPlaying ? null : _radio?.WaveLabel;
            _nameUntil = now + NameSeconds;
            Set(_name!, car.DisplayName);
            string help = Loc.T(seat == 0 ? "vehicle.hud.driver_help" : "vehicle.hud.passenger");
            if (_radio != null) help += UiHint.ItemSeparator + Loc.T("vehicle.hud.radio_help");
            _help!.Show(UiHint.AsList(KeyNames.Expand(help, LocalActions())), HelpSeconds);
        }
        string wave = _radio?.WaveLabel ?? string.Empty;
        if (_shownWave == null || wave != _shownWave)
        {
            _shownWave = wave;
            _stationUntil = now + StationSeconds;
            Set(_station!, StationLine(wave));
        }
        Active(_name!, now < _nameUntil);
        Active(_station!, now < _stationUntil && !string.IsNullOrEmpty(_shownWave));

        // Handled before the driver check below, so passengers see the drift line as well.
        if (car.Config is { DriftEnabled: true })
        {
            BuildDrift();
            Active(_drift!, true);
            Set(_drift!, DriftLine(car.DriftPoints, car.DriftMultiplier, car.DriftPersonalBest, car.DriftRecord, car.DriftLeader));
        }
        bool driver = seat == 0;
        Active(_speed!, driver);
        if (!driver) return;
        int kmh = Kmh(car.ForwardSpeed);
        // Skips the text lookup while the rounded figure holds. 10 m/s gives 36 km/h, and 10.1 m/s
        // gives 36.36, which rounds to 36 as well, so nothing is rewritten.
        if (kmh == _shownSpeed) return;
        _shownSpeed = kmh;
        Set(_speed!, Loc.T("vehicle.hud.speed", "<size=160%>" + kmh + "</size>"));
    }

    /// <summary>
    /// Any missing link, such as no connection or no player object yet, gives null instead of
    /// failing.
    /// </summary>
    private static InputActionAsset? LocalActions() =>
        NetworkManager.Instance?.Client.Connection?.FirstObject?.GetComponentInChildren<PlayerInputReader>(includeInactive: true)?.Actions;

    private void Build()
    {
        // If the overlay's objects were destroyed, _speed is no longer alive and the set is built
        // again on the next frame in the car.
        if (IsAlive(_speed)) return;
        var canvas = UiCanvas.GetOrCreate();
        var hud = canvas.Layer(UiLayer.Hud);
        _help = UiBuilder.Hint(hud, "VehicleHelp", HelpWidth);
        canvas.Corner(UiCorner.TopLeft).Add(RectTransform.Of(_help.GameObject), HelpOrder);
        _name = UiBuilder.OverlayLabel(hud, "VehicleName", 44f, TextAnchor.LowerRight);
        _name.Italic = true;
        canvas.Corner(UiCorner.BottomRight).Add(_name.RectTransform, NameOrder);
        _speed = UiBuilder.OverlayLabel(hud, "VehicleSpeed", 28f, TextAnchor.LowerRight);
        canvas.Corner(UiCorner.BottomRight).Add(_speed.RectTransform, SpeedOrder);
        _station = UiBuilder.OverlayLabel(hud, "RadioStation", 40f, TextAnchor.MiddleCenter);
        _station.Color = UiTheme.Accent;
        UiBuilder.AnchorFromTop(_station.RectTransform, StationWidth, StationFromTop);
        _station.RectTransform.SizeDelta = new System.Numerics.Vector2(StationWidth, StationHeight);
        // The labels start inactive, so that only Update decides which of them appear.
        _name.GameObject.SetActive(false);
        _speed.GameObject.SetActive(false);
        _station.GameObject.SetActive(false);
    }

    private void BuildDrift()
    {
        if (IsAlive(_drift)) return;
        var canvas = UiCanvas.GetOrCreate();
        _drift = UiBuilder.OverlayLabel(canvas.Layer(UiLayer.Hud), "DriftScore", 28f, TextAnchor.LowerRight);
        canvas.Corner(UiCorner.BottomRight).Add(_drift.RectTransform, DriftOrder);
    }

    private void Hide()
    {
        // Update calls this every frame while nobody local is seated, so it leaves early when
        // nothing was built or all is already hidden.
        if (!IsAlive(_speed) || _shownSeat == Vehicle.NoOne) return;
        _shownSeat = Vehicle.NoOne;
        _shownSpeed = -1;
        _help?.Hide();
        Active(_name!, false);
        Active(_speed!, false);
        Active(_station!, false);
        // The drift label is made apart from the others and may not exist for this car.
        if (IsAlive(_drift)) Active(_drift!, false);
    }

    /// <summary>
    /// A disabled component gets no Update, so its labels would otherwise stay on screen.
    /// </summary>
    protected override void OnDisable() => Hide();

    protected override void OnDestroy()
    {
        // The labels hang on the shared canvas and not under the car, so they do not go with it.
        // Entries are null for what was not built.
        foreach (var go in new[] { _help?.GameObject, _name?.GameObject, _speed?.GameObject, _station?.GameObject, _drift?.GameObject })
            if (go != null && IsAlive(go)) go.Destroy();
    }

    private static void Set(TextLabel label, string text)
    {
        // The drift line is set every frame; comparing first leaves the label untouched while its
        // numbers stay the same.
        if (label.Text != text) label.Text = text;
    }

    private static void Active(TextLabel label, bool on)
    {
        if (label.GameObject.ActiveSelf != on) label.GameObject.SetActive(on);
    }
}
