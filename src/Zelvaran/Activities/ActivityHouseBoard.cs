/*
 * Lists the configured activities and the registered places in one world text. Update waits for
 * the refresh interval, has Describe build the whole text from the runners' current state, and
 * assigns it only when it differs. Describe takes each activity's status from ActivityHouseStatus
 * and the places from PlacesLine, which reads PlaceStatusRegistry; both are static and can be
 * called without a board.
 */
using System.Text;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Rendering;

namespace Zelvaran.Activities;

/// <summary>A world text listing several activities with one status line each, then the registered places.</summary>
public sealed class ActivityHouseBoard : Component
{
    public const float MinFontSize = 1f;
    public const float DefaultRefreshInterval = 0.25f;
    public const float MinRefreshInterval = 0.05f;
    public const string MenuSeparator = "   ·   ";

    private ActivityRunner?[] _runners = Array.Empty<ActivityRunner?>();
    private WorldText? _text;
    private float _refreshInterval = DefaultRefreshInterval;
    private float _timer;

    public void Configure(ActivityRunner?[]? runners, WorldText? text, float refreshInterval = DefaultRefreshInterval)
    {
        _runners = runners ?? Array.Empty<ActivityRunner?>();
        _text = text;
        _refreshInterval = float.IsFinite(refreshInterval) ? Math.Max(MinRefreshInterval, refreshInterval) : DefaultRefreshInterval;
    }

    protected override void Start()
    {
        if (_text == null) return;
        // The text's own font size becomes the upper bound and 1 the lower, so a longer list can
        // shrink to fit while a short one does not grow past its set size. Math.Max keeps the
        // upper bound from falling below the lower.
        float size = Math.Max(MinFontSize, _text.FontSize);
        _text.AutoSize = true;
        _text.FontSizeMin = MinFontSize;
        _text.FontSizeMax = size;
    }

    protected override void Update()
    {
        if (_text == null || !IsAlive(_text)) return;
        _timer += Time.DeltaTime;
        if (_timer < _refreshInterval) return;
        _timer = 0f;
        string text = Describe(_runners);
        if (_text.Text != text) _text.Text = text;
    }

    public static string Describe(IReadOnlyList<ActivityRunner?>? runners)
    {
        var sb = new StringBuilder();
        if (runners != null)
            foreach (var runner in runners)
            {
                // Missing or destroyed runners leave no gap, because the line break below depends
                // on text already written and not on the index.
                if (runner == null || !IsAlive(runner)) continue;
                bool spawned = runner.IsNetworkSpawned;
                if (sb.Length > 0) sb.Append('\n');
                sb.Append("<b>").Append(runner.DisplayName).Append("</b>  ").Append(ActivityHouseStatus.Describe(
                    spawned ? runner.State : ActivityState.Idle, spawned ? runner.Participants.Count : 0,
                    runner.Rules.MaxPlayers));
            }
        string places = PlacesLine("\n");
        // With activities above, a blank line sets the places apart; without them the places start
        // at the top.
        if (places.Length > 0)
        {
            if (sb.Length > 0) sb.Append("\n\n");
            sb.Append(places);
        }
        return sb.ToString();
    }

    public static string PlacesLine(string separator)
    {
        var all = PlaceStatusRegistry.All;
        if (all.Count == 0) return string.Empty;
        var sb = new StringBuilder();
        for (int i = 0; i < all.Count; i++)
        {
            if (i > 0) sb.Append(separator);
            sb.Append(PlaceStatusRegistry.Describe(all[i]));
        }
        return sb.ToString();
    }
}
