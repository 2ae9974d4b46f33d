/*
 * Gathers the text anew on each Update from the session's players and the VoiceRoster, then shows,
 * changes or hides a single UiHint to match. A missing or empty session counts as being out of the
 * game, which hides the hint and lets the no-voice notice start again on the next entry.
 */
using System.Text;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Text;
using Zelvaran.Engine.UI;
using Zelvaran.Networking;
using Zelvaran.UiKit;

namespace Zelvaran.UI;

/// <summary>The HUD hint of who is speaking, in the top-right corner. Without a voice transport it says so for the
/// first seconds of each session instead.</summary>
public sealed class VoiceHud : Component
{
    public const float Width = 300f;
    public const float NoVoiceHintSeconds = 8f;
    public const int HintOrder = -10;
    public const string HintName = "VoiceHint";

    private readonly StringBuilder _text = new();
    private UiHint? _hint;
    /// <summary>
    /// Unscaled time at which the no-voice notice ends; -1 keeps it off.
    /// </summary>
    private float _noVoiceHintUntil = -1f;
    private bool _wasInGame;

    public bool IsShown => IsAlive(_hint) && _hint.IsShown;

    public string Text => IsShown ? _hint!.Text : string.Empty;

    protected override void Update()
    {
        if (!ServiceLocator.TryGet<PlayerSession>(out var session) || session.Players.Count == 0)
        {
            _wasInGame = false;
            HideHint();
            return;
        }

        float now = Time.UnscaledTime;
        if (!_wasInGame)
        {
            _wasInGame = true;
            // The service is looked up only on entry. Entering at 20 s without one shows the
            // notice until 28 s, even if a service appears meanwhile.
            _noVoiceHintUntil = ServiceLocator.TryGet<IVoiceService>(out _) ? -1f : now + NoVoiceHintSeconds;
        }

        _text.Clear();
        var roster = VoiceRoster.GetOrCreate();
        foreach (var p in session.Players)
        {
            if (!roster.IsSpeaking(p.ClientId, now)) continue;
            if (_text.Length > 0) _text.Append('\n');
            _text.Append(p.IsLocal ? Loc.T("voice.you_on_air") : Loc.T("voice.speaking_line", RichText.Escape(p.Name)));
        }
        if (now < _noVoiceHintUntil)
        {
            if (_text.Length > 0) _text.Append('\n');
            _text.Append(Loc.T("voice.no_steam"));
        }

        if (_text.Length == 0)
        {
            HideHint();
            return;
        }
        if (!IsAlive(_hint))
        {
            var canvas = UiCanvas.GetOrCreate();
            _hint = UiBuilder.Hint(canvas.Layer(UiLayer.Hud), HintName, Width);
            canvas.Corner(UiCorner.TopRight).Add(RectTransform.Of(_hint.GameObject), HintOrder);
        }
        string text = _text.ToString();
        // Skips Show while the same text is already up, so it is not called every frame.
        if (!_hint.IsShown || _hint.Text != text) _hint.Show(text, 0f);
    }

    private void HideHint()
    {
        if (IsAlive(_hint) && _hint.IsShown) _hint.Hide();
    }

    protected override void OnDisable() => HideHint();

    protected override void OnDestroy()
    {
        // The hint hangs on the shared canvas, so it has to be destroyed separately.
        if (IsAlive(_hint)) _hint.GameObject.Destroy();
        _hint = null;
    }
}
