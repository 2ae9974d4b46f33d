/*
 * Draws the state of the sibling input reader, movement and emote components as one text label.
 * Awake finds the siblings, OnEnable and OnDisable attach and detach the counters, and OnGui
 * builds the text anew on each call it draws. The counters grow from the reader's events even
 * while nothing is drawn, whereas the other lines are polled at drawing time.
 */
using System.Globalization;
using System.Text;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.UI;

namespace Zelvaran.Player;

/// <summary>A debug panel of what the input reader reports right now, how often each pressed event fired and
/// the movement's state; drawn only while the debug panels are on, counting all the time.</summary>
public sealed class PlayerInputDebugOverlay : Component
{
    public const float InsetX = 8f;
    public const float InsetY = 6f;

    private bool _visible = true;
    private readonly Rect _area = new(10f, 10f, 380f, 380f);
    private readonly StringBuilder _text = new(512);
    private PlayerInputReader? _reader;
    private PlayerMovement? _movement;
    private PlayerEmotes? _emoteController;
    private bool _subscribed;
    /// <summary>
    /// Nothing resets these, so they run on across disabling and enabling the component.
    /// </summary>
    private int _jumps, _interacts, _throws, _pushes, _ragdolls, _emotes, _pauses;

    /// <summary>This panel's own switch, under the debug panels' one.</summary>
    public bool Visible
    {
        get => _visible;
        set => _visible = value;
    }

    public Rect Area => _area;

    /// <summary>The counts of Jump, Interact, Throw, Push, Ragdoll, Emote and Pause presses.</summary>
    public (int Jumps, int Interacts, int Throws, int Pushes, int Ragdolls, int Emotes, int Pauses) Counts =>
        (_jumps, _interacts, _throws, _pushes, _ragdolls, _emotes, _pauses);

    protected override void Awake()
    {
        _reader = GetComponent<PlayerInputReader>();
        _movement = GetComponent<PlayerMovement>();
        _emoteController = GetComponent<PlayerEmotes>();
    }

    protected override void OnEnable() => Subscribe(true);

    protected override void OnDisable() => Subscribe(false);

    /// <summary>
    /// Relies on Awake having set the reader. The flag makes a repeated call with the same value do
    /// nothing, so a press is never counted twice.
    /// </summary>
    private void Subscribe(bool on)
    {
        var r = _reader;
        if (r == null || on == _subscribed) return;
        _subscribed = on;
        if (on)
        {
            r.JumpPressed += OnJump;
            r.InteractPressed += OnInteract;
            r.ThrowPressed += OnThrow;
            r.PushPressed += OnPush;
            r.RagdollPressed += OnRagdoll;
            r.EmotePressed += OnEmote;
            r.PausePressed += OnPause;
        }
        else
        {
            r.JumpPressed -= OnJump;
            r.InteractPressed -= OnInteract;
            r.ThrowPressed -= OnThrow;
            r.PushPressed -= OnPush;
            r.RagdollPressed -= OnRagdoll;
            r.EmotePressed -= OnEmote;
            r.PausePressed -= OnPause;
        }
    }

    private void OnJump() => _jumps++;
    private void OnInteract() => _interacts++;
    private void OnThrow() => _throws++;
    private void OnPush() => _pushes++;
    private void OnRagdoll() => _ragdolls++;
    private void OnEmote() => _emotes++;
    private void OnPause() => _pauses++;

    protected override void OnGui()
    {
        if (!_visible || !DebugPanels.Visible || !IsAlive(_reader)) return;
        Gui.Box(_area, string.Empty);
        // The inset is taken off both sides: 380 by 380 at (10, 10) gives a label of 364 by 368 at
        // (18, 16).
        Gui.Label(new Rect(_area.X + InsetX, _area.Y + InsetY, _area.Width - 2f * InsetX, _area.Height - 2f * InsetY),
            BuildText());
    }

    /// <summary>The panel's text, rebuilt in the reused buffer.</summary>
    internal string BuildText()
    {
        var b = _text;
        b.Clear();
        // The invariant culture keeps the decimal point, as in "Move: 0.00, 1.00", whatever the
        // system language.
        var inv = CultureInfo.InvariantCulture;
        var r = _reader;
        if (!IsAlive(r)) return string.Empty;
        b.Append("Ввод игрока (отладка)").Append('\n');
        b.AppendFormat(inv, "Move: {0:F2}, {1:F2}", r.Move.X, r.Move.Y).Append('\n');
        b.AppendFormat(inv, "Look: {0:F2}, {1:F2}", r.Look.X, r.Look.Y).Append('\n');
        foreach (var name in PlayerActionNames.All)
        {
            // These two are vectors and already have their own lines above.
            if (name is PlayerActionNames.Move or PlayerActionNames.Look) continue;
            // IsPressed ignores the window focus but the events do not, so with a window open a
            // key can show as pressed while its count stands still. Move and Look read zero then.
            b.Append(name).Append(": ").Append(r.IsPressed(name) ? "нажато" : "-").Append('\n');
        }
        b.AppendFormat(inv, "Нажатия — Jump {0}, Interact {1}, Throw {2}, Push {3}", _jumps, _interacts, _throws, _pushes)
            .Append('\n');
        b.AppendFormat(inv, "Ragdoll {0}, Emote {1}, Pause {2}", _ragdolls, _emotes, _pauses);
        var m = _movement;
        // A disabled movement component is left out, so the speed and ground lines vanish rather
        // than show old values.
        if (IsAlive(m) && m.Enabled)
        {
            b.Append('\n').AppendFormat(inv, "Скорость: {0:F2} м/с, верт. {1:F2}", m.HorizontalSpeed, m.Velocity.Y);
            b.Append('\n').Append("На земле: ").Append(m.IsGrounded ? "да" : "нет")
                .Append(", присед: ").Append(m.IsCrouching ? "да" : "нет");
        }
        var e = _emoteController;
        if (IsAlive(e))
        {
            int index = e.CurrentEmote;
            // The index is checked before it is used on the titles; an index that is not a valid
            // emote shows as a dash.
            b.Append('\n').Append("Эмоция (T): ")
                .Append(PlayerEmoteIds.IsValid(index) ? PlayerEmoteIds.Titles[index] : "-");
        }
        return b.ToString();
    }
}
