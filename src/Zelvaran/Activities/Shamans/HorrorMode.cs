using Zelvaran.Activities;

namespace Zelvaran.Activities.Shamans;

/// <summary>What the horror step asks of the case around it each step.</summary>
public interface IHorrorStepWorld
{
    /// <summary>Counts the able participants; tells whether an able one stands outside the van and whether one of them
    /// holds burning incense at the lair with a clear line to it.</summary>
    int Survey(out bool someoneExposed, out bool incenseValid);

    /// <summary>The threat changed: recovering relocates the spirit and moves the lair, a warning relocates it with
    /// a creak and the warning toast.</summary>
    void ThreatChanged(HorrorThreat threat);

    /// <summary>One step of the hunt doors.</summary>
    void TickDoors(float seconds);

    /// <summary>Moves the spirit by the phase: chase, stay or roam.</summary>
    void MoveSpirit(HorrorThreat threat, bool repelled, float seconds);

    void ObserversToast(string key);

    void End(byte outcome, ActivityStopReason reason);
}

/// <summary>
/// The server's horror step around a <see cref="HorrorSession"/>: gathers frames into steps of 0.1 to 0.3 s,
/// surveys the team, advances the threat and the incense, reacts to threat changes, and ends the case when the
/// whole team lies down for 3 s or 720 s have passed. The self-test drives the session alone once it has begun.
/// </summary>
public sealed class HorrorMode
{
    public const float StepSeconds = 0.1f;
    public const float LongestStep = 0.3f;
    public const float AllDownSeconds = 3f;
    public const float TimeLimitSeconds = 720f;
    public const int SecondsCap = 65000;

    public HorrorSession? Session { get; private set; }
    public HorrorTuning Tuning { get; private set; } = HorrorTuning.Neutral;

    /// <summary>Seconds since the case began; the clock of senses, attacks, roaming and doors.</summary>
    public float Clock { get; private set; }
    public float AllDown { get; private set; }
    public HorrorThreat SeenThreat { get; private set; }

    /// <summary>From the self-test's first step until the case stops only the clocks run here.</summary>
    public bool ProbeDriving { get; set; }

    public byte Hunts { get; private set; }
    public byte Downs { get; private set; }
    public byte LairMoves { get; private set; }
    public byte OffBeats { get; private set; }
    public byte Wasted { get; private set; }

    private float _gathered;

    public bool Active => Session != null;

    /// <summary>A fresh case: the session only when the mode is on.</summary>
    public void Begin(bool on, HorrorTuning tuning)
    {
        Tuning = tuning;
        Session = on ? new HorrorSession(tuning) : null;
        Clock = 0f;
        _gathered = 0f;
        AllDown = 0f;
        SeenThreat = HorrorThreat.Watching;
        ProbeDriving = false;
        Hunts = Downs = LairMoves = OffBeats = Wasted = 0;
    }

    /// <summary>The self-test takes over: a fresh session with neutral tuning, which only the test's steps advance
    /// until the case stops.</summary>
    public HorrorSession BeginProbe()
    {
        ProbeDriving = true;
        Session = new HorrorSession(HorrorTuning.Neutral);
        return Session;
    }

    public void Stop()
    {
        Session = null;
        ProbeDriving = false;
    }

    public static byte Bump(byte value) => value == byte.MaxValue ? value : (byte)(value + 1);

    public void CountDown() => Downs = Bump(Downs);
    public void CountLairMove() => LairMoves = Bump(LairMoves);
    public void CountOffBeat() => OffBeats = Bump(OffBeats);
    public void CountWasted() => Wasted = Bump(Wasted);

    /// <summary>One server tick of the running case; <paramref name="elapsed"/> already includes this tick.</summary>
    public void Tick(float deltaTime, float elapsed, IHorrorStepWorld world)
    {
        var session = Session;
        if (session == null || !float.IsFinite(deltaTime) || deltaTime <= 0f) return;
        Clock += deltaTime;
        _gathered += deltaTime;
        if (_gathered < StepSeconds) return;
        float seconds = MathF.Min(_gathered, LongestStep);
        _gathered = 0f;
        if (ProbeDriving) return;

        int able = world.Survey(out bool exposed, out bool incense);
        if (able == 0)
        {
            AllDown += seconds;
            if (AllDown >= AllDownSeconds)
            {
                world.End(ShamanActivity.OutcomeRampage, ActivityStopReason.Finished);
                return;
            }
        }
        else
        {
            AllDown = 0f;
        }

        session.Tick(seconds, exposed);
        world.TickDoors(seconds);
        if (session.HoldIncense(seconds, incense)) world.ObserversToast("shaman.horror.incense_done");

        if (session.Threat != SeenThreat)
        {
            SeenThreat = session.Threat;
            if (SeenThreat == HorrorThreat.Hunting) Hunts = Bump(Hunts);
            world.ThreatChanged(SeenThreat);
        }
        world.MoveSpirit(session.Threat, session.RepelledLeft > 0f, seconds);

        if (elapsed >= TimeLimitSeconds) world.End(ShamanActivity.OutcomeTimeout, ActivityStopReason.TimeUp);
    }

    /// <summary>Writes the session into the published values; nothing without a session.</summary>
    public void Sync(ShamanSharedState shared, float elapsed)
    {
        var session = Session;
        if (session == null) return;
        shared.HorrorThreat.Value = (byte)session.Threat;
        shared.HorrorClues.Value = (byte)session.Evidence;
        shared.HorrorSeal.Value = (byte)session.SealStep;
        shared.HorrorBeats.Value = (byte)Math.Clamp(session.Beats, 0, 255);
        shared.HorrorFlour.Value = (byte)session.FlourLeft;
        shared.StatSeconds.Value = (ushort)Math.Clamp(elapsed, 0f, SecondsCap);
        shared.HorrorMirror.Value = (byte)session.MirrorLeft;
        shared.HorrorIncense.Value = session.IncenseProgress;
        shared.RiteStep.Value = (byte)session.SealStep;
        shared.Anger.Value = session.Pressure;
        shared.StatHunts.Value = Hunts;
        shared.StatDowns.Value = Downs;
        shared.StatLairMoves.Value = LairMoves;
        shared.StatOffBeats.Value = OffBeats;
        shared.StatWasted.Value = Wasted;
        shared.LightsOut.Value = session.Threat == HorrorThreat.Hunting;
    }

    /// <summary>Twenty a seal step, a hundred for a solved case, five off a down; never below zero.</summary>
    public static float Score(byte outcome, int seals, int downs) =>
        HorrorResultText.Score(new HorrorSummary(outcome, seals, 0, downs, 0, 0, 0, 0));

    /// <summary>On every peer a case plays in horror when its location is a horror scene, or when tests force it.</summary>
    public static bool EnabledFor(string? locationId, bool forced) => forced || ShamanLocation.IsHorrorLocation(locationId);
}
