using System.Text;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Rendering;
using Zelvaran.Engine.Text;
using Zelvaran.Net;

namespace Zelvaran.Activities.Naadym;

/// <summary>The festival's standings across its contests: each time one of the listed runners shows the results of
/// a round, the server adds its ranking and publishes the table as one synchronized text; every peer draws the top
/// rows on the board in its own language.</summary>
public sealed class NaadymTournament : NetworkBehaviour
{
    public const int ShownRows = 8;

    private ActivityRunner?[] _events = Array.Empty<ActivityRunner?>();
    private WorldText? _board;

    private readonly SyncVar<string> _table = new(string.Empty);
    private readonly SyncVar<int> _eventsPlayed = new(0);

    private readonly NaadymStandings _standings = new();
    private ActivityState[] _seen = Array.Empty<ActivityState>();
    private string _shown = string.Empty;
    private bool _drawn;
    private NetworkObject? _networkObject;

    /// <summary>The contests whose results count, and the board the standings are drawn on.</summary>
    public void Configure(ActivityRunner?[]? events, WorldText? board)
    {
        _events = events ?? Array.Empty<ActivityRunner?>();
        _seen = new ActivityState[_events.Length];
        _board = board;
        _drawn = false;
    }

    public NaadymStandings Standings => _standings;
    public int EventsPlayed => _eventsPlayed.Value;
    public string Table => _table.Value;
    public IReadOnlyList<ActivityRunner?> Events => _events;
    public string ShownText => _board != null && EngineObject.IsAlive(_board) ? _board.Text : string.Empty;

    public bool IsNetworkSpawned => (_networkObject ??= GetComponentInParent<NetworkObject>()) is { IsSpawned: true } obj && !obj.IsDestroyed;

    protected override void OnRegisterNetwork()
    {
        Register(_table);
        Register(_eventsPlayed);
    }

    protected override void Update()
    {
        if (!IsNetworkSpawned) return;
        if (IsServerInitialized) Watch();
        DrawBoard();
    }

    /// <summary>A round counts once, in the frame its runner passes from running to its results.</summary>
    private void Watch()
    {
        for (int i = 0; i < _events.Length; i++)
        {
            var runner = _events[i];
            if (runner == null || !EngineObject.IsAlive(runner) || !runner.IsNetworkSpawned) continue;
            var state = runner.State;
            if (state == ActivityState.Results && _seen[i] == ActivityState.Running)
            {
                _standings.Add(runner.Ranking);
                Publish();
            }
            _seen[i] = state;
        }
    }

    /// <summary>Server: writes the table and the count of contests, and logs them.</summary>
    public void Publish()
    {
        string table = NaadymStandings.Table(_standings.Sorted());
        _table.Value = table;
        _eventsPlayed.Value = _standings.EventsPlayed;
        Log.Info(ActivityRunner.LogPrefix + string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "Наадым: зачёт после {0} мини-игр:\n{1}", _standings.EventsPlayed, table));
    }

    private void DrawBoard()
    {
        if (_board == null || !EngineObject.IsAlive(_board)) return;
        string table = _table.Value ?? string.Empty;
        string key = Loc.Language + "|" + table;
        if (_drawn && key == _shown) return;
        _shown = key;
        _drawn = true;
        _board.Text = BoardTextOf(table);
    }

    /// <summary>The board's text for a published table: the title, then up to eight rows, or the empty line.</summary>
    public static string BoardTextOf(string table)
    {
        var sb = new StringBuilder(Loc.T("naadym.board.title"));
        int shown = 0;
        foreach (var line in (table ?? string.Empty).Split('\n'))
        {
            if (shown >= ShownRows) break;
            var fields = line.Split('\t');
            if (fields.Length < 3) continue;
            shown++;
            sb.Append('\n').Append(Loc.T("naadym.board.row", shown, RichText.Escape(fields[0]), fields[1], fields[2]));
        }
        if (shown == 0) sb.Append('\n').Append(Loc.T("naadym.board.empty"));
        return sb.ToString();
    }
}
