namespace Zelvaran.UI;

/// <summary>How the house card's three buttons and its reason line read for one runner. Hidden buttons keep
/// whatever caption they had.</summary>
/// <param name="SoonStatus">The status line says the game comes soon instead of its state.</param>
/// <param name="DropQueue">The player's queued join of this game is over (he is in, or it left its results).</param>
public readonly record struct HouseCardButtons(
    string JoinCaption,
    bool JoinOn,
    bool ReadyShown,
    string ReadyCaption,
    bool ReadyOn,
    bool StartShown,
    string StartCaption,
    bool StartOn,
    string Reason,
    bool SoonStatus,
    bool DropQueue);
