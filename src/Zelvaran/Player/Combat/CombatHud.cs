/*
 * Draws the own fighter's state on the shared HUD canvas. Update runs all of it: while the avatar
 * is spawned and owned here it builds the widgets if needed, then copies health, drunkenness,
 * hint, message and crosshair from PlayerCombat into them; otherwise it hides them. The widgets
 * hang below the canvas, not the avatar, so OnDisable has to hide them and OnDestroy to remove
 * them. The _shown fields and _messageFromTop remember what was last drawn, so an unchanged value
 * is not drawn again. Configure must have supplied the fighter before anything shows.
 */
using System.Numerics;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Text;
using Zelvaran.Engine.UI;
using Zelvaran.Interaction;
using Zelvaran.UiKit;

namespace Zelvaran.Player;

/// <summary>The local player's fight HUD: health, drunkenness, a control hint, a centred message while down or
/// reviving, and the crosshair (hidden while its marker below the avatar is off, as the seat does).</summary>
public sealed class CombatHud : Component
{
    public const int HealthOrder = 20;
    public const int StatusOrder = 10;
    public const int HintOrder = 10;
    public const float BarWidth = 220f;
    public const float BarHeight = 16f;
    public const float HintWidth = 380f;
    public const float HintSeconds = 8f;
    public const float MessageWidth = 760f;
    public const float DownFromTop = 0.35f;
    public const float ReviveFromTop = 0.62f;
    public const float LowHealthShare = 0.35f;
    public const float DrunkShown = 0.05f;
    public const float CrosshairSize = 6f;

    private PlayerCombat? _combat;
    private PlayerSeat? _seat;
    private PropGrabber? _heldItem;
    /// <summary>
    /// Set on the first lookup even if nothing was found, so the seat and the grabber have to be on
    /// the avatar by then.
    /// </summary>
    private bool _lookedUp;
    private UiBar? _health;
    private TextLabel? _status;
    private UiHint? _hint;
    private RectTransform? _messagePanel;
    private TextLabel? _message;
    /// <summary>
    /// The height the message was last anchored at; -1 equals neither real height, so the first
    /// message is anchored whichever kind it is.
    /// </summary>
    private float _messageFromTop = -1f;
    private RectTransform? _crosshair;
    private GameObject? _crosshairMarker;
    /// <summary>
    /// -1 matches no health from 0 up, so a fresh bar is filled on its first frame even for a
    /// fighter at 0.
    /// </summary>
    private int _shownHealth = -1;
    /// <summary>
    /// The hint text last shown; null lets the next one show even if its words are the same.
    /// </summary>
    private string? _shownHint;

    public void Configure(PlayerCombat? combat) => _combat = combat;

    public bool IsShown => IsAlive(_health) && _health.GameObject.ActiveSelf;
    public UiHint? Hint => _hint;
    public UiBar? HealthBar => _health;
    public TextLabel? Status => _status;
    /// <summary>
    /// Null while the panel is off, though the label still exists with its last text.
    /// </summary>
    public TextLabel? Message => IsAlive(_messagePanel) && _messagePanel.GameObject.ActiveSelf ? _message : null;
    public bool CrosshairShown => IsAlive(_crosshair) && _crosshair.GameObject.ActiveSelf;

    /// <summary>The object below the avatar whose active flag says whether the crosshair shows.</summary>
    public GameObject? CrosshairMarker => _crosshairMarker;

    protected override void Awake()
    {
        // The seat finds the crosshair by name below the avatar and switches it off while seated.
        _crosshairMarker = new GameObject(PlayerSeat.CrosshairName);
        _crosshairMarker.Transform.SetParent(Transform, false);
    }

    protected override void Update()
    {
        var combat = _combat;
        // Another peer's avatar, or one whose fighter is gone, has no HUD here. The check runs
        // every frame, so a change of ownership switches the HUD on or off.
        if (!IsAlive(combat) || !combat.IsNetworkSpawned || !combat.IsOwner)
        {
            Hide();
            return;
        }
        Build();
        if (!_health!.GameObject.ActiveSelf) _health.GameObject.SetActive(true);
        ShowHealth(combat);
        ShowStatus(combat.Drunk);
        ShowHint(combat);
        ShowMessage(combat);
        // The marker carries no picture; its active state, which the seat changes, is copied to
        // the dot on the canvas.
        bool crosshair = IsAlive(_crosshairMarker) && _crosshairMarker.ActiveInHierarchy;
        if (_crosshair!.GameObject.ActiveSelf != crosshair) _crosshair.GameObject.SetActive(crosshair);
    }

    private void ShowHealth(PlayerCombat combat)
    {
        // Whole points are compared, not the raw health: a rise from 59.2 to 59.8 stays at 60 and
        // leaves the bar alone, while 60.1 gives 61 and redraws it.
        int whole = HealthPoints(combat.Health);
        if (whole == _shownHealth) return;
        _shownHealth = whole;
        float share = HealthShare(combat.Health, combat.MaxHealth);
        // The colour turns to danger at the threshold itself: 35 of 100 is 0.35, which is not
        // above it, while 36 keeps the health colour.
        _health!.Set(share, share > LowHealthShare ? UiSkin.Health : UiTheme.Danger, string.Empty);
    }

    /// <summary>The whole health points drawn: rounded up, so a sliver of health still shows as one.</summary>
    public static int HealthPoints(float health) => float.IsFinite(health) ? (int)MathF.Ceiling(health) : 0;

    /// <summary>
    /// A maximum of 0 or less, or a health that is not finite, gives an empty bar instead of an
    /// unusable quotient; 130 of 100 is cut to 1.
    /// </summary>
    public static float HealthShare(float health, float max) =>
        max > 0f && float.IsFinite(health) ? Math.Clamp(health / max, 0f, 1f) : 0f;

    /// <summary>A share as a whole percent, halves to even.</summary>
    public static int Percent(float share) => (int)Math.Round(share * 100.0, MidpointRounding.ToEven);

    private void ShowStatus(float drunk)
    {
        // Exactly 0.05 still hides the label, and the text is worked out only when it shows.
        bool shown = drunk > DrunkShown;
        if (_status!.GameObject.ActiveSelf != shown) _status.GameObject.SetActive(shown);
        if (shown) SetText(_status, Loc.T("combat.drunk", Percent(drunk)));
    }

    /// <summary>The hint's key for what the player can do now.</summary>
    public static string HintKey(bool holdingDrink, bool hasKnife, bool knifeOut) =>
        holdingDrink ? "combat.drink_hint"
        : hasKnife ? (knifeOut ? "combat.knife_hide" : "combat.knife_show")
        : "combat.punch_hint";

    private void ShowHint(PlayerCombat combat)
    {
        LookUp();
        // A drink in the hand keeps the hint, as it has a text of its own; another held prop hides
        // it, because none of the hint texts covers that case.
        bool holdingOther = IsAlive(_heldItem) && _heldItem.Held is { } held && held.GetComponent<DrinkProp>() == null;
        if (combat.SuppressAttackHint || (IsAlive(_seat) && _seat.IsSeated) || holdingOther)
        {
            if (_hint!.IsShown) _hint.Hide();
            // Forgetting the text lets the same hint come back once the player leaves the seat or
            // lets go of the prop.
            _shownHint = null;
            return;
        }
        string text = Loc.T(HintKey(combat.HoldingDrink, combat.HasKnife, combat.KnifeOut));
        // Show is called only for a new text; calling it every frame would ask for the full
        // display time again and again.
        if (text == _shownHint) return;
        _shownHint = text;
        _hint!.Show(UiHint.AsList(text), HintSeconds);
    }

    private void ShowMessage(PlayerCombat combat)
    {
        string? text = null;
        float fromTop = DownFromTop;
        // Being down wins over reviving. The seconds left are rounded up, so 5.2 reads as 6 and 0
        // appears only when the time is over.
        if (combat.State != FighterState.Fine)
            text = Loc.T(combat.State == FighterState.Dead ? "combat.dead" : "combat.ko", (int)MathF.Ceiling(combat.DownLeft));
        else if (combat.ReviveTarget is { } target)
        {
            // The name is escaped so that markup typed into it shows as plain characters; a target
            // without a NetworkPlayer reads as a question mark.
            var player = target.GetComponent<NetworkPlayer>();
            text = Loc.T("combat.revive", player != null ? RichText.Escape(player.PlayerName) : "?",
                Percent(combat.ReviveProgress));
            fromTop = ReviveFromTop;
        }
        bool shown = text != null;
        if (_messagePanel!.GameObject.ActiveSelf != shown) _messagePanel.GameObject.SetActive(shown);
        if (!shown) return;
        if (fromTop != _messageFromTop)
        {
            _messageFromTop = fromTop;
            UiBuilder.AnchorFromTop(_messagePanel, MessageWidth, fromTop);
        }
        SetText(_message!, text!);
    }

    private static void SetText(TextLabel label, string text)
    {
        if (label.Text != text) label.Text = text;
    }

    private void LookUp()
    {
        if (_lookedUp) return;
        _lookedUp = true;
        _seat = GetComponent<PlayerSeat>();
        _heldItem = GetComponent<PropGrabber>();
    }

    private void Build()
    {
        // The bar stands for the whole set: if it is gone, all widgets are built again, and the
        // remembered health and message height are reset below so the new ones get filled and
        // placed.
        if (IsAlive(_health)) return;
        var canvas = UiCanvas.GetOrCreate();
        var hud = canvas.Layer(UiLayer.Hud);
        _health = UiBuilder.Bar(hud, "Health", BarWidth, BarHeight);
        canvas.Corner(UiCorner.TopRight).Add(RectTransform.Of(_health.GameObject), HealthOrder);
        _status = UiBuilder.OverlayLabel(hud, "Status", 22f, TextAnchor.MiddleRight);
        _status.Color = UiTheme.Accent;
        canvas.Corner(UiCorner.TopRight).Add(_status.RectTransform, StatusOrder);
        _status.GameObject.SetActive(false);
        _hint = UiBuilder.Hint(hud, "CombatHint", HintWidth);
        canvas.Corner(UiCorner.TopLeft).Add(RectTransform.Of(_hint.GameObject), HintOrder);
        _messagePanel = UiBuilder.Panel(hud, "CombatMessage");
        _message = UiBuilder.Label(_messagePanel, "Text", 30f, TextAnchor.MiddleCenter);
        _messagePanel.GameObject.SetActive(false);
        _messageFromTop = -1f;
        _crosshair = UiBuilder.Create("Crosshair", hud);
        _crosshair.AnchorMin = _crosshair.AnchorMax = new Vector2(0.5f, 0.5f);
        _crosshair.SizeDelta = new Vector2(CrosshairSize, CrosshairSize);
        var dot = _crosshair.GameObject.AddComponent<Image>();
        dot.Color = new Color(1f, 1f, 1f, 0.85f);
        // The dot sits in the middle of the screen and must not catch the pointer meant for what
        // lies under it.
        dot.RaycastTarget = false;
        _shownHealth = -1;
    }

    private void Hide()
    {
        // The bar's active flag tells whether the HUD is up, so the repeated calls from Update end
        // here.
        if (!IsShown) return;
        _health!.GameObject.SetActive(false);
        _status?.GameObject.SetActive(false);
        _hint?.Hide();
        _messagePanel?.GameObject.SetActive(false);
        _crosshair?.GameObject.SetActive(false);
        _shownHint = null;
    }

    /// <summary>
    /// Update stops with the component, so without this the last picture would stay on the canvas.
    /// </summary>
    protected override void OnDisable() => Hide();

    protected override void OnDestroy()
    {
        // Each widget is checked by itself, because some may never have been built or may have
        // gone with the canvas.
        if (IsAlive(_health)) _health.GameObject.Destroy();
        if (IsAlive(_status)) _status.GameObject.Destroy();
        if (IsAlive(_hint)) _hint.GameObject.Destroy();
        if (IsAlive(_messagePanel)) _messagePanel.GameObject.Destroy();
        if (IsAlive(_crosshair)) _crosshair.GameObject.Destroy();
        _health = null;
    }
}
