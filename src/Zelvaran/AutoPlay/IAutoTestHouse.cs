namespace Zelvaran.AutoPlay;

/// <summary>The activity house menu as the play driver uses it: open, pick a game, press its difficulty
/// button as a player's click would.</summary>
public interface IAutoTestHouse
{
    void Open();
    void Close();
    void Select(int index);

    /// <summary>Where the runner stands in the menu's own list, -1 when it is not listed.</summary>
    int IndexOf(IAutoTestActivity runner);

    /// <summary>The difficulty button exists and is active in the scene.</summary>
    bool DifficultyButtonActive { get; }

    bool DifficultyButtonInteractable { get; }

    /// <summary>Raises the button's click event.</summary>
    void ClickDifficulty();
}
