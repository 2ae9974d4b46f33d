namespace Zelvaran.Activities.Rayon;

/// <summary>What the street crowd thinks of each player, by client id: clamped to the table's limit and drifting back
/// towards neutral by itself. Server side only; the player learns only the rounded value with an outcome.</summary>
public sealed class TolobReputation
{
    private readonly Dictionary<int, float> _values = new();
    private readonly TolobReputationTable _table;
    private readonly List<int> _keys = new();

    public TolobReputation(TolobReputationTable? table)
    {
        _table = table ?? new TolobReputationTable();
    }

    public TolobReputationTable Table => _table;
    public int Count => _values.Count;

    public float Get(int clientId) => _values.TryGetValue(clientId, out float v) ? v : 0f;

    /// <summary>The value rounded to the nearest whole number, halves to the even neighbour.</summary>
    public int Shown(int clientId) => ShownOf(Get(clientId));

    public static int ShownOf(float value) => (int)MathF.Round(value, MidpointRounding.ToEven);

    public void Add(int clientId, float delta)
    {
        float limit = _table.MaxAbsolute;
        _values[clientId] = Math.Clamp(Get(clientId) + delta, -limit, limit);
    }

    public void Remove(int clientId) => _values.Remove(clientId);

    public void Tick(float deltaTime)
    {
        if (_values.Count == 0 || _table.DecayPerMinute <= 0f) return;
        float step = _table.DecayPerMinute / 60f * deltaTime;
        _keys.Clear();
        _keys.AddRange(_values.Keys);
        foreach (int id in _keys)
        {
            float v = _values[id];
            float next = MathF.Abs(v) <= step ? 0f : v > 0f ? v - step : v + step;
            if (MathF.Abs(next) <= 0.000001f) _values.Remove(id);
            else _values[id] = next;
        }
    }

    public static float AgreeChance(float baseChance, float r, TolobReputationTable table) =>
        Math.Clamp(baseChance + table.ChancePerPoint * r, 0f, 1f);

    public static float RefuseShoveChance(float baseChance, float r, TolobReputationTable table) =>
        Math.Clamp(baseChance - table.ChancePerPoint * r, 0f, 1f);

    public static float IntervalScale(float r, TolobReputationTable table) =>
        r <= table.HostileAt ? table.HostileIntervalScale
        : r >= table.FriendlyAt ? table.FriendlyIntervalScale
        : 1f;
}
