using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Input;
using Zelvaran.Engine.UI;
using Zelvaran.Interaction;
using Zelvaran.Player;
using Zelvaran.UiKit;

namespace Zelvaran.UI;

/// <summary>The top-left line that names the key that uses what the local player aims at and what it does, or
/// why it cannot be used now. It follows the avatar's interactor and reads the key from its input reader.</summary>
public sealed class InteractionPromptView : Component
{
    public const int HintOrder = 30;
    public const float HintWidth = 420f;
    public const string HintName = "InteractionPrompt";
    public const string MissingInteractorError = "InteractionPromptView: не задан Interactor.";
    public const string Dash = " — ";

    private Interactor? _interactor;
    private PlayerInputReader? _input;
    private GameObject? _root;
    private UiHint? _hint;
    private Interactor? _subscribed;
    // What the shown text was made of, so that an unchanged focus costs no new text each frame.
    private InputAction? _interactAction;
    private PlayerInputReader? _actionOf;
    private string? _keyPath;
    private string _key = string.Empty;
    private IInteractable? _shownTarget;
    private bool _shownAvailable;
    private string? _shownPart;
    private string? _shownKey;

    public Interactor? Interactor { get => _interactor; set => _interactor = value; }
    public PlayerInputReader? Input { get => _input; set => _input = value; }

    /// <summary>An object of the avatar that this view replaces; it is switched off when the view starts.</summary>
    public GameObject? Root { get => _root; set => _root = value; }

    public UiHint? Hint => _hint;

    /// <summary>The prompt's text for a focus: the key and what it does, or the reason it refuses.</summary>
    public static string Compose(bool available, string key, string prompt, string reason, InputActionAsset? actions) =>
        KeyNames.Expand(available ? UiSkin.Key(key) + Dash + prompt : reason, actions);

    protected override void OnEnable()
    {
        if (_interactor == null)
        {
            Log.Error(MissingInteractorError);
            Enabled = false;
            return;
        }
        if (_root != null) _root.SetActive(false);
        _subscribed = _interactor;
        _interactor.FocusChanged += ShowTarget;
        ShowTarget(_interactor.Current);
    }

    protected override void OnDisable()
    {
        if (_subscribed != null) _subscribed.FocusChanged -= ShowTarget;
        _subscribed = null;
        if (IsAlive(_hint)) _hint.Hide();
    }

    protected override void OnDestroy()
    {
        if (IsAlive(_hint)) _hint.GameObject.Destroy();
        _hint = null;
    }

    // The key can be rebound while the focus stays; the late pass catches it without a focus change.
    protected override void LateUpdate() => ShowTarget(IsAlive(_interactor) ? _interactor.Current : null);

    /// <summary>The interact key's label, made again only when its binding's path changed (a rebinding).</summary>
    private string KeyLabel(PlayerInputReader? input)
    {
        if (input == null)
        {
            _keyPath = null;
            _key = string.Empty;
            return _key;
        }
        if (!ReferenceEquals(input, _actionOf))
        {
            _actionOf = input;
            _interactAction = input.Actions?.FindActionMap(PlayerActionNames.Map)?.FindAction(PlayerActionNames.Interact);
            _keyPath = null;
        }
        string? path = null;
        if (_interactAction != null)
        {
            int index = KeyRebinder.FindKeyboardBinding(_interactAction, null);
            if (index >= 0) path = _interactAction.Bindings[index].EffectivePath;
        }
        if (path == null || !string.Equals(path, _keyPath, StringComparison.Ordinal))
        {
            _keyPath = path ?? string.Empty;
            _key = input.GetBindingLabel(PlayerActionNames.Interact);
        }
        return _key;
    }

    private void ShowTarget(IInteractable? target)
    {
        if (target == null || !IsAlive(_interactor))
        {
            if (IsAlive(_hint) && _hint.IsShown) _hint.Hide();
            return;
        }
        if (!IsAlive(_hint))
        {
            var canvas = UiCanvas.GetOrCreate();
            _hint = UiBuilder.Hint(canvas.Layer(UiLayer.Hud), HintName, HintWidth);
            canvas.Corner(UiCorner.TopLeft).Add(RectTransform.Of(_hint.GameObject), HintOrder);
        }
        var input = IsAlive(_input) ? _input : null;
        string key = KeyLabel(input);
        bool available = _interactor.CurrentAvailable;
        string part = available ? PromptText.Show(target.Prompt) : _interactor.CurrentUnavailableReason;
        // A text with key tokens may name any key, so it is made anew each time.
        if (_hint.IsShown && ReferenceEquals(target, _shownTarget) && available == _shownAvailable
            && string.Equals(part, _shownPart, StringComparison.Ordinal) && ReferenceEquals(key, _shownKey)
            && !part.Contains(KeyNames.TokenStart, StringComparison.Ordinal))
            return;
        _shownTarget = target;
        _shownAvailable = available;
        _shownPart = part;
        _shownKey = key;
        string text = Compose(available, key, available ? part : string.Empty, available ? string.Empty : part, input?.Actions);
        if (!_hint.IsShown || _hint.Text != text) _hint.Show(text, 0f);
    }
}
