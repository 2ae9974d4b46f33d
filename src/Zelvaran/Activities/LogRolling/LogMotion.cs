using Zelvaran.Net;

namespace Zelvaran.Activities.LogRolling;

/// <summary>The rotor's motion as every peer computes it from the published round values: the level's asset, the
/// spin time, the cached reversal schedule and event list, and what follows from them (angle, direction, speed,
/// stage, beams, platform radius, warnings). The caches are rebuilt only when their inputs change, because the
/// angle is read many times per frame and per physics step.</summary>
public sealed class LogMotion
{
    private readonly LogSharedState _state;
    private readonly Func<uint> _currentTick;
    private readonly Func<bool> _isSpawned;

    private readonly List<float> _reversals = new();
    private int _reversalsSeed;
    private int _reversalsVersion;
    private bool _hasReversals;

    private readonly List<LogEvent> _events = new();
    private readonly List<float> _judgeReversalTimes = new();
    private readonly List<float> _judgeSurgeTimes = new();
    private int _eventsSeed = -1;
    private int _eventsJudgeCount = -1;

    private LogConfig? _config;
    private LogConfig[] _difficultyConfigs = Array.Empty<LogConfig>();
    private int _variantCount;
    private float _platformRadius = 6f;

    public LogMotion(LogSharedState state, Func<uint> currentTick, Func<bool> isSpawned)
    {
        _state = state ?? throw new ArgumentNullException(nameof(state));
        _currentTick = currentTick ?? throw new ArgumentNullException(nameof(currentTick));
        _isSpawned = isSpawned ?? throw new ArgumentNullException(nameof(isSpawned));
    }

    /// <summary>The scene's values: the asset without levels, one asset per level, how many rotor variants the scene
    /// has, and the platform's full radius.</summary>
    public void Configure(LogConfig? config, LogConfig[]? difficultyConfigs, int variantCount, float platformRadius)
    {
        _config = config;
        _difficultyConfigs = difficultyConfigs ?? Array.Empty<LogConfig>();
        _variantCount = Math.Max(0, variantCount);
        _platformRadius = platformRadius;
        _hasReversals = false;
    }

    public LogSharedState State => _state;
    public int DifficultyCount => _difficultyConfigs.Length;
    public int VariantCount => _variantCount;
    public float PlatformRadius => _platformRadius;

    public LogConfig? Config => _difficultyConfigs.Length == 0
        ? _config
        : _difficultyConfigs[Math.Clamp(_state.Difficulty.Value, 0, _difficultyConfigs.Length - 1)];

    public bool IsSpinning => Config != null && _isSpawned() && _state.Spinning.Value;

    public float SpinTime => SpinTimeAt(_currentTick());

    /// <summary>Seconds of spin at a network tick: 0 until the start tick has passed.</summary>
    public float SpinTimeAt(uint tick)
    {
        uint start = _state.SpinStartTick.Value;
        return start >= tick ? 0f : (float)TimeManager.TicksToSeconds(tick - start);
    }

    /// <summary>Whether the rotor has left its rest: hits apply only from then on.</summary>
    public bool HasSpinStarted => _state.SpinStartTick.Value < _currentTick();

    /// <summary>The schedule is rebuilt from the asset now in force (the level or the beam count changed).</summary>
    public void InvalidateReversals() => _hasReversals = false;

    public List<float> Reversals
    {
        get
        {
            int seed = _state.Seed.Value;
            if (_hasReversals && seed == _reversalsSeed) return _reversals;
            _reversalsSeed = seed;
            _reversalsVersion++;
            _hasReversals = true;
            var config = Config;
            if (config == null)
            {
                _reversals.Clear();
                return _reversals;
            }
            LogMath.ReversalTimes(seed, config.ReverseMinGap, config.ReverseMaxGap, LogActivity.ReversalHorizon, _reversals);
            if (config.EscalationEnabled)
            {
                float shift = config.MixedAfter;
                for (int i = 0; i < _reversals.Count; i++) _reversals[i] += shift;
            }
            return _reversals;
        }
    }

    public List<LogEvent> Events
    {
        get
        {
            var reversals = Reversals;
            int judges = _state.JudgeReversals.Count + _state.JudgeSurges.Count;
            if (_eventsSeed == _reversalsVersion && judges == _eventsJudgeCount) return _events;
            _eventsSeed = _reversalsVersion;
            _eventsJudgeCount = judges;
            Copy(_state.JudgeReversals, _judgeReversalTimes);
            Copy(_state.JudgeSurges, _judgeSurgeTimes);
            LogMath.MergeEvents(reversals, _judgeReversalTimes, _judgeSurgeTimes, _events);
            return _events;
        }
    }

    private static void Copy(SyncList<float> from, List<float> into)
    {
        into.Clear();
        for (int i = 0; i < from.Count; i++) into.Add(from[i]);
    }

    public float CurrentAngle => AngleAt(SpinTime);

    /// <summary>The rotor's angle at a spin time of the current round, degrees.</summary>
    public float AngleAt(float spinTime)
    {
        var c = Config;
        if (c == null) return 0f;
        if (!IsSpinning) return c.RestAngle;
        return c.RestAngle + _state.Direction.Value *
            LogMath.AngleWithEvents(spinTime, c.StartSpeed, c.Acceleration, c.MaxSpeed, Events, c.SurgeFactor, c.MaxSpeedMultiplier);
    }

    public int CurrentDirection => !IsSpinning
        ? _state.Direction.Value
        : _state.Direction.Value * LogMath.DirectionAtEvents(SpinTime, Events);

    public float CurrentAngularSpeed
    {
        get
        {
            var c = Config;
            if (c == null || !IsSpinning) return 0f;
            float t = SpinTime;
            return LogMath.BaseSpeedAt(t, c.StartSpeed, c.Acceleration, c.MaxSpeed) *
                   LogMath.SpeedMultiplierAt(t, Events, c.SurgeFactor, c.MaxSpeedMultiplier);
        }
    }

    public int Phase
    {
        get
        {
            var c = Config;
            if (c == null || !c.EscalationEnabled || !IsSpinning) return 0;
            return LogEscalation.Phase(SpinTime, c.MixedAfter, c.ChaosAfter);
        }
    }

    public int AxisCount
    {
        get
        {
            if (_variantCount == 0) return 1;
            var c = Config;
            int level = c != null && c.EscalationEnabled && IsSpinning ? Phase : _state.Difficulty.Value;
            return Math.Clamp(level + 1, 1, _variantCount);
        }
    }

    public int CurrentHighBeamMask
    {
        get
        {
            var c = Config;
            if (c == null) return 0;
            if (c.EscalationEnabled) return AxisCount < 2 ? 0 : 2;
            return c.HighBeamMask;
        }
    }

    public float CurrentPlatformRadius
    {
        get
        {
            var c = Config;
            if (c == null || !IsSpinning) return _platformRadius;
            float full = _platformRadius * (c.EscalationEnabled ? c.InitialRadiusScale : 1f);
            return LogMath.PlatformRadius(SpinTime, full, c.ShrinkDelay, c.ShrinkSpeed, c.MinPlatformRadius);
        }
    }

    public float TimeToReversal => IsSpinning ? LogMath.TimeToNext(SpinTime, Events, LogEventKind.Reverse) : float.PositiveInfinity;

    public float TimeToSurge => IsSpinning ? LogMath.TimeToNext(SpinTime, Events, LogEventKind.Surge) : float.PositiveInfinity;

    public bool CanSurge
    {
        get
        {
            var c = Config;
            if (c == null || !IsSpinning) return false;
            return LogMath.SpeedMultiplierAt(SpinTime, Events, c.SurgeFactor, c.MaxSpeedMultiplier) < c.MaxSpeedMultiplier - 0.001f;
        }
    }
}
