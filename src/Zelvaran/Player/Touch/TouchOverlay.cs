/*
 * Turns the Docks table into a tree of canvas objects, all in one pass of the constructor. The
 * safe area sits under the canvas and holds the stick, the on-foot and vehicle groups and the
 * docks that belong to neither; docks hold buttons, some inside a slot. The safe area must come
 * before all of these, the groups before the docks, and the font before the first button.
 * MobileTouchControls supplies the button actions, then uses the kept parts to show, move,
 * recolour and release the controls. Nothing here runs after construction.
 */
using System.Numerics;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Text;
using Zelvaran.Engine.UI;
using Sym = Zelvaran.Player.MobileControlGraphic.Symbol;
using TouchButton = Zelvaran.Player.MobileTouchControls.TouchButton;

namespace Zelvaran.Player;

/// <summary>Builds the touch controls' canvas in code (stick, docks and round buttons) and keeps its parts.</summary>
public sealed class TouchOverlay
{
    public const string CanvasName = "TouchCanvas";
    public const string SafeAreaName = "SafeArea";
    public const string StickName = "MovementStick";
    public const string OnFootName = "OnFoot";
    public const string VehicleName = "Vehicle";
    public const string QuickDockName = "QuickActions";
    public const string ViewDockName = "ViewActions";
    public const string FontName = "Fonts/UiFont-ru";
    public const int SortingOrder = 10;

    public static readonly Color StickColor = new(0.08f, 0.12f, 0.16f, 0.35f);
    public static readonly Color HandleColor = new(0.92f, 0.94f, 1f, 0.65f);
    /// <summary>
    /// Rings start in this colour, on the handle as well as the base, but sprinting recolours only
    /// the base's ring, through StickRing.
    /// </summary>
    public static readonly Color RestRingColor = new(1f, 1f, 1f, 0.35f);
    public static readonly Color SprintRingColor = new(1f, 0.79f, 0.36f, 0.95f);

    /// <summary>One dock of the layout: where it sits and which buttons it holds.</summary>
    public sealed record Dock(string Group, string Name, Vector2 Corner, int Columns, int Rows, float Cell, float Gap,
        Vector2 Inset, (string? Slot, string Key, Sym Symbol)[] Buttons);

    /// <summary>
    /// An empty group name puts the dock straight under the safe area. Each symbol may appear once,
    /// because BySymbol keeps one button per symbol, while label keys may repeat, as "use" does.
    /// Vertical insets follow from dock heights: the primary dock is 2 * 160 + 16 = 336 high and
    /// starts at 36, so it ends at 372 and the secondary dock at 400 clears it by 28.
    /// ReserveMapCorner writes -36 and -164 again for the top-left docks, so change those in both
    /// places.
    /// </summary>
    public static readonly Dock[] Docks =
    {
        new(OnFootName, "PrimaryActions", new Vector2(1, 0), 2, 2, 160, 16, new Vector2(-36, 36), new (string?, string, Sym)[]
        {
            ("InteractSlot", "interact", Sym.Interact), ("JumpSlot", "jump", Sym.Jump), ("PushSlot", "push", Sym.Push),
            ("AttackSlot", "throw", Sym.Punch),
        }),
        new(OnFootName, "SecondaryActions", new Vector2(1, 0), 2, 1, 128, 16, new Vector2(-36, 400), new (string?, string, Sym)[]
        {
            ("UseSlot", "use", Sym.Use), ("CrouchSlot", "crouch", Sym.Crouch),
        }),
        new("", QuickDockName, new Vector2(0, 1), 1, 1, 112, 16, new Vector2(36, -36), new (string?, string, Sym)[]
        {
            (null, "more", Sym.More),
        }),
        new("", ViewDockName, new Vector2(0, 1), 3, 2, 104, 12, new Vector2(36, -164), new (string?, string, Sym)[]
        {
            ("PhoneSlot", "phone", Sym.Phone), ("EmoteSlot", "emote", Sym.Emote), ("ViewSlot", "view", Sym.View),
            ("RagdollSlot", "ragdoll", Sym.Ragdoll), ("WeaponSlot", "use", Sym.Knife),
        }),
        new(VehicleName, "VehicleActions", new Vector2(1, 0), 1, 2, 180, 16, new Vector2(-36, 36), new (string?, string, Sym)[]
        {
            (null, "exit", Sym.Exit), (null, "brake", Sym.Brake),
        }),
        new("", "SystemActions", new Vector2(1, 1), 1, 1, 112, 16, new Vector2(-36, -36), new (string?, string, Sym)[]
        {
            (null, "pause", Sym.Pause),
        }),
    };

    public Canvas Canvas { get; }
    /// <summary>
    /// ApplySafeArea moves its anchors to the device's safe area as shares of the screen size, so
    /// everything below it follows without being rebuilt.
    /// </summary>
    public RectTransform SafeArea { get; }
    /// <summary>
    /// Assigned in BuildStick, which the constructor calls, so it is set by the time the overlay
    /// can be used.
    /// </summary>
    public RectTransform StickBase { get; private set; } = null!;
    public RectTransform StickHandle { get; private set; } = null!;
    public Image StickRing { get; private set; } = null!;
    public GameObject OnFootGroup { get; }
    public GameObject VehicleGroup { get; }
    /// <summary>
    /// Found by dock name while the table is walked; a table without that name would leave this
    /// null although its type says otherwise.
    /// </summary>
    public RectTransform QuickDock { get; private set; } = null!;
    public RectTransform ViewDock { get; private set; } = null!;

    /// <summary>Every button in creation order.</summary>
    public List<TouchButton> Buttons { get; } = new();
    public Dictionary<Sym, TouchButton> BySymbol { get; } = new();

    /// <summary>Label text → its localization key.</summary>
    public Dictionary<TextLabel, string> Labels { get; } = new();

    /// <summary>
    /// Null when the resource does not load; labels then keep the font they were created with.
    /// </summary>
    private readonly FontAsset? _font;

    /// <summary>Builds everything under <paramref name="owner"/>, the canvas disabled; each button's pressed and
    /// released actions come from <paramref name="actions"/>.</summary>
    public TouchOverlay(Transform owner, Func<Sym, (Action? Down, Action? Up)> actions)
    {
        var canvasGo = new GameObject(CanvasName);
        canvasGo.Transform.SetParent(owner, false);
        RectTransform.Of(canvasGo);
        Canvas = canvasGo.AddComponent<Canvas>();
        Canvas.RenderMode = CanvasRenderMode.ScreenSpaceOverlay;
        Canvas.SortingOrder = SortingOrder;
        var scaler = canvasGo.AddComponent<CanvasScaler>();
        scaler.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        // Sizes and insets in this class are canvas units of this reference resolution. Screen
        // pixels must be divided by the canvas's scale factor first, as TouchMath.StickOffset
        // does: at a factor of 0.5, a drag of 40 pixels is 80 units.
        scaler.ReferenceResolution = new Vector2(1920f, 1080f);
        scaler.MatchWidthOrHeight = 1f;
        canvasGo.AddComponent<GraphicRaycaster>();
        // Stays off until ProcessFrame finds a live reader, an active gameplay scene and no UI
        // that blocks input.
        Canvas.Enabled = false;

        SafeArea = RectTransform.Create(SafeAreaName, Canvas.RectTransform);
        SafeArea.Pivot = new Vector2(0.5f, 0.5f);
        SafeArea.Stretch();
        _font = Resources.Load<FontAsset>(FontName);

        BuildStick();
        OnFootGroup = Group(OnFootName);
        VehicleGroup = Group(VehicleName);
        foreach (var dock in Docks)
        {
            // A group name that matches neither constant also ends up directly under the safe
            // area, and so is not hidden with a mode.
            var parent = dock.Group == OnFootName ? RectTransform.Of(OnFootGroup)
                : dock.Group == VehicleName ? RectTransform.Of(VehicleGroup) : SafeArea;
            var rect = MakeDock(parent, dock);
            if (dock.Name == QuickDockName) QuickDock = rect;
            if (dock.Name == ViewDockName) ViewDock = rect;
            foreach (var (slot, key, symbol) in dock.Buttons)
            {
                var holder = rect;
                // With a slot, hiding the button deactivates only the button; the slot stays
                // active in the grid and keeps its cell. Without one, the button itself is the
                // grid's child.
                if (slot != null)
                {
                    holder = Rect(slot, rect, new Vector2(dock.Cell, dock.Cell));
                }
                // Asked once per button, while the owner's overlay field is still unset, so the
                // function should only return delegates and leave the overlay alone until they
                // run.
                var (down, up) = actions(symbol);
                var button = MakeButton(holder, key, symbol, down, up, dock.Cell);
                // Only the object's name changes; lookups go through BySymbol and still use Punch
                // and Knife.
                if (symbol == Sym.Punch) button.GameObject.Name = "Primary";
                if (symbol == Sym.Knife) button.GameObject.Name = "Weapon";
            }
        }
    }

    private GameObject Group(string name)
    {
        var r = RectTransform.Create(name, SafeArea);
        // Filling the safe area makes the group's corners coincide with it, so a dock's corner and
        // inset mean the same inside a group as outside.
        r.Stretch();
        return r.GameObject;
    }

    /// <summary>A rect with the defaults of everything made here: anchored at its parent's bottom-right corner,
    /// pivoted at its centre.</summary>
    private static RectTransform Rect(string name, RectTransform parent, Vector2 size)
    {
        var r = RectTransform.Create(name, parent);
        r.AnchorMin = r.AnchorMax = new Vector2(1f, 0f);
        r.Pivot = new Vector2(0.5f, 0.5f);
        r.SizeDelta = size;
        return r;
    }

    private static RectTransform MakeDock(RectTransform parent, Dock dock)
    {
        var r = RectTransform.Create(dock.Name, parent);
        // Anchor and pivot share the corner, so the inset is the distance from the parent's corner
        // to the dock's same corner and its signs must point inward: (-36, 36) at the bottom right
        // is 36 left and 36 up.
        r.AnchorMin = r.AnchorMax = r.Pivot = dock.Corner;
        r.AnchoredPosition = dock.Inset;
        // There is one gap fewer than there are cells. The view dock is 3 * 104 + 2 * 12 = 336
        // wide and 2 * 104 + 12 = 220 high.
        r.SizeDelta = new Vector2(dock.Columns * dock.Cell + (dock.Columns - 1) * dock.Gap, dock.Rows * dock.Cell + (dock.Rows - 1) * dock.Gap);
        var grid = r.GameObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(dock.Cell, dock.Cell);
        grid.Spacing = new Vector2(dock.Gap, dock.Gap);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = dock.Columns;
        grid.ChildAlignment = TextAnchor.MiddleCenter;
        return r;
    }

    private void BuildStick()
    {
        StickBase = Panel(StickName, SafeArea, MobileTouchControls.JoystickBaseSize, StickColor, out var ring);
        // Replaces the bottom-right default, because the owner places the stick relative to the
        // safe area's centre: TouchBegan with a local point, LateUpdate with the rect's lower-left
        // corner plus StickRest. In an area 1920 by 1080 the rest position is (-960 + 170, -540 +
        // 180) = (-790, -360).
        StickBase.AnchorMin = StickBase.AnchorMax = new Vector2(0.5f, 0.5f);
        StickRing = ring;
        // As a child of the base it moves with it, and its position is just the gesture's offset.
        // At the full radius of 100 its edge reaches 100 + 55 = 155, which is 25 past the base's
        // edge at 130.
        StickHandle = Panel("Handle", StickBase, MobileTouchControls.JoystickHandleSize, HandleColor, out _);
        StickHandle.AnchorMin = StickHandle.AnchorMax = new Vector2(0.5f, 0.5f);
        StickHandle.AnchoredPosition = Vector2.Zero;
    }

    /// <summary>A disc of the given size and colour with a same-size ring; neither takes pointers.</summary>
    private static RectTransform Panel(string name, RectTransform parent, float size, Color colour, out Image ring)
    {
        var r = Rect(name, parent, new Vector2(size, size));
        var disc = r.GameObject.AddComponent<Image>();
        disc.Sprite = TouchSprites.Disc;
        disc.Color = colour;
        // TouchBegan ignores touches that hit a raycast target, so a disc that took pointers would
        // keep a finger placed on it from driving the stick.
        disc.RaycastTarget = false;
        var ringRect = Rect("Ring", r, new Vector2(size, size));
        ringRect.AnchorMin = ringRect.AnchorMax = new Vector2(0.5f, 0.5f);
        ring = ringRect.GameObject.AddComponent<Image>();
        ring.Sprite = TouchSprites.Ring;
        ring.Color = RestRingColor;
        ring.RaycastTarget = false;
        return r;
    }

    private TouchButton MakeButton(RectTransform parent, string key, Sym symbol, Action? down, Action? up, float size)
    {
        var r = Rect(symbol.ToString(), parent, new Vector2(size, size));
        // Goes by the parent's name, so a new slot's name must end in "Slot"; otherwise its button
        // would keep the bottom-right anchor and not be centred in the slot.
        if (parent.GameObject.Name.EndsWith("Slot", StringComparison.Ordinal)) r.AnchorMin = r.AnchorMax = new Vector2(0.5f, 0.5f);
        var metalSprite = Resources.Load<Sprite>(MobileTouchControls.MetalIconRoot + ImageName(symbol));
        bool metal = metalSprite != null;
        var background = r.GameObject.AddComponent<Image>();
        // Without a metal image the button falls back to a plain tinted disc with a ring and a
        // drawn symbol.
        background.Sprite = metalSprite ?? TouchSprites.Disc;
        background.Color = metal ? Color.White : MobileTouchControls.TouchButton.NormalColor;

        var outline = Rect("Outline", r, new Vector2(size, size));
        outline.AnchorMin = outline.AnchorMax = new Vector2(0.5f, 0.5f);
        var ring = outline.GameObject.AddComponent<Image>();
        ring.Sprite = TouchSprites.Ring;
        ring.RaycastTarget = false;

        var icon = Rect("Icon", r, new Vector2(size * 0.48f, size * 0.48f));
        icon.AnchorMin = icon.AnchorMax = new Vector2(0.5f, 0.5f);
        // Raised to leave room for the label: on a 160 button the icon is 76.8 wide and 16 above
        // the centre, the label 41.6 below it.
        icon.AnchoredPosition = new Vector2(0f, size * 0.1f);
        var graphic = icon.GameObject.AddComponent<MobileControlGraphic>();
        graphic.Color = Color.White;
        graphic.SetSymbol(symbol);

        // The metal image replaces both ring and drawn symbol, so they are switched off, and
        // Attach below gets no ring and the button's own rect instead of the icon's.
        if (metal)
        {
            outline.GameObject.SetActive(false);
            icon.GameObject.SetActive(false);
        }

        var labelRect = Rect("Label", r, new Vector2(size * 0.86f, 34f));
        labelRect.AnchorMin = labelRect.AnchorMax = new Vector2(0.5f, 0.5f);
        labelRect.AnchoredPosition = new Vector2(0f, -size * 0.26f);
        var label = labelRect.GameObject.AddComponent<TextLabel>();
        label.Text = Loc.T(MobileTouchControls.LabelPrefix + key);
        if (_font != null) label.Font = _font;
        label.FontSize = 24f;
        label.EnableAutoSizing = true;
        label.FontSizeMin = 20f;
        label.FontSizeMax = 24f;
        label.Alignment = TextAnchor.MiddleCenter;
        label.Color = Color.White;
        label.RaycastTarget = false;
        // Keyed by label, not by text key, since two buttons share "use"; RefreshLabels walks this
        // map when the language changes.
        Labels[label] = key;
        // The buttons speak through their symbols; the labels are kept for the language switch only.
        labelRect.GameObject.SetActive(false);

        var button = r.GameObject.AddComponent<TouchButton>();
        button.Attach(background, metal ? null : ring, metal ? r : icon, symbol is Sym.Jump or Sym.Interact, metal);
        if (down != null) button.Down += down;
        // Null for buttons that act on the press alone, such as Crouch or Pause.
        if (up != null) button.Up += up;
        Buttons.Add(button);
        BySymbol[symbol] = button;
        return button;
    }

    /// <summary>The resource image name of a symbol: the push button's image is "Shove".</summary>
    public static string ImageName(Sym symbol) => symbol == Sym.Push ? MobileTouchControls.ShoveIconName : symbol.ToString();
}
