namespace Zelvaran.Core;

/// <summary>Whether the keyboard and mouse belong to an open window rather than to the game, plus who holds
/// Escape and who takes typed text. Windows are the owners, so one window counts once however often it asks.</summary>
public sealed class UiInputFocus
{
    private static readonly HashSet<object> EscapeHolders = new(ReferenceEqualityComparer.Instance);
    private static readonly HashSet<object> TypingHolders = new(ReferenceEqualityComparer.Instance);

    private readonly HashSet<object> _owners = new(ReferenceEqualityComparer.Instance);

    /// <summary>Raised when the focus becomes held or free.</summary>
    public event Action? Changed;

    public bool IsActive => _owners.Count > 0;

    public static UiInputFocus GetOrCreate()
    {
        if (ServiceLocator.TryGet<UiInputFocus>(out var focus)) return focus;
        focus = new UiInputFocus();
        ServiceLocator.Register(focus);
        return focus;
    }

    /// <summary>Never creates the service: before any window asked for the focus nothing blocks.</summary>
    public static bool IsBlocking => ServiceLocator.TryGet<UiInputFocus>(out var focus) && focus.IsActive;

    public void Acquire(object? owner)
    {
        if (owner == null) return;
        if (_owners.Add(owner) && _owners.Count == 1) Changed?.Invoke();
    }

    public void Release(object? owner)
    {
        if (owner == null) return;
        if (_owners.Remove(owner) && _owners.Count == 0) Changed?.Invoke();
    }

    public static void HoldEscape(object? owner)
    {
        if (owner != null) EscapeHolders.Add(owner);
    }

    public static void ReleaseEscape(object? owner)
    {
        if (owner != null) EscapeHolders.Remove(owner);
    }

    public static bool IsEscapeHeld => EscapeHolders.Count > 0;

    public static void HoldTyping(object? owner)
    {
        if (owner != null) TypingHolders.Add(owner);
    }

    public static void ReleaseTyping(object? owner)
    {
        if (owner != null) TypingHolders.Remove(owner);
    }

    public static bool IsTyping => TypingHolders.Count > 0;

    /// <summary>Forgets every Escape and typing holder: a holder of the last session never releases.</summary>
    public static void ResetStatics()
    {
        EscapeHolders.Clear();
        TypingHolders.Clear();
    }
}
