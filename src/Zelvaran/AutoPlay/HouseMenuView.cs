using Zelvaran.Engine;
using Zelvaran.UI;

namespace Zelvaran.AutoPlay;

/// <summary>The activity house menu behind the driver's view; its list and difficulty button are read by their
/// member names, and the button is pressed by raising its click event, as a player's click would.</summary>
public sealed class HouseMenuView : IAutoTestHouse
{
    private readonly ActivityHouseMenu _menu;

    public HouseMenuView(ActivityHouseMenu menu) => _menu = menu ?? throw new ArgumentNullException(nameof(menu));

    public ActivityHouseMenu Menu => _menu;

    public void Open() => _menu.Open();
    public void Close() => _menu.Close();
    public void Select(int index) => _menu.Select(index);

    public int IndexOf(IAutoTestActivity runner)
    {
        if (runner is not RunnerActivity live) return -1;
        var list = _menu._runners;
        for (int i = 0; i < list.Length; i++)
            if (ReferenceEquals(list[i], live.Runner)) return i;
        return -1;
    }

    public bool DifficultyButtonActive => _menu._difficultyButton is { } b && EngineObject.IsAlive(b) && b.GameObject.ActiveInHierarchy;

    public bool DifficultyButtonInteractable => _menu._difficultyButton is { } b && EngineObject.IsAlive(b) && b.Interactable;

    public void ClickDifficulty()
    {
        if (_menu._difficultyButton is { } b && EngineObject.IsAlive(b)) b.OnClick.Invoke();
    }
}
