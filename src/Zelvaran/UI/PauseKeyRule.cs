namespace Zelvaran.UI;

/// <summary>What the pause key does in the pause menu.</summary>
public enum PauseKeyRule
{
    /// <summary>Another window takes this Escape (it closes itself, or the chat input owns it).</summary>
    Ignore = 0,

    /// <summary>The settings window is open: its edits are dropped and the pause window comes back.</summary>
    CancelSettings = 1,

    Toggle = 2,
}
