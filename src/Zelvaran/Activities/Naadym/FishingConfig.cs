using Zelvaran.Core;

namespace Zelvaran.Activities.Naadym;

/// <summary>The tuning of festival fishing: the catch table, the bite's wait and window, the reach to a spot and the
/// reel. Each value is held to its accepted range; one that is not a number takes its default.</summary>
public sealed class FishingConfig
{
    /// <summary>One row of the catch table: the fish's id (its name's key is "fish." + id), its weight in the draw,
    /// its range of weights in kg and how hard it is to reel in (0 easy … 1 hard).</summary>
    public sealed class Fish
    {
        private readonly string _id;
        private readonly float _chance;
        private readonly float _minKg;
        private readonly float _maxKg;
        private readonly float _difficulty;

        public Fish(string? id = "fish", float chance = 1f, float minKg = 0.2f, float maxKg = 1f, float difficulty = 0.3f)
        {
            _id = string.IsNullOrEmpty(id) ? "fish" : id;
            _chance = AtLeast(chance, 0f, 1f);
            _minKg = AtLeast(minKg, 0f, 0.2f);
            _maxKg = AtLeast(maxKg, 0f, 1f);
            _difficulty = TuningLimits.Within(difficulty, 0f, 1f, 0.3f);
        }

        public string Id => _id;
        public float Chance => _chance;
        public float MinKg => _minKg;
        public float MaxKg => Math.Max(_minKg, _maxKg);
        public float Difficulty => _difficulty;
    }

    public static Fish[] DefaultCatch() => new[]
    {
        new Fish("grayling", 4f, 0.2f, 1.2f, 0.25f),
        new Fish("lenok", 3f, 0.5f, 3f, 0.45f),
        new Fish("perch", 3f, 0.1f, 0.8f, 0.15f),
        new Fish("pike", 2f, 1f, 6f, 0.6f),
        new Fish("taimen", 0.5f, 5f, 25f, 0.9f),
        new Fish("boot", 1f, 0.8f, 1.5f, 0.05f),
    };

    private readonly Fish[] _fish;
    private readonly float _minBite;
    private readonly float _maxBite;
    private readonly float _hookWindow;
    private readonly float _maxSpotDistance;
    private readonly float _reelSpeed;
    private readonly float _tensionUp;
    private readonly float _tensionDown;
    private readonly float _fishPull;
    private readonly float _reelTapSeconds;

    public FishingConfig(
        Fish[]? fish = null,
        float minBite = 3f,
        float maxBite = 10f,
        float hookWindow = 1f,
        float maxSpotDistance = 3f,
        float reelSpeed = ReelModel.DefaultReelSpeed,
        float tensionUp = ReelModel.DefaultTensionUp,
        float tensionDown = ReelModel.DefaultTensionDown,
        float fishPull = ReelModel.DefaultFishPull,
        float reelTapSeconds = 0.12f)
    {
        _fish = fish ?? DefaultCatch();
        _minBite = AtLeast(minBite, 0.5f, 3f);
        _maxBite = AtLeast(maxBite, 0.5f, 10f);
        _hookWindow = AtLeast(hookWindow, 0.2f, 1f);
        _maxSpotDistance = AtLeast(maxSpotDistance, 0.5f, 3f);
        _reelSpeed = AtLeast(reelSpeed, 0.01f, ReelModel.DefaultReelSpeed);
        _tensionUp = AtLeast(tensionUp, 0.01f, ReelModel.DefaultTensionUp);
        _tensionDown = AtLeast(tensionDown, 0.01f, ReelModel.DefaultTensionDown);
        _fishPull = AtLeast(fishPull, 0f, ReelModel.DefaultFishPull);
        _reelTapSeconds = TuningLimits.Within(reelTapSeconds, 0.04f, 0.25f, 0.12f);
    }

    public IReadOnlyList<Fish> Catch => _fish;
    public float MinBite => _minBite;
    public float MaxBite => Math.Max(_minBite, _maxBite);
    public float HookWindow => _hookWindow;
    public float MaxSpotDistance => _maxSpotDistance;
    public float ReelSpeed => _reelSpeed;
    public float ReelTapSeconds => _reelTapSeconds;

    public ReelModel CreateReel(float difficulty) => new(difficulty, _reelSpeed, _tensionUp, _tensionDown, _fishPull);

    /// <summary>The fastest an honest reel can land a fish of that difficulty: reeling all the time from the start, s.</summary>
    public float FastestReel(float difficulty)
    {
        float d = Math.Clamp(float.IsNaN(difficulty) ? 0f : difficulty, 0f, 1f);
        return 1f / ((1f - 0.5f * d) * _reelSpeed);
    }

    /// <summary>The row a roll in 0 … 1 draws, by the rows' weights in order; the last row when none qualifies,
    /// −1 for an empty table.</summary>
    public static int Pick(IReadOnlyList<Fish>? table, double roll)
    {
        if (table == null || table.Count == 0) return -1;
        double total = 0;
        for (int i = 0; i < table.Count; i++) total += table[i].Chance;
        double x = total * roll;
        for (int i = 0; i < table.Count; i++)
        {
            x -= table[i].Chance;
            if (x <= 0) return i;
        }
        return table.Count - 1;
    }

    private static float AtLeast(float value, float min, float fallback) => float.IsFinite(value) ? Math.Max(min, value) : fallback;
}
