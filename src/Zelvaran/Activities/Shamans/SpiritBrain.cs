namespace Zelvaran.Activities.Shamans;

/// <summary>The unseen spirit of a classic case: its anger from 0 to 100, the mood that follows from it, and the
/// mischief it picks on a jittered timer from weighted tables that its favourite and forbidden actions bend. One per
/// case, on the server, seeded with the case seed.</summary>
public sealed class SpiritBrain
{
    public const float MaxAnger = 100f;
    public const float FavoriteMultiplier = 2f;
    public const float MinInterval = 0.25f;

    private static readonly IReadOnlyList<(SpiritAction Action, float Weight)> CalmTable = Array.AsReadOnly(new[]
    {
        (SpiritAction.Creak, 4f), (SpiritAction.Nudge, 3f), (SpiritAction.Whistle, 1f),
    });

    private static readonly IReadOnlyList<(SpiritAction Action, float Weight)> MischiefTable = Array.AsReadOnly(new[]
    {
        (SpiritAction.Nudge, 2f), (SpiritAction.Whistle, 2f), (SpiritAction.Hide, 3f), (SpiritAction.ThrowLight, 4f),
        (SpiritAction.LightsOut, 1.5f),
    });

    private static readonly IReadOnlyList<(SpiritAction Action, float Weight)> AngryTable = Array.AsReadOnly(new[]
    {
        (SpiritAction.ThrowLight, 2f), (SpiritAction.ThrowHeavy, 3f), (SpiritAction.PushPlayer, 3f), (SpiritAction.SpoilRite, 2f),
        (SpiritAction.LightsOut, 1f), (SpiritAction.Hide, 1f),
    });

    private readonly ShamanConfig _config;
    private readonly SpiritDefinition? _spirit;
    private readonly float _angerPerMinute;
    private readonly bool[] _favorite = new bool[9];
    private readonly bool[] _never = new bool[9];
    private readonly float[] _weights = new float[6];
    private ShamanRandom _random;
    private float _untilMischief;
    private float _anger;

    public SpiritBrain(ShamanConfig? config, SpiritDefinition? spirit, float angerPerMinute, int seed)
    {
        _config = config ?? new ShamanConfig();
        _spirit = spirit;
        _angerPerMinute = float.IsFinite(angerPerMinute) ? Math.Max(0f, angerPerMinute) : 0f;
        _random = new ShamanRandom(seed);
        Mark(spirit?.FavoriteActions, _favorite);
        Mark(spirit?.NeverActions, _never);
        _untilMischief = NextInterval();
    }

    public float Anger
    {
        get => _anger;
        set => _anger = float.IsFinite(value) ? Math.Clamp(value, 0f, MaxAnger) : _anger;
    }

    public SpiritMood Mood => MoodFor(_anger, _config);

    public bool IsRampage => Mood == SpiritMood.Rampage;

    /// <summary>Seconds until the next mischief.</summary>
    public float UntilMischief => _untilMischief;

    public static SpiritMood MoodFor(float anger, ShamanConfig? config)
    {
        var c = config ?? new ShamanConfig();
        if (anger >= MaxAnger) return SpiritMood.Rampage;
        if (anger >= c.AngryFrom) return SpiritMood.Angry;
        if (anger >= c.MischiefFrom) return SpiritMood.Mischief;
        return SpiritMood.Calm;
    }

    /// <summary>The anger rises by the case's rate; the actions due are appended. True when this tick brought the
    /// rampage (then no action is picked).</summary>
    public bool Tick(float deltaTime, List<SpiritAction>? actions)
    {
        if (!(deltaTime > 0f) || IsRampage) return false;
        _anger = Math.Clamp(_anger + _angerPerMinute * deltaTime / 60f, 0f, MaxAnger);
        if (IsRampage) return true;
        _untilMischief -= deltaTime;
        while (_untilMischief <= 0f)
        {
            var action = PickAction();
            actions?.Add(action);
            _untilMischief += NextInterval();
        }
        return false;
    }

    /// <summary>True when the event brought the rampage; nothing changes once the spirit rampages.</summary>
    public bool Apply(SpiritEvent spiritEvent) => Raise(DeltaFor(spiritEvent));

    public bool Raise(float delta)
    {
        if (IsRampage || !float.IsFinite(delta)) return false;
        _anger = Math.Clamp(_anger + delta, 0f, MaxAnger);
        return IsRampage;
    }

    /// <summary>The anger change of an event under the tuning.</summary>
    public float DeltaFor(SpiritEvent spiritEvent) => spiritEvent switch
    {
        SpiritEvent.CorrectStep => _config.CorrectStep,
        SpiritEvent.WrongStep => _config.WrongStep,
        SpiritEvent.CorrectOffering => _config.CorrectOffering,
        SpiritEvent.WrongRite => _config.WrongRite,
        SpiritEvent.DislikedTool => string.IsNullOrEmpty(_spirit?.Dislikes) ? 0f : _config.DislikedTool,
        SpiritEvent.Noise => _spirit is { NoiseSensitive: true } ? _config.Noise * _config.NoiseSensitiveMultiplier : _config.Noise,
        _ => 0f,
    };

    /// <summary>The mood's interval, jittered, never under a quarter second.</summary>
    public float NextInterval()
    {
        float baseInterval = Mood switch
        {
            SpiritMood.Angry => _config.AngryInterval,
            SpiritMood.Mischief => _config.MischiefInterval,
            _ => _config.CalmInterval,
        };
        float u = _random.NextFloat();
        return Math.Max(MinInterval, baseInterval * (1f + (2f * u - 1f) * _config.IntervalJitter));
    }

    /// <summary>A weighted draw from the current mood's table. Entries the spirit never does weigh nothing and are never
    /// taken while another weighs; with every weight 0 the table's first entry is taken.</summary>
    public SpiritAction PickAction() => PickAction(_random.NextFloat());

    /// <summary>The walk of <see cref="PickAction()"/> for a given draw in [0, 1).</summary>
    public SpiritAction PickAction(float draw)
    {
        var table = Mood switch
        {
            SpiritMood.Angry => AngryTable,
            SpiritMood.Mischief => MischiefTable,
            _ => CalmTable,
        };
        float sum = 0f;
        for (int i = 0; i < table.Count; i++)
        {
            _weights[i] = WeightFor(table[i].Action, table[i].Weight);
            sum += _weights[i];
        }
        float r = sum * draw;
        if (sum <= 0f) return table[0].Action;
        int last = 0;
        for (int i = 0; i < table.Count; i++)
        {
            if (_weights[i] <= 0f) continue;
            last = i;
            r -= _weights[i];
            if (r <= 0f) return table[i].Action;
        }
        // Rounding can leave a sliver over: the last entry that weighs takes it.
        return table[last].Action;
    }

    public float WeightFor(SpiritAction action, float weight)
    {
        int index = (int)action;
        if (index < 0 || index >= _never.Length) return weight;
        if (_never[index]) return 0f;
        return _favorite[index] ? weight * FavoriteMultiplier : weight;
    }

    /// <summary>Whether the pack names list the action; names that are no action are passed over.</summary>
    public static bool Contains(IReadOnlyList<string>? names, SpiritAction action)
    {
        if (names == null) return false;
        foreach (string name in names)
            if (ShamanIds.TryParseAction(name, out var parsed) && parsed == action) return true;
        return false;
    }

    private static void Mark(IReadOnlyList<string>? names, bool[] marks)
    {
        if (names == null) return;
        foreach (string name in names)
            if (ShamanIds.TryParseAction(name, out var action)) marks[(int)action] = true;
    }
}
