/*
 * Builds the menu's basic form entirely in code and returns the controller with its controls
 * assigned. Build makes the canvas, then the panel and its children through Place, Input and
 * MakeButton, and finally adds MainMenuView to the canvas object and hands it the fields, buttons,
 * status label and config. No click handlers are attached here; the buttons are only passed to the
 * view. The class keeps no state besides its colours, so each call creates another canvas.
 */
using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Engine.UI;
using Zelvaran.Networking;

namespace Zelvaran.UI;

/// <summary>The main menu scene's plain form that the controller drives: name and address fields, host and join
/// buttons and a status line, on a canvas of its own at the 1920×1080 reference. The code-built menu screen
/// restyles or covers it; on its own it is already a working menu.</summary>
public static class MainMenuForm
{
    public const string CanvasName = "MenuCanvas";

    private static readonly Color Panel = new(0.12f, 0.14f, 0.18f, 0.92f);
    private static readonly Color Field = new(0.95f, 0.95f, 0.97f, 1f);
    private static readonly Color Ink = new(0.1f, 0.1f, 0.12f, 1f);
    private static readonly Color Accent = new(0.95f, 0.72f, 0.25f, 1f);

    public static MainMenuView Build(NetworkConfig config)
    {
        // Input needs an event system, but one made elsewhere is reused, so that a second is not
        // added beside it.
        if (EventSystem.Current == null) new GameObject("EventSystem").AddComponent<EventSystem>();

        var root = RectTransform.Create(CanvasName);
        var canvas = root.GameObject.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.ScreenSpaceOverlay;
        var scaler = root.GameObject.AddComponent<CanvasScaler>();
        scaler.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(1920, 1080);
        // Weighs width and height equally when the screen's shape differs from 16:9.
        scaler.MatchWidthOrHeight = 0.5f;
        root.GameObject.AddComponent<GraphicRaycaster>();

        // Positions are offsets between centres, with y upwards. The panel is 520 high and so
        // reaches from -260 to 260; the title at 200 with height 80 covers 160 to 240 and stays
        // inside.
        var panel = Place("Form", root, new Vector2(0, 0), new Vector2(640, 520));
        panel.GameObject.AddComponent<Image>().Color = Panel;

        var title = Place("Title", panel, new Vector2(0, 200), new Vector2(600, 80));
        var titleText = title.GameObject.AddComponent<TextLabel>();
        titleText.Text = "Zelvaran";
        titleText.FontSize = 56;
        titleText.Bold = true;
        titleText.Color = Accent;
        titleText.Alignment = TextAnchor.MiddleCenter;

        var name = Input("NameInput", panel, new Vector2(0, 100));
        var address = Input("AddressInput", panel, new Vector2(0, 20));
        // Each button is 270 wide, so centres at -140 and 140 leave a gap of 10 between them.
        var host = MakeButton("HostButton", panel, new Vector2(-140, -70), Loc("menu.form.host"));
        var join = MakeButton("JoinButton", panel, new Vector2(140, -70), Loc("menu.form.join"));

        var status = Place("StatusText", panel, new Vector2(0, -180), new Vector2(600, 100));
        var statusText = status.GameObject.AddComponent<TextLabel>();
        statusText.FontSize = 24;
        statusText.Color = Color.White;
        statusText.Alignment = TextAnchor.MiddleCenter;
        statusText.WordWrap = true;

        // The view sits on the canvas object itself, so the CanvasGroup that MainMenuDecor adds to
        // the view's object fades the whole form.
        var view = root.GameObject.AddComponent<MainMenuView>();
        view.NameInput = name;
        view.AddressInput = address;
        view.HostButton = host;
        view.JoinButton = join;
        view.StatusText = statusText;
        view.Config = config;
        return view;
    }

    /// <summary>
    /// Inside this class the method's name hides the localisation class of the same name, hence the
    /// full name in the call.
    /// </summary>
    private static string Loc(string key) => Zelvaran.Core.Loc.T(key);

    /// <summary>
    /// Anchors and pivot all lie in the middle, so the position is the distance from the parent's
    /// centre to this rectangle's centre, and the size is absolute.
    /// </summary>
    private static RectTransform Place(string name, RectTransform parent, Vector2 position, Vector2 size)
    {
        var r = RectTransform.Create(name, parent);
        r.AnchorMin = r.AnchorMax = r.Pivot = new Vector2(0.5f, 0.5f);
        r.AnchoredPosition = position;
        r.SizeDelta = size;
        return r;
    }

    private static InputField Input(string name, RectTransform parent, Vector2 position)
    {
        var r = Place(name, parent, position, new Vector2(520, 60));
        var background = r.GameObject.AddComponent<Image>();
        background.Color = Field;
        var textRect = RectTransform.Create("Text", r);
        textRect.AnchorMin = Vector2.Zero;
        textRect.AnchorMax = Vector2.One;
        // With the anchors stretched to the parent's corners, the size is a difference from the
        // parent's: a 520×60 field leaves 496×52 for the text, a margin of 12 at the sides and 4
        // above and below.
        textRect.SizeDelta = new Vector2(-24, -8);
        var text = textRect.GameObject.AddComponent<TextLabel>();
        text.FontSize = 28;
        text.Color = Ink;
        text.Alignment = TextAnchor.MiddleLeft;
        var field = r.GameObject.AddComponent<InputField>();
        field.TargetGraphic = background;
        field.TextComponent = text;
        field.TextViewport = textRect;
        return field;
    }

    private static Button MakeButton(string name, RectTransform parent, Vector2 position, string caption)
    {
        var r = Place(name, parent, position, new Vector2(270, 70));
        var image = r.GameObject.AddComponent<Image>();
        image.Color = Accent;
        var button = r.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        var textRect = RectTransform.Create("Text", r);
        textRect.AnchorMin = Vector2.Zero;
        textRect.AnchorMax = Vector2.One;
        // Zero difference from the stretched anchors makes the caption cover the whole 270×70
        // button, so its centred text is centred on the button.
        textRect.SizeDelta = Vector2.Zero;
        var text = textRect.GameObject.AddComponent<TextLabel>();
        text.Text = caption;
        text.FontSize = 26;
        text.Bold = true;
        text.Color = Ink;
        text.Alignment = TextAnchor.MiddleCenter;
        return button;
    }
}
