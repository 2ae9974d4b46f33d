using System.Globalization;
using System.Numerics;
using Zelvaran.Engine;

namespace Zelvaran.Activities.Naadym;

/// <summary>The server's side of fishing: one cast per player, the bite's time, the hook's window, the fish drawn at
/// the hook, the reach and season checks twice a second, and the land report. The client's reel decides whether a
/// fish is landed, but a report sooner after the hook than that fish can be reeled in is taken as a snapped line.</summary>
public sealed class FishingCasts
{
    public const byte StateNone = 0;
    public const byte StateWaiting = 1;
    public const byte StateBite = 2;
    public const byte StateReeling = 3;
    public const float LatencyAllowance = 0.2f;
    public const float CheckSeconds = 0.5f;

    /// <summary>How long a refused land report keeps the next ones from being logged again.</summary>
    public const float ForgedLogQuiet = 10f;

    public const string TooEarly = "fishing.too_early";
    public const string Missed = "fishing.missed";
    public const string WalkedAway = "fishing.walked_away";
    public const string SeasonWinter = "fishing.season_winter";
    public const string SeasonSummer = "fishing.season_summer";
    public const string CaughtSelf = "fishing.caught_self";
    public const string Snapped = "fishing.snapped";

    /// <summary>One player's cast: its spot, the bite's time, whether the bite was sent, and once hooked the fish's
    /// row, weight and the server's time of the hook.</summary>
    public sealed class Cast
    {
        public int Spot;
        public float BiteAt;
        public bool Notified;
        public int Fish = -1;
        public float Weight;
        public float HookedAt;
    }

    private readonly IFishingWorld _world;
    private readonly Dictionary<int, Cast> _casts = new();
    private readonly List<(int Client, string Key)> _removals = new();
    private readonly List<int> _ids = new();
    private FishingConfig _config = new();
    private bool _usable = true;
    private Vector3[] _spots = Array.Empty<Vector3>();
    private bool[] _winterSpots = Array.Empty<bool>();
    private float _checkTimer;
    private float _forgedQuietUntil = float.NegativeInfinity;

    public FishingCasts(IFishingWorld world) => _world = world ?? throw new ArgumentNullException(nameof(world));

    public FishingConfig Config => _config;
    public IReadOnlyDictionary<int, Cast> Casts => _casts;
    public IReadOnlyList<Vector3> Spots => _spots;

    /// <summary>False when the tuning cannot draw a fish: every cast is refused.</summary>
    public bool Usable => _usable;

    /// <summary>The tuning and the spots' points with their winter flags (a missing flag is a summer spot). A catch
    /// table without rows is reported once and leaves fishing shut.</summary>
    public void Configure(FishingConfig? config, IReadOnlyList<Vector3>? spots, IReadOnlyList<bool>? winterSpots)
    {
        _config = config ?? new FishingConfig();
        _spots = spots?.ToArray() ?? Array.Empty<Vector3>();
        _winterSpots = winterSpots?.ToArray() ?? Array.Empty<bool>();
        _usable = _config.Catch.Count > 0;
        if (!_usable) Log.Error("[Fishing] В таблице улова нет ни одной рыбы — рыбалка закрыта.");
    }

    public bool IsWinterSpot(int spot) => spot >= 0 && spot < _winterSpots.Length && _winterSpots[spot];

    public bool IsSpotActive(int spot)
    {
        if (spot < 0 || spot >= _spots.Length) return false;
        return _world.TryGetWinter(out bool winter) ? IsWinterSpot(spot) == winter : !IsWinterSpot(spot);
    }

    public bool IsSpotBusy(int spot)
    {
        foreach (var cast in _casts.Values)
            if (cast.Spot == spot) return true;
        return false;
    }

    private bool IsNear(int clientId, int spot) =>
        _world.TryGetPosition(clientId, out var p) && MathEx.IsFinite(p) && Vector3.Distance(p, _spots[spot]) <= _config.MaxSpotDistance;

    public bool CastLine(int clientId, int spot)
    {
        if (!_usable || spot < 0 || spot >= _spots.Length || _casts.ContainsKey(clientId) || IsSpotBusy(spot) ||
            !IsSpotActive(spot) || !IsNear(clientId, spot))
            return false;
        float wait = _config.MinBite + (float)_world.NextRoll() * (_config.MaxBite - _config.MinBite);
        _casts[clientId] = new Cast { Spot = spot, BiteAt = _world.GameTime + wait };
        _world.SendState(clientId, StateWaiting, spot, 0f, string.Empty);
        return true;
    }

    public bool Hook(int clientId)
    {
        if (!_casts.TryGetValue(clientId, out var cast) || cast.Fish >= 0) return false;
        float now = _world.GameTime;
        if (now < cast.BiteAt)
        {
            _casts.Remove(clientId);
            _world.SendState(clientId, StateNone, -1, 0f, TooEarly);
            return false;
        }
        if (now > cast.BiteAt + _config.HookWindow + LatencyAllowance) return false;
        var table = _config.Catch;
        int row = FishingConfig.Pick(table, _world.NextRoll());
        if (row < 0) return false;
        var fish = table[row];
        float w = fish.MinKg + (float)_world.NextRoll() * (fish.MaxKg - fish.MinKg);
        cast.Fish = row;
        cast.Weight = WeightOf(w);
        cast.HookedAt = now;
        _world.SendState(clientId, StateReeling, cast.Spot, fish.Difficulty, string.Empty);
        return true;
    }

    /// <summary>Kilograms with one decimal, halves to the even tenth.</summary>
    public static float WeightOf(float kg) => (float)(Math.Round((double)kg * 10.0, MidpointRounding.ToEven) / 10.0);

    public static string WeightText(float kg) => kg.ToString("0.0", CultureInfo.InvariantCulture);

    public bool Land(int clientId, bool caught)
    {
        if (!_casts.TryGetValue(clientId, out var cast) || cast.Fish < 0) return false;
        _casts.Remove(clientId);
        var fish = _config.Catch[cast.Fish];
        float now = _world.GameTime;
        if (caught && now - cast.HookedAt < _config.FastestReel(fish.Difficulty))
        {
            // No honest reel lands this fish so soon after the server's hook: the line snaps.
            if (now >= _forgedQuietUntil)
            {
                Log.Warning(string.Format(CultureInfo.InvariantCulture,
                    "[Fishing] #{0} вытащил {1} через {2:0.00} с после подсечки — быстрее невозможно, леска оборвана.",
                    clientId, fish.Id, now - cast.HookedAt));
                _forgedQuietUntil = now + ForgedLogQuiet;
            }
            caught = false;
        }
        if (!caught)
        {
            _world.SendState(clientId, StateNone, -1, 0f, Snapped);
            return false;
        }
        string weight = WeightText(cast.Weight);
        _world.ChatCaught(_world.NameOf(clientId), "@fish." + fish.Id, weight);
        _world.SendState(clientId, StateNone, -1, 0f, CaughtSelf);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "[Fishing] #{0} поймал {1} {2} кг.", clientId, fish.Id, weight));
        return true;
    }

    public bool Stop(int clientId)
    {
        if (!_casts.Remove(clientId)) return false;
        _world.SendState(clientId, StateNone, -1, 0f, string.Empty);
        return true;
    }

    /// <summary>Test hook: the player's fish bites on the next frame.</summary>
    public bool BiteNow(int clientId)
    {
        if (!_casts.TryGetValue(clientId, out var cast)) return false;
        cast.BiteAt = _world.GameTime;
        return true;
    }

    /// <summary>The server's frame: bites, misses, and twice a second the reach and season of every cast.</summary>
    public void Frame(float deltaTime)
    {
        if (_casts.Count == 0) return;
        float now = _world.GameTime;
        _removals.Clear();
        _ids.Clear();
        _ids.AddRange(_casts.Keys);
        foreach (int id in _ids)
        {
            var cast = _casts[id];
            if (!_world.IsConnected(id))
            {
                _removals.Add((id, null!));
                continue;
            }
            if (cast.Fish >= 0) continue;
            if (!cast.Notified && now >= cast.BiteAt)
            {
                cast.Notified = true;
                _world.SendState(id, StateBite, cast.Spot, 0f, string.Empty);
            }
            else if (cast.Notified && now > cast.BiteAt + _config.HookWindow + LatencyAllowance)
            {
                _removals.Add((id, Missed));
            }
        }
        if (float.IsFinite(deltaTime) && deltaTime > 0f) _checkTimer += deltaTime;
        if (_checkTimer > CheckSeconds)
        {
            _checkTimer = 0f;
            foreach (int id in _ids)
            {
                if (!_world.IsConnected(id) || Removed(id)) continue;
                var cast = _casts[id];
                if (!IsNear(id, cast.Spot)) _removals.Add((id, WalkedAway));
                else if (!IsSpotActive(cast.Spot))
                    _removals.Add((id, _world.TryGetWinter(out bool winter) && winter ? SeasonWinter : SeasonSummer));
            }
        }
        foreach (var (id, key) in _removals)
        {
            if (!_casts.Remove(id)) continue;
            if (key != null) _world.SendState(id, StateNone, -1, 0f, key);
        }
        _removals.Clear();
    }

    private bool Removed(int clientId)
    {
        foreach (var (id, _) in _removals)
            if (id == clientId) return true;
        return false;
    }
}
