/*
 * Builds and updates the on-screen controls and texts of a seated viewer. Build creates the
 * objects on the shared canvas and wires the buttons and slider to the callbacks it is given.
 * After that the owner calls Place and the Show methods every frame, and they touch the objects
 * only where something has to change or be refreshed. Expanded is the shared switch: the round
 * button flips it and Place applies it to the control column. Before Build and after Destroy, the
 * placing, showing and hiding methods leave the objects alone, as IsBuilt is false.
 */
using System.Numerics;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.UI;
using Zelvaran.Player;
using Zelvaran.UiKit;

namespace Zelvaran.Cinema;

/// <summary>What a seated viewer sees on the HUD: the now-playing line with its progress bar at the top, the
/// download bar and the key help at the bottom, and the control column (video app, paste, stand up, volume)
/// that a round button at the bottom right opens and closes.</summary>
public sealed class CinemaSeatHud
{
    public const float NowWidth = 440f;
    public const float BarHeight = 4f;
    public const float KeysWidth = 560f;
    public const float DownloadWidth = 560f;
    public const int NowOrder = 8;
    public const int ProgressOrder = 7;
    public const string MetalIconRoot = "UI/MetalIcons/";
    public const float IconSize = 80f;
    public const float ToggleInset = 18f;
    /// <summary>
    /// Clears the toggle: an inset of 18, the 80-unit icon and another gap of 18 make 116.
    /// </summary>
    public const float ColumnAbove = 116f;

    private static readonly Color IconPressed = new(0.7f, 0.7f, 0.7f, 1f);

    private UiHint? _now;
    private UiBar? _progress;
    private RectTransform? _bottom;
    private UiBar? _download;
    private UiHint? _keys;
    private Button? _toggle;
    private Slider? _volume;

    /// <summary>
    /// Kept apart from the objects, so it can be set before Build; a change becomes visible at the
    /// next Place.
    /// </summary>
    public bool Expanded { get; set; }
    /// <summary>
    /// The now-playing hint stands for the whole build. Build and Destroy set and clear the other
    /// fields with it, which is why the properties below dereference them without their own null
    /// checks.
    /// </summary>
    public bool IsBuilt => _now != null && EngineObject.IsAlive(_now);
    public bool NowShown => IsBuilt && _now!.IsShown;
    public string NowText => NowShown ? _now!.Text : string.Empty;
    public bool KeysShown => IsBuilt && _keys!.IsShown;
    public string KeysText => KeysShown ? _keys!.Text : string.Empty;
    public bool DownloadShown => IsBuilt && _download!.GameObject.ActiveSelf;
    public float DownloadShare => IsBuilt ? _download!.Share : 0f;
    public string DownloadText => IsBuilt ? _download!.Text : string.Empty;
    public bool ProgressShown => IsBuilt && _progress!.GameObject.ActiveSelf;
    public float ProgressShare => IsBuilt ? _progress!.Share : 0f;
    public bool ToggleShown => IsBuilt && _toggle!.GameObject.ActiveSelf;
    public bool ColumnShown => IsBuilt && _bottom!.GameObject.ActiveSelf;
    public Button? Toggle => _toggle;
    public Slider? VolumeSlider => _volume;
    public RectTransform? Column => _bottom;

    /// <summary>Builds the HUD on the shared canvas; any earlier build is destroyed first.</summary>
    public void Build(Action openApp, Action paste, Action stand, Action<float> volume)
    {
        // Without this, a second Build would leave the earlier objects on the canvas with no field
        // pointing to them.
        Destroy();
        MetalIcons.EnsureRegistered();
        var canvas = UiCanvas.GetOrCreate();
        var hud = canvas.Layer(UiLayer.Hud);

        _now = UiBuilder.Hint(hud, "CinemaNow", NowWidth);
        _now.Center();
        _now.SetStyle(20f, true);
        canvas.Corner(UiCorner.TopCenter).Add(RectTransform.Of(_now.GameObject), NowOrder);

        _progress = UiBuilder.Bar(hud, "CinemaProgress", NowWidth, BarHeight);
        canvas.Corner(UiCorner.TopCenter).Add(RectTransform.Of(_progress.GameObject), ProgressOrder);
        // Hidden until ShowNow receives a title.
        _progress.GameObject.SetActive(false);

        _bottom = UiBuilder.Create("CinemaBottom", hud);
        var layout = _bottom.GameObject.AddComponent<VerticalLayoutGroup>();
        layout.ChildAlignment = TextAnchor.LowerCenter;
        layout.ChildControlWidth = true;
        layout.ChildControlHeight = true;
        // With forced expansion off, children keep their preferred size instead of being stretched
        // to share the spare room.
        layout.ChildForceExpandWidth = false;
        layout.ChildForceExpandHeight = false;
        layout.Spacing = 8f;
        // Sizes the column to its content, so no height has to be set by hand when a button is
        // added.
        var fitter = _bottom.GameObject.AddComponent<ContentSizeFitter>();
        fitter.HorizontalFit = FitMode.PreferredSize;
        fitter.VerticalFit = FitMode.PreferredSize;
        // The pivot is the bottom-right corner, so the fitted column grows up and to the left,
        // away from the screen edge and the toggle.
        _bottom.Pivot = new Vector2(1f, 0f);
        _bottom.AnchoredPosition = new Vector2(-ToggleInset, ColumnAbove);
        _bottom.GameObject.SetActive(false);

        _download = UiBuilder.Bar(hud, "CinemaDownload", DownloadWidth, 28f);
        UiBuilder.AnchorBottomCenter(RectTransform.Of(_download.GameObject), DownloadWidth, 20f);
        _download.GameObject.SetActive(false);

        _keys = UiBuilder.Hint(hud, "CinemaKeys", KeysWidth);
        _keys.Center();
        var keysRect = RectTransform.Of(_keys.GameObject);
        // Drops any minimum width set on the hint. The hint must already carry a LayoutElement, or
        // this line throws.
        keysRect.GameObject.GetComponent<LayoutElement>()!.MinWidth = 0f;
        UiBuilder.AnchorBottomCenter(keysRect, KeysWidth, 60f);

        // A child of the HUD layer and not of the column, so it stays visible to reopen the column
        // after closing it.
        _toggle = IconButton(hud, "CinemaControlsToggle", "Film", "Управление кинотеатром", () => Expanded = !Expanded);
        // Measures the inset from the button's bottom-right corner, which keeps the whole button
        // inside the anchor point.
        RectTransform.Of(_toggle.GameObject).Pivot = new Vector2(1f, 0f);

        var links = UiBuilder.Create("CinemaMobileLinks", _bottom);
        var column = links.GameObject.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 10f;
        column.ChildAlignment = TextAnchor.MiddleCenter;
        column.ChildControlWidth = true;
        column.ChildControlHeight = true;
        column.ChildForceExpandWidth = false;
        column.ChildForceExpandHeight = false;
        IconButton(links, "CinemaYouTubeButton", "Film", Loc.T("cinema.link.youtube"), openApp);
        IconButton(links, "CinemaPasteButton", "Paste", Loc.T("cinema.link.paste"), paste);
        IconButton(links, "CinemaStandButton", "Stand", Loc.T("cinema.seat.stand"), stand);
        var volumeColumn = UiBuilder.Column(links, "CinemaVolume", 6f);
        volumeColumn.GameObject.GetComponent<VerticalLayoutGroup>()!.ChildAlignment = TextAnchor.MiddleCenter;
        volumeColumn.GameObject.GetComponent<VerticalLayoutGroup>()!.ChildForceExpandWidth = false;
        var icon = UiBuilder.Create("VolumeIcon", volumeColumn);
        var iconImage = icon.GameObject.AddComponent<Image>();
        iconImage.Sprite = Resources.Load<Sprite>(MetalIconRoot + "Volume");
        iconImage.PreserveAspect = true;
        // The icon is decoration, so it takes no pointer events.
        iconImage.RaycastTarget = false;
        Element(icon.GameObject, 40f, 40f);
        // Without a settings service the slider starts at full volume.
        float current = SettingsService.CurrentOrNull?.CinemaVolume ?? 1f;
        _volume = UiBuilder.Slider(volumeColumn, "CinemaVolumeSlider", 0f, 1f, current, volume);
        _volume.Direction = SliderDirection.BottomToTop;
        Element(_volume.GameObject, 44f, 150f);
        // The slider's parts are found by name; if either is missing, its adjustment is skipped
        // and the slider keeps its built layout.
        var slideArea = _volume.Transform.Find("Handle Slide Area");
        if (slideArea != null)
        {
            var area = RectTransform.Of(slideArea.GameObject);
            area.Stretch();
            // The 12-unit insets at bottom and top are half the handle's height of 24, so the
            // handle does not stick out at either end. With the slider 150 high, its centre
            // travels 126.
            area.OffsetMin = new Vector2(0f, 12f);
            area.OffsetMax = new Vector2(0f, -12f);
            var handle = slideArea.Find("Handle");
            if (handle != null)
            {
                RectTransform.Of(handle.GameObject).SizeDelta = new Vector2(8f, 24f);
            }
        }
    }

    private static void Element(GameObject go, float width, float height)
    {
        // Reuses an existing LayoutElement, so a kit object that already has one does not end up
        // with two competing sizes.
        var e = go.GetComponent<LayoutElement>() ?? go.AddComponent<LayoutElement>();
        e.PreferredWidth = width;
        // Minimum equals preferred size, which stops the layout group from shrinking the element
        // when room is short.
        e.MinWidth = width;
        e.PreferredHeight = height;
        e.MinHeight = height;
    }

    /// <summary>A kit button showing a metal icon in place of its caption, which stays hidden.</summary>
    private static Button IconButton(RectTransform parent, string name, string icon, string caption, Action onClick)
    {
        var button = UiBuilder.Button(parent, name, caption, onClick);
        Element(button.GameObject, IconSize, IconSize);
        // A button without an image keeps its kit look, and the size and colours are still set.
        if (button.Image is { } image)
        {
            image.Sprite = Resources.Load<Sprite>(MetalIconRoot + icon);
            image.Type = ImageType.Simple;
            image.PreserveAspect = true;
        }
        // The tint multiplies the sprite's colour: white leaves the metal icon as drawn, and
        // IconPressed darkens it to 70%.
        button.Transition = Transition.ColorTint;
        var colors = button.Colors;
        colors.Normal = Color.White;
        colors.Highlighted = Color.White;
        colors.Selected = Color.White;
        colors.Pressed = IconPressed;
        button.Colors = colors;
        // The caption is found by name and switched off, so its text does not cover the icon;
        // without such a child nothing happens.
        var text = button.Transform.Find("Caption");
        text?.GameObject.SetActive(false);
        return button;
    }

    /// <summary>The column and the toggle at the bottom-right of the safe area.</summary>
    public void Place(Rect safe, float screenWidth, float screenHeight)
    {
        if (!IsBuilt) return;
        // The safe area's bottom-right corner as a share of the screen. On a 2000 by 1000 screen
        // with a safe area from x 100, 1800 wide and starting at y 50, the anchor is (0.95, 0.05).
        // Max keeps a zero screen size from dividing by zero.
        var anchor = new Vector2((safe.XMin + safe.Width) / MathF.Max(1f, screenWidth), safe.YMin / MathF.Max(1f, screenHeight));
        var toggle = RectTransform.Of(_toggle!.GameObject);
        toggle.AnchorMin = anchor;
        toggle.AnchorMax = anchor;
        toggle.AnchoredPosition = new Vector2(-ToggleInset, ToggleInset);
        // Same anchor as the toggle, so the two move together when the safe area changes.
        _bottom!.AnchorMin = anchor;
        _bottom.AnchorMax = anchor;
        // Undoes HideAll when the viewer sits down again.
        SetActive(_toggle.GameObject, true);
        SetActive(_bottom.GameObject, Expanded);
    }

    public void ShowNow(string title, string time, float share)
    {
        if (!IsBuilt) return;
        // No title means nothing is playing to describe, so the line and its bar disappear
        // together.
        if (title.Length == 0)
        {
            if (_now!.IsShown) _now.Hide();
            SetActive(_progress!.GameObject, false);
            return;
        }
        string text = CinemaSeatText.NowLine(title, time);
        // Show is called just when the hint is hidden or its text differs, so an unchanged line is
        // not set again each frame.
        if (!_now!.IsShown || _now.Text != text) _now.Show(text, 0f);
        SetActive(_progress!.GameObject, true);
        _progress.Set(share, UiTheme.Accent, string.Empty);
    }

    public void ShowKeys(string? text)
    {
        if (!IsBuilt) return;
        // Null is the signal to hide; an empty string would still be shown.
        if (text == null)
        {
            if (_keys!.IsShown) _keys.Hide();
            return;
        }
        if (!_keys!.IsShown || _keys.Text != text) _keys.Show(text, 0f);
    }

    public void ShowDownload(bool shown, float share, string text)
    {
        if (!IsBuilt) return;
        SetActive(_download!.GameObject, shown);
        // Math.Clamp lets NaN through, so a share that is not finite is turned into 0 first; 1.2
        // becomes 1. A hidden bar keeps its last values.
        if (shown) _download.Set(Math.Clamp(float.IsFinite(share) ? share : 0f, 0f, 1f), UiTheme.Accent, text);
    }

    public void HideAll()
    {
        // Reset even when nothing is built, so a later Build starts with the column closed.
        Expanded = false;
        if (!IsBuilt) return;
        SetActive(_toggle!.GameObject, false);
        if (_now!.IsShown) _now.Hide();
        SetActive(_progress!.GameObject, false);
        SetActive(_download!.GameObject, false);
        if (_keys!.IsShown) _keys.Hide();
        SetActive(_bottom!.GameObject, false);
    }

    /// <summary>
    /// Skips the call when the state already matches, as the callers run every frame.
    /// </summary>
    private static void SetActive(GameObject go, bool active)
    {
        if (go.ActiveSelf != active) go.SetActive(active);
    }

    public void Destroy()
    {
        // These are the top-level objects; the icon buttons, the slider and the rest of the column
        // are destroyed with _bottom. Fields that are null or already destroyed are passed over,
        // so calling this twice or before Build does nothing.
        foreach (var go in new[] { _now?.GameObject, _progress?.GameObject, _bottom?.GameObject, _download?.GameObject, _keys?.GameObject, _toggle?.GameObject })
        {
            if (EngineObject.IsAlive(go)) EngineObject.Destroy(go);
        }
        // Clearing the fields makes IsBuilt false at once, so the owner's next seated frame can
        // build afresh.
        _now = null;
        _progress = null;
        _bottom = null;
        _download = null;
        _keys = null;
        _toggle = null;
        _volume = null;
    }
}
