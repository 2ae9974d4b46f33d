/*
 * Builds a hidden card once and then shows, refreshes or hides it on request. Show reduces the
 * participant list to a key and rebuilds the buttons only if the card was hidden or the key
 * differs, while the title is compared on every call. Pressing a button passes that participant's
 * id to the vote callback given when the row was built.
 */
using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Engine.Text;
using Zelvaran.Engine.UI;
using Zelvaran.UiKit;

namespace Zelvaran.Activities.Shamans;

/// <summary>The closing vote: a card in the middle of the screen with the seconds left and one button per other
/// participant. Its rows are rebuilt only when the participants change or the window opens again.</summary>
public sealed class ShamanVoteWindow
{
    public const string RowPrefix = "Vote_";

    private readonly RectTransform _panel;
    private readonly TextLabel _title;
    private readonly RectTransform _rows;
    private readonly List<Button> _buttons = new();
    private int _rowsKey = int.MinValue;

    public ShamanVoteWindow(RectTransform windows)
    {
        _panel = UiBuilder.Panel(windows, "ShamanVote");
        _panel.GameObject.GetComponent<Image>()!.Sprite = UiSkin.Card;
        UiBuilder.AnchorCenter(_panel, ShamanHudView.VoteWidth);
        _panel.Pivot = new Vector2(0.5f, 0.5f);
        var layout = _panel.GameObject.GetComponent<VerticalLayoutGroup>()!;
        layout.Padding = new RectOffset(28, 28, 24, 24);
        layout.Spacing = ShamanHudView.VoteSpacing;
        _title = UiBuilder.Label(_panel, "Title", ShamanHudView.VoteTitleSize, TextAnchor.MiddleCenter);
        _title.Bold = true;
        _rows = UiBuilder.Column(_panel, "Rows", ShamanHudView.VoteRowSpacing);
        _panel.GameObject.SetActive(false);
    }

    public bool IsShown => EngineObject.IsAlive(_panel) && _panel.GameObject.ActiveSelf;
    public RectTransform Panel => _panel;
    public string Title => _title.Text;
    public IReadOnlyList<Button> Buttons => _buttons;

    /// <summary>0, then key × 31 + id + 1 for each participant in order, wrapping in 32 bits.</summary>
    public static int KeyOf(IReadOnlyList<int> participants)
    {
        // Order matters: ids 3, 5 give 4 and then 4 × 31 + 6 = 130, while 5, 3 give 190. Adding 1
        // lets id 0 count, so a list holding only 0 gives 1 and an empty one 0.
        int key = 0;
        unchecked
        {
            for (int i = 0; i < participants.Count; i++) key = key * 31 + participants[i] + 1;
        }
        return key;
    }

    /// <summary>Opens (or keeps) the window for these participants, one row for each but the local player.</summary>
    public void Show(IReadOnlyList<int> participants, int localClientId, Func<int, string> nameOf, Action<int> vote, string title)
    {
        int key = KeyOf(participants);
        // While the window stays open with the same key, existing rows keep the names and callback
        // they were built with; new ones take effect at the next rebuild.
        if (!_panel.GameObject.ActiveSelf || key != _rowsKey)
        {
            _rowsKey = key;
            _panel.GameObject.SetActive(true);
            Rebuild(participants, localClientId, nameOf, vote);
        }
        if (!string.Equals(_title.Text, title, StringComparison.Ordinal)) _title.Text = title;
    }

    public void Hide()
    {
        if (EngineObject.IsAlive(_panel) && _panel.GameObject.ActiveSelf) _panel.GameObject.SetActive(false);
    }

    /// <summary>
    /// Final for this instance, since Show uses the panel without checking that it is alive.
    /// </summary>
    public void Destroy()
    {
        if (EngineObject.IsAlive(_panel)) _panel.GameObject.Destroy();
        _buttons.Clear();
    }

    private void Rebuild(IReadOnlyList<int> participants, int localClientId, Func<int, string> nameOf, Action<int> vote)
    {
        foreach (var old in _buttons)
        {
            if (!EngineObject.IsAlive(old)) continue;
            // Hidden and detached before being destroyed, so the old row has left the column by
            // the time new ones are added.
            old.GameObject.SetActive(false);
            old.Transform.SetParent(null, false);
            old.GameObject.Destroy();
        }
        _buttons.Clear();
        foreach (int id in participants)
        {
            if (id == localClientId) continue;
            int suspect = id;
            // Escaped so that markup in a participant's name shows as plain text.
            _buttons.Add(UiBuilder.Button(_rows, RowPrefix + id.ToString(System.Globalization.CultureInfo.InvariantCulture),
                RichText.Escape(nameOf(id)), () => vote(suspect)));
        }
    }
}
