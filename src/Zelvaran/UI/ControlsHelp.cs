using System.Globalization;
using System.Runtime.CompilerServices;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Input;
using Zelvaran.Engine.UI;
using Zelvaran.Player;
using Zelvaran.UiKit;

namespace Zelvaran.UI;

/// <summary>F1's card of every key of the game in three columns, read from the avatar's current bindings, and
/// the small first-keys hint of the avatar's first half minute.</summary>
public sealed class ControlsHelp : Component, IControlsHelp
{
    public const int HintOrder = 0;
    public const float HintSeconds = 30f;
    public const float HintWidth = 340f;
    public const float CardWidth = 1160f;
    public const float KeysColumnWide = 172f;
    public const float KeysColumnNarrow = 104f;
    public const float RowSpacing = 10f;
    public const float KeySpacing = 4f;
    public const float ColumnSpacing = 36f;
    public const string CardName = "ControlsHelp";
    public const string HintName = "ControlsHint";
    public const string HelpPrefix = "help.";
    public const int LongKeyLetters = 6;
    public const float LongKeyFontSize = 15f;

    /// <summary>One line of the card: an action of the avatar's map (with the composite parts listed), or a fixed key.</summary>
    public readonly record struct Row(string? Action, string Label, IReadOnlyList<string>? Parts, string? Key);

    /// <summary>A column of the card: its title key and its rows.</summary>
    public readonly record struct Group(string Title, IReadOnlyList<Row> Rows);

    public static readonly IReadOnlyList<Group> Groups = new Group[]
    {
        new("help.group.move", new Row[]
        {
            new(PlayerActionNames.Move, "key.move", new[] { "up", "left", "down", "right" }, null),
            new(PlayerActionNames.Jump, "key.jump", null, null),
            new(PlayerActionNames.Sprint, "key.sprint", null, null),
            new(PlayerActionNames.Crouch, "key.crouch", null, null),
            new(null, "help.look", null, "help.mouse"),
            new(PlayerActionNames.ToggleView, "key.toggle_view", null, null),
        }),
        new("help.group.actions", new Row[]
        {
            new(PlayerActionNames.Interact, "key.interact", null, null),
            new(PlayerActionNames.Throw, "key.throw", null, null),
            new(PlayerActionNames.Push, "key.push", null, null),
            new(PlayerActionNames.Ragdoll, "key.ragdoll", null, null),
            new(PlayerActionNames.Emote, "key.emote", null, null),
        }),
        new("help.group.social", new Row[]
        {
            new(PlayerActionNames.PushToTalk, "key.push_to_talk", null, null),
            new(null, "help.chat", null, "Enter"),
            new(null, "phone.help", null, "Tab"),
            new(null, "help.pause", null, "Esc"),
            new(null, "help.leave_game", null, "Backspace"),
            new(null, "help.debug", null, "F3"),
        }),
    };

    private PlayerInputReader? _reader;
    private float _hintUntil;
    private string? _hintLanguage;
    private bool _open;
    private UiHint? _hint;
    private RectTransform? _card;
    private readonly LanguageWatch _language = new();

    public bool IsOpen => _open;
    public bool IsHintShown => IsAlive(_hint) && _hint.IsShown;

    /// <summary>The card while it is open.</summary>
    public RectTransform? Card => IsAlive(_card) ? _card : null;

    /// <summary>The key caps of a row, in order; none for an action the map lacks.</summary>
    public static List<string> KeysOf(Row row, InputActionAsset? actions)
    {
        var keys = new List<string>();
        if (row.Key != null)
        {
            keys.Add(row.Key.StartsWith(HelpPrefix, StringComparison.Ordinal) ? Loc.T(row.Key) : row.Key);
            return keys;
        }
        var action = row.Action == null ? null : actions?.FindActionMap(PlayerActionNames.Map)?.FindAction(row.Action);
        if (action == null) return keys;
        if (row.Parts == null || row.Parts.Count == 0)
        {
            int index = KeyRebinder.FindKeyboardBinding(action, null);
            if (index >= 0) keys.Add(KeyNames.Of(action.Bindings[index]));
            return keys;
        }
        foreach (var part in row.Parts)
        {
            int index = KeyRebinder.FindKeyboardBinding(action, part);
            if (index >= 0) keys.Add(KeyNames.Of(action.Bindings[index]));
        }
        return keys;
    }

    /// <summary>A column whose rows list composite parts needs room for four caps.</summary>
    public static float KeysWidth(Group group)
    {
        foreach (var row in group.Rows)
            if (row.Parts is { Count: > 0 }) return KeysColumnWide;
        return KeysColumnNarrow;
    }

    protected override void Update()
    {
        float now = Time.UnscaledTime;
        if (!SceneNames.IsGameplayActive)
        {
            if (_open) Toggle();
            if (IsHintShown) _hint!.Hide();
            _hintUntil = 0f;
            return;
        }
        ServiceLocator.TryGet<PlayerInputReader>(out var reader);
        if (reader != null && !IsAlive(reader)) reader = null;
        if (!ReferenceEquals(reader, _reader))
        {
            _reader = reader;
            if (_open) Toggle();
            _hintUntil = reader != null ? now + HintSeconds : 0f;
        }
        if (_reader != null && InputSystem.KeyboardPresent && InputSystem.GetKeyDown(Key.F1)) Toggle();
        // The card stays open under the pause menu, where the language can change: it is built anew in the new
        // one, in its old place among the windows, so that it stays under the pause window.
        if (_language.TakeChanged() && _open && IsAlive(_card) && _reader?.Actions != null)
        {
            int place = _card.GetSiblingIndex();
            _card.GameObject.Destroy();
            _card = BuildCard(_reader.Actions);
            _card.SetSiblingIndex(place);
        }

        bool show = _reader != null && !_open && now < _hintUntil;
        if (show && _hint == null) MakeHint();
        // A language switched while the hint shows rewrites it in the new language.
        if (IsAlive(_hint) && (_hint.IsShown != show || show && !ReferenceEquals(_hintLanguage, Loc.Language)))
        {
            _hintLanguage = Loc.Language;
            if (show) _hint.Show(UiHint.AsList(Loc.T("help.hint")), _hintUntil - now);
            else _hint.Hide();
        }
    }

    public void Toggle()
    {
        if (!_open && _reader?.Actions == null) return;
        // Whoever has opened the card once knows where the keys are.
        _hintUntil = 0f;
        if (_open)
        {
            if (IsAlive(_card)) _card.GameObject.Destroy();
            _card = null;
            _open = false;
            return;
        }
        _card = BuildCard(_reader!.Actions!);
        // The card is a reference beside the game, never a window: opened while the pause menu, the settings or
        // any other window holds the input, it goes under them instead of drawing over their buttons.
        if (UiInputFocus.IsBlocking) _card.SetSiblingIndex(0);
        _open = true;
    }

    protected override void OnEnable() => _language.Listen(true);

    protected override void OnDisable() => _language.Listen(false);

    protected override void OnDestroy()
    {
        if (IsAlive(_hint)) _hint.GameObject.Destroy();
        if (IsAlive(_card)) _card.GameObject.Destroy();
        _hint = null;
        _card = null;
    }

    private void MakeHint()
    {
        Log.Info(string.Format(CultureInfo.InvariantCulture, "[UiDiag] ControlsHelp.BuildHint: id={0}, активна сцена: {1}",
            RuntimeHelpers.GetHashCode(this), SceneManager.ActiveScene.Name));
        var canvas = UiCanvas.GetOrCreate();
        _hint = UiBuilder.Hint(canvas.Layer(UiLayer.Hud), HintName, HintWidth);
        canvas.Corner(UiCorner.TopLeft).Add(RectTransform.Of(_hint.GameObject), HintOrder);
    }

    private static RectTransform BuildCard(InputActionAsset actions)
    {
        var card = WindowParts.Card(CardName, CardWidth, new RectOffset(36, 36, 28, 32), 22f);
        var header = UiBuilder.Row(card, "Header");
        var title = WindowParts.Title(header, 32f, TextAnchor.MiddleLeft, Loc.T("help.title"));
        title.GameObject.AddComponent<LayoutElement>().FlexibleWidth = 1f;
        UiBuilder.Keycap(header, "F1");
        var close = UiBuilder.Label(header, "Close", 20f, TextAnchor.MiddleLeft);
        close.Color = UiTheme.TextDim;
        close.Text = Loc.T("help.close");

        var columns = UiBuilder.Row(card, "Columns");
        var columnsLayout = columns.GameObject.GetComponent<HorizontalLayoutGroup>()!;
        columnsLayout.Spacing = ColumnSpacing;
        columnsLayout.ChildAlignment = TextAnchor.UpperLeft;
        columnsLayout.ChildForceExpandWidth = true;

        foreach (var group in Groups)
        {
            var column = UiBuilder.Column(columns, group.Title, RowSpacing);
            var columnElement = column.GameObject.AddComponent<LayoutElement>();
            columnElement.FlexibleWidth = 1f;
            // The three columns share the card's width equally, whatever their texts ask for.
            columnElement.PreferredWidth = 0f;
            var heading = UiBuilder.Label(column, "Heading", 20f, TextAnchor.MiddleLeft);
            heading.Text = Loc.T(group.Title).ToUpperInvariant();
            heading.Color = UiTheme.Accent;
            heading.Bold = true;
            heading.CharacterSpacing = 4f;
            float keysWidth = KeysWidth(group);
            foreach (var row in group.Rows)
            {
                var keys = KeysOf(row, actions);
                if (keys.Count == 0) continue;
                var line = UiBuilder.Row(column, row.Label);
                var caps = UiBuilder.Row(line, "Keys");
                caps.GameObject.GetComponent<HorizontalLayoutGroup>()!.Spacing = KeySpacing;
                var capsElement = caps.GameObject.AddComponent<LayoutElement>();
                capsElement.MinWidth = keysWidth;
                capsElement.PreferredWidth = keysWidth;
                capsElement.FlexibleWidth = 0f;
                foreach (var key in keys)
                {
                    var cap = UiBuilder.Keycap(caps, key);
                    // A long key name ("Backspace") takes a smaller type so that it stays inside its column.
                    if (key.Length > LongKeyLetters) cap.GameObject.GetComponentInChildren<TextLabel>()!.FontSize = LongKeyFontSize;
                }
                var label = UiBuilder.Label(line, "Action", 20f, TextAnchor.MiddleLeft);
                label.Text = Loc.T(row.Label);
                label.GameObject.AddComponent<LayoutElement>().FlexibleWidth = 1f;
            }
        }
        return card;
    }
}
