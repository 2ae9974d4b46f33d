using System.Globalization;
using System.Text;
using Zelvaran.Net;

namespace Zelvaran.Activities.Naadym;

/// <summary>The festival's overall standings on the server: festival points for each ranked player by his place in
/// every finished contest (5, 3, 2 for the first three, 1 for anybody else who stayed to the end), his first places
/// and contests. Players are told apart by name only.</summary>
public sealed class NaadymStandings
{
    public static readonly IReadOnlyList<int> PlacePoints = new[] { 5, 3, 2 };
    public const int ParticipationPoints = 1;

    /// <summary>The most bytes a published table may take: the wire refuses a longer string.</summary>
    public const int MaxTableBytes = NetReader.MaxStringBytes;

    public sealed class Row
    {
        public Row(string name) => Name = name;

        public string Name { get; }
        public int Points { get; internal set; }
        public int Wins { get; internal set; }
        public int Events { get; internal set; }
    }

    private readonly Dictionary<string, Row> _rows = new(StringComparer.Ordinal);

    public int EventsPlayed { get; private set; }
    public int Count => _rows.Count;

    public static int PointsFor(int place) => place >= 1 && place <= PlacePoints.Count ? PlacePoints[place - 1] : ParticipationPoints;

    /// <summary>One finished contest's ranking; an empty one changes nothing.</summary>
    public void Add(IReadOnlyList<ScoreEntry>? ranking)
    {
        if (ranking == null || ranking.Count == 0) return;
        EventsPlayed++;
        foreach (var entry in ranking)
        {
            if (string.IsNullOrEmpty(entry.Name)) continue;
            if (!_rows.TryGetValue(entry.Name, out var row)) _rows[entry.Name] = row = new Row(entry.Name);
            row.Events++;
            if (entry.Left) continue;
            row.Points += PointsFor(entry.Place);
            if (entry.Place == 1) row.Wins++;
        }
    }

    /// <summary>Points first, then wins, then names in ordinal order.</summary>
    public List<Row> Sorted()
    {
        var list = _rows.Values.ToList();
        list.Sort((a, b) =>
        {
            int c = b.Points.CompareTo(a.Points);
            if (c != 0) return c;
            c = b.Wins.CompareTo(a.Wins);
            return c != 0 ? c : string.CompareOrdinal(a.Name, b.Name);
        });
        return list;
    }

    public void Clear()
    {
        _rows.Clear();
        EventsPlayed = 0;
    }

    /// <summary>The table as published: per row the name (tabs and line breaks made spaces), a tab, the points, a
    /// tab, the wins and a line feed, in standings order; whole rows only, as many as fit the wire's string limit.</summary>
    public static string Table(IEnumerable<Row> rows, int maxBytes = MaxTableBytes)
    {
        var sb = new StringBuilder();
        int bytes = 0;
        foreach (var row in rows)
        {
            string line = row.Name.Replace('\t', ' ').Replace('\n', ' ').Replace('\r', ' ') + "\t" +
                          row.Points.ToString(CultureInfo.InvariantCulture) + "\t" + row.Wins.ToString(CultureInfo.InvariantCulture) + "\n";
            int size = Encoding.UTF8.GetByteCount(line);
            if (bytes + size > maxBytes) break;
            sb.Append(line);
            bytes += size;
        }
        return sb.ToString();
    }
}
