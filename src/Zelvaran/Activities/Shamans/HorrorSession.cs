/*
 * Runs one horror case as a state machine driven by ticked time, with no clock of its own.
 * Pressure builds from exposure and noise until a warning starts, which leads to a hunt, a
 * recovery and then back to watching. Alongside that cycle, players find both clues, hold the
 * incense, then beat the bell and the drum in rhythm, and each step opens the next. The two
 * strands meet through noise: tool use raises pressure and can itself start a warning, while a
 * hunt blocks everything but the repelling incense. Cooldowns and beat gaps are measured in ticked
 * seconds, so ticks must come between uses for time to pass.
 */
namespace Zelvaran.Activities.Shamans;

/// <summary>
/// The server's state of one horror case: the spirit's pressure and threat cycle, the two clues, the three seal
/// steps with their rhythm, and the charges of the clue tools. Advanced only by <see cref="Tick"/>; every change of
/// pressure is clamped to 0..100.
/// </summary>
public sealed class HorrorSession
{
    public const float WarningSeconds = 6f;
    public const float HuntSeconds = 24f;
    public const int ProbeCharges = 3;
    public const float ProbeRegenSeconds = 25f;
    public const float BeatMin = 0.7f;
    public const float BeatMax = 1.4f;
    public const float RitualShieldSeconds = 2.5f;

    public const float RecoverSeconds = 22f;
    public const float RecoverPressureCap = 42f;
    public const float WarningPressure = 60f;
    public const float WarningEarliest = 25f;
    public const float ExposedRise = 0.8f;
    public const float ShelteredFall = 0.6f;
    public const float IncenseSeconds = 4f;
    public const float RepelSeconds = 5f;
    public const float RepelCooldown = 25f;
    public const float CountRestartGap = 3f;

    public const int TraceBit = 1;
    public const int ReflectionBit = 2;
    public const int BothClues = TraceBit | ReflectionBit;

    private readonly HorrorTuning _tuning;
    private float _time;
    private float _phaseLeft;
    /// <summary>
    /// Session time from which incense can repel again; at 0 the first use is ready at once.
    /// </summary>
    private float _repelReady;
    private float _flourRegen;
    private float _mirrorRegen;
    /// <summary>
    /// Negative infinity makes the gap to the first beat infinite, so that beat opens a count and
    /// is never off beat.
    /// </summary>
    private float _lastBeat = float.NegativeInfinity;

    public HorrorSession() : this(HorrorTuning.Neutral) { }

    public HorrorSession(HorrorTuning tuning) => _tuning = tuning;

    public HorrorTuning Tuning => _tuning;
    public HorrorThreat Threat { get; private set; } = HorrorThreat.Watching;
    public float Pressure { get; private set; }
    public int Evidence { get; private set; }
    /// <summary>
    /// 0 waits for the incense, 1 for the bell, 2 for the drum; 3 is sealed.
    /// </summary>
    public int SealStep { get; private set; }
    public int Beats { get; private set; }
    public float IncenseProgress { get; private set; }
    public float RepelledLeft { get; private set; }
    public int FlourLeft { get; private set; } = ProbeCharges;
    public int MirrorLeft { get; private set; } = ProbeCharges;

    /// <summary>Seconds this session has been ticked.</summary>
    public float Time => _time;

    /// <summary>Seconds left in the current warning, hunt or recovery; 0 while watching.</summary>
    public float PhaseLeft => Threat == HorrorThreat.Watching ? 0f : _phaseLeft;

    /// <summary>A counted beat within the last 2.5 s holds the pressure still.</summary>
    public bool RitualShielded => Beats > 0 && _time - _lastBeat < RitualShieldSeconds;
    public bool Sealed => SealStep > 2;
    public bool HasTrace => (Evidence & TraceBit) != 0;
    public bool HasReflection => (Evidence & ReflectionBit) != 0;

    /// <summary>
    /// Math.Clamp would pass NaN through, and a NaN pressure would then fail every comparison, so
    /// it becomes 0.
    /// </summary>
    public static float Clamp(float value) => float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 100f);

    /// <summary>
    /// Makes at most one phase change per call and drops any overshoot: a 26 s tick with 6 s of
    /// warning left starts a hunt at its full length.
    /// </summary>
    public void Tick(float seconds, bool someoneExposed)
    {
        if (!float.IsFinite(seconds) || seconds <= 0f) return;
        _time += seconds;
        RepelledLeft = MathF.Max(0f, RepelledLeft - seconds);
        FlourLeft = Regenerate(FlourLeft, ref _flourRegen, seconds);
        MirrorLeft = Regenerate(MirrorLeft, ref _mirrorRegen, seconds);

        if (someoneExposed)
        {
            // The shield stops only this rise; noise still adds pressure, and shelter still lowers
            // it.
            if (!RitualShielded) Pressure = Clamp(Pressure + ExposedRise * _tuning.PressureScale * seconds);
        }
        else
        {
            Pressure = Clamp(Pressure - ShelteredFall * seconds);
        }

        if (Threat != HorrorThreat.Watching)
        {
            _phaseLeft -= seconds;
            if (_phaseLeft > 0f) return;
            switch (Threat)
            {
                case HorrorThreat.Warning:
                    Threat = HorrorThreat.Hunting;
                    _phaseLeft = HuntSeconds * _tuning.HuntScale;
                    break;
                case HorrorThreat.Hunting:
                    Threat = HorrorThreat.Recovering;
                    _phaseLeft = RecoverSeconds;
                    // The cap keeps a new warning from following at once. With a pressure scale of
                    // 1, 22 s of exposed recovery adds 17.6 to 42, ending at 59.6, just under the
                    // 60 a warning needs.
                    Pressure = MathF.Min(Pressure, RecoverPressureCap);
                    break;
                default:
                    Threat = HorrorThreat.Watching;
                    _phaseLeft = 0f;
                    break;
            }
        }
        else if (someoneExposed)
        {
            // While sheltered, a tick starts no warning even at high pressure; it takes an exposed
            // tick or a noise.
            WarnWhenAgitated();
        }
    }

    public void AddNoise(float amount)
    {
        // NaN is treated as no noise, like a negative amount.
        float noise = amount > 0f ? amount : 0f;
        Pressure = Clamp(Pressure + noise * _tuning.NoiseScale);
        WarnWhenAgitated();
    }

    public void Calm(float amount) => Pressure = Clamp(Pressure - (amount > 0f ? amount : 0f));

    /// <summary>The current warning, hunt or recovery ends after that many seconds of ticks from now. False, changing
    /// nothing, while watching or for a length that is not finite and positive.</summary>
    public bool SetPhaseLeft(float seconds)
    {
        if (Threat == HorrorThreat.Watching || !float.IsFinite(seconds) || seconds <= 0f) return false;
        _phaseLeft = seconds;
        return true;
    }

    /// <summary>
    /// Checks neither pressure, time nor phase, so a call during any phase replaces it with a full
    /// warning.
    /// </summary>
    public void BeginWarning()
    {
        Threat = HorrorThreat.Warning;
        _phaseLeft = WarningSeconds;
    }

    /// <summary>
    /// Seal steps already made stay, as do pressure, threat and the repel cooldown; incense
    /// progress is lost only while its step is still open.
    /// </summary>
    public void ResetEvidence()
    {
        Evidence = 0;
        _flourRegen = 0f;
        _mirrorRegen = 0f;
        FlourLeft = ProbeCharges;
        MirrorLeft = ProbeCharges;
        if (SealStep == 0) IncenseProgress = 0f;
        Beats = 0;
        _lastBeat = float.NegativeInfinity;
    }

    public HorrorUse Use(string? tool, bool atLair)
    {
        // Must come before the hunt and sealed check below, which would reject it; this way
        // repelling also works in a hunt after the seal.
        if (tool == ShamanIds.Incense && Threat == HorrorThreat.Hunting)
        {
            if (_time < _repelReady) return HorrorUse.None;
            RepelledLeft = RepelSeconds;
            // The cooldown counts from the use, not from the end of the effect: used at 40 s, it
            // is ready again at 65 s.
            _repelReady = _time + RepelCooldown;
            return HorrorUse.Repelled;
        }
        if (Threat == HorrorThreat.Hunting || Sealed) return HorrorUse.None;

        // Once the trace is found, flour falls through to None and costs no charge.
        if (tool == ShamanIds.Flour && !HasTrace)
        {
            // A property cannot be passed by ref, so the count goes through a local and is written
            // back.
            int charges = FlourLeft;
            var result = Probe(ref charges, atLair, TraceBit, HorrorUse.Trace);
            FlourLeft = charges;
            return result;
        }
        if (tool == ShamanIds.Mirror && !HasReflection)
        {
            int charges = MirrorLeft;
            var result = Probe(ref charges, atLair, ReflectionBit, HorrorUse.Reflection);
            MirrorLeft = charges;
            return result;
        }
        if (tool is ShamanIds.Bell or ShamanIds.Drum)
        {
            bool due = atLair && ((SealStep == 1 && tool == ShamanIds.Bell) || (SealStep == 2 && tool == ShamanIds.Drum));
            if (due) return Beat(SealStep == 1 ? 3 : 4);
            AddNoise(12f);
            return HorrorUse.Noise;
        }
        return HorrorUse.None;
    }

    /// <summary>
    /// Returns true only on the call that completes the step. Invalid holding or a hunt drains
    /// progress at half speed, so 2 s gained takes 4 s to lose, but only while calls keep coming.
    /// </summary>
    public bool HoldIncense(float seconds, bool valid)
    {
        if (!float.IsFinite(seconds) || seconds <= 0f || SealStep != 0 || Evidence != BothClues) return false;
        float rate = valid && Threat != HorrorThreat.Hunting ? 1f : -0.5f;
        IncenseProgress = Math.Clamp(IncenseProgress + rate * seconds, 0f, IncenseSeconds);
        if (IncenseProgress < IncenseSeconds) return false;
        SealStep = 1;
        AddNoise(10f);
        return true;
    }

    /// <summary>
    /// A charge is spent whether or not the place is right; a miss still makes noise.
    /// </summary>
    private HorrorUse Probe(ref int charges, bool atLair, int bit, HorrorUse found)
    {
        if (charges <= 0) return HorrorUse.Empty;
        charges--;
        if (atLair)
        {
            Evidence |= bit;
            AddNoise(8f);
            return found;
        }
        AddNoise(5f);
        return HorrorUse.Wasted;
    }

    /// <summary>
    /// Bell beats at 10, 11 and 12 s count 1, 2, 3 and finish the step. A beat at 12.5 s after one
    /// at 12 s is too early: it adds 14 noise and becomes the first of a new count.
    /// </summary>
    private HorrorUse Beat(int needed)
    {
        float gap = _time - _lastBeat;
        // After more than 3 s the count restarts without a penalty; a gap above 1.4 s and up to 3
        // s is an off beat.
        if (gap > CountRestartGap)
        {
            Beats = 1;
        }
        else if (Beats > 0 && (gap < BeatMin || gap > BeatMax))
        {
            AddNoise(gap < BeatMin ? 14f : 10f);
            Beats = 1;
            _lastBeat = _time;
            return HorrorUse.OffBeat;
        }
        else
        {
            Beats++;
        }
        _lastBeat = _time;
        if (Beats < needed) return HorrorUse.Beat;

        SealStep++;
        // Clearing both lets the drum start its own count, and also ends the ritual shield.
        Beats = 0;
        _lastBeat = float.NegativeInfinity;
        if (SealStep < 3) return HorrorUse.Beat;
        // The last step always brings a warning, however low the pressure.
        BeginWarning();
        return HorrorUse.Sealed;
    }

    private void WarnWhenAgitated()
    {
        if (Threat == HorrorThreat.Watching && _time >= WarningEarliest && Pressure >= WarningPressure) BeginWarning();
    }

    /// <summary>
    /// Gives back at most one charge per call and drops the surplus, so a single 60 s tick restores
    /// one. The timer is held at 0 while full, and spending another charge midway does not restart
    /// it.
    /// </summary>
    private static int Regenerate(int charges, ref float timer, float seconds)
    {
        if (charges > ProbeCharges - 1)
        {
            timer = 0f;
            return charges;
        }
        timer += seconds;
        if (timer < ProbeRegenSeconds) return charges;
        timer = 0f;
        return charges + 1;
    }
}
