/*
 * Draws one player's name as a label on the shared HUD canvas, following a point above this
 * component's own transform. Init supplies the player; from then on LateUpdate does the work each
 * frame: it hides the label when there is nothing to show, otherwise builds it on first need, then
 * refreshes text, colour, opacity and position. The label, its group and the layer rect are set
 * together in Build, so a live label is what lets LateUpdate use the other two.
 */
using System.Numerics;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Rendering;
using Zelvaran.Engine.Text;
using Zelvaran.Engine.UI;
using Zelvaran.Networking;
using Zelvaran.UiKit;

namespace Zelvaran.Player;

/// <summary>A remote player's name above his head on the HUD layer: fading with distance, hidden behind the
/// camera, marked while he speaks. Player names are typed by players, so they are shown as written.</summary>
public sealed class PlayerNameTag : Component
{
    public const float HeadHeight = 2.15f;
    public const float FullAlphaDistance = 12f;
    public const float HideDistance = 35f;
    public const float FontSize = 24f;
    public const float LabelWidth = 360f;
    public const float LabelHeight = 36f;
    public const string LabelPrefix = "NameTag_";
    public const string SpeakingTagKey = "voice.speaking_tag";

    private NetworkPlayer? _player;
    private TextLabel? _label;
    private CanvasGroup? _group;
    private RectTransform? _canvasRect;
    private string _shownText = string.Empty;

    /// <summary>A name shown instead of the player's own when not empty.</summary>
    public string? NameOverride { get; set; }

    public void Init(NetworkPlayer? player) => _player = player;

    public NetworkPlayer? Player => _player;

    /// <summary>
    /// An empty result, from a missing player or a blank name, makes LateUpdate hide the tag.
    /// </summary>
    public string DisplayName => !string.IsNullOrEmpty(NameOverride) ? NameOverride : _player?.PlayerName ?? string.Empty;

    public bool IsShown => IsAlive(_label) && _label.GameObject.ActiveSelf;

    public string Text => IsAlive(_label) ? _label.Text : string.Empty;

    /// <summary>The label once made, for tests and the window checks.</summary>
    internal TextLabel? Label => IsAlive(_label) ? _label : null;

    internal float Alpha => IsAlive(_group) ? _group.Alpha : 0f;

    public void Hide()
    {
        if (IsAlive(_label) && _label.GameObject.ActiveSelf) _label.GameObject.SetActive(false);
    }

    protected override void LateUpdate()
    {
        var camera = Camera.Main;
        string name = DisplayName;
        if (!IsAlive(_player) || camera == null || name.Length == 0)
        {
            Hide();
            return;
        }
        var head = Transform.Position + new Vector3(0f, HeadHeight, 0f);
        var screen = camera.WorldToScreenPoint(head);
        float distance = Vector3.Distance(camera.Transform.Position, head);
        // Tested before Build, so a player who has not yet come into view costs no label.
        if (!NameTagMath.Visible(distance, screen.Z, HideDistance))
        {
            Hide();
            return;
        }
        if (!IsAlive(_label)) Build();

        bool speaking = VoiceRoster.GetOrCreate().IsSpeaking(_player.ClientId, Time.UnscaledTime);
        // Only the name is escaped, before it goes into the speaking phrase, so markup typed in a
        // name shows as plain characters.
        string escaped = RichText.Escape(name);
        string text = speaking ? Loc.T(SpeakingTagKey, escaped) : escaped;
        // The label's own text is compared too, so a change made to it elsewhere is overwritten.
        if (!string.Equals(text, _shownText, StringComparison.Ordinal) || _label!.Text != text)
        {
            _shownText = text;
            _label!.Text = text;
        }
        var color = speaking ? UiTheme.Accent : Color.White;
        if (_label!.Color != color) _label.Color = color;
        // Fades linearly between the two distances: at 23.5 it gives 1 - 11.5 / 23 = 0.5.
        _group!.Alpha = NameTagMath.Alpha(distance, FullAlphaDistance, HideDistance);

        var layer = _canvasRect!;
        if (layer.ScreenToLocal(new Vector2(screen.X, screen.Y), out var local))
        {
            // The label is anchored at the layer's centre: its position counts from there.
            var r = layer.Rect;
            // With a layer rect from (0, 0) sized 1920 by 1080, a local point (1000, 700) becomes
            // the offset (40, 160).
            var centre = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
            RectTransform.Of(_label.GameObject).AnchoredPosition = local - centre;
        }
        // Shown last, once text, colour and place are set, so no stale tag flashes up.
        if (!_label.GameObject.ActiveSelf) _label.GameObject.SetActive(true);
    }

    private void Build()
    {
        var canvas = UiCanvas.GetOrCreate();
        _canvasRect = canvas.Layer(UiLayer.Hud);
        int id = IsAlive(_player) ? _player.ClientId : -1;
        _label = UiBuilder.OverlayLabel(_canvasRect, LabelPrefix + id, FontSize, TextAnchor.MiddleCenter);
        var rect = RectTransform.Of(_label.GameObject);
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0.5f);
        // The pivot is the middle of the lower edge, so the text rises from the head point.
        rect.Pivot = new Vector2(0.5f, 0f);
        rect.SizeDelta = new Vector2(LabelWidth, LabelHeight);
        _group = _label.GameObject.AddComponent<CanvasGroup>();
        // The tag must not catch clicks meant for what lies beneath it.
        _group.BlocksRaycasts = false;
        _group.Interactable = false;
        _label.Color = Color.White;
        _shownText = string.Empty;
        _label.GameObject.SetActive(false);
    }

    protected override void OnDisable() => Hide();

    protected override void OnDestroy()
    {
        // The label lives under the HUD layer, not under this object, so it has to be destroyed
        // explicitly.
        if (IsAlive(_label)) _label.GameObject.Destroy();
        _label = null;
        _group = null;
    }
}
