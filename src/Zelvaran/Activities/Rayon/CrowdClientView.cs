/*
 * Turns what the client receives about the crowd into poses, sounds and HUD state. ApplySnapshot
 * copies a newer snapshot into the shown arrays; Show, run per frame, places the bodies from them,
 * compares them with the sound arrays to find changes that call for a cue, then stores the new
 * values as the next baseline. The On… methods handle single events between snapshots: speech,
 * spit and sneak hits concern one NPC, while ask, intent and outcome set end times that the HUD
 * properties compare with the clock.
 */
using System.Numerics;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Rendering;

namespace Zelvaran.Activities.Rayon;

/// <summary>The street crowd as a client sees it: the last applied snapshot, the bodies placed and animated from it
/// every frame, sound cues from what changed, the asker's speech, spits and sneak hits, and the local player's ask,
/// intent and outcome for the crowd's HUD.</summary>
public sealed class CrowdClientView
{
    public const float TalkSecondsWithoutConfig = 6f;
    public const float MouthSitting = 1.0f, MouthStanding = 1.55f;
    public const float SpitLandSitting = 0.67f, SpitLandStanding = 0.57f;
    public const float VoiceLift = 1.5f, HitLift = 1.2f;
    public const int MurmurSyllables = 3;
    public const string MouthSocket = "Socket_Mouth";

    private readonly CrowdNpcs _n;
    private readonly TolobCrowdConfig? _config;
    private readonly TolobAnimator?[] _animators;
    private readonly Vector3[] _shownPositions;
    private readonly float[] _shownYaws;
    private readonly bool[] _shownSitting, _shownTalking;
    private readonly byte[] _shownStates, _shownActivities, _shownWeapons;
    /// <summary>
    /// Activity last handed to each animator; Show compares against it so that SetVariant runs on a
    /// change instead of per frame. It starts at 0, so activity 0 causes no call at first.
    /// </summary>
    private readonly int[] _appliedActivities;
    private readonly byte[] _soundState, _soundActivity, _soundWeapon;
    private readonly bool[] _soundTalking;
    private readonly float[] _soundReadyAt;
    private bool _soundPrimed;
    private uint _received;
    private float _talkUntil;
    private float _localAskUntil, _localIntentUntil;
    private string? _localIntentKey;

    public CrowdClientView(CrowdNpcs npcs, TolobCrowdConfig? config)
    {
        _n = npcs;
        _config = config;
        int c = npcs.Count;
        _animators = new TolobAnimator?[c];
        _shownPositions = new Vector3[c];
        _shownYaws = new float[c];
        _shownSitting = new bool[c];
        _shownTalking = new bool[c];
        _shownStates = new byte[c];
        _shownActivities = new byte[c];
        _shownWeapons = new byte[c];
        _appliedActivities = new int[c];
        _soundState = new byte[c];
        _soundActivity = new byte[c];
        _soundWeapon = new byte[c];
        _soundTalking = new bool[c];
        _soundReadyAt = new float[c];
        // Until a snapshot arrives the bodies are shown sitting at their origin homes. A missing
        // or dead body leaves a null animator, which later calls skip.
        for (int i = 0; i < c; i++)
        {
            var body = npcs.Bodies[i];
            _animators[i] = body != null && EngineObject.IsAlive(body) ? body.GetComponent<TolobAnimator>() : null;
            _shownPositions[i] = npcs.OriginHomes[i];
            _shownYaws[i] = npcs.OriginYaws[i];
            _shownSitting[i] = true;
        }
        ShownAsker = -1;
    }

    public bool Received { get; private set; }
    public uint ReceivedRevision => _received;
    public int ShownAsker { get; private set; }
    public float LocalAskLeft { get; private set; }
    public TolobEncounter LocalEncounter { get; private set; }
    public int LocalReputation { get; private set; }
    public string? LocalIntentKey => Time.TimeSeconds < _localIntentUntil ? _localIntentKey : null;
    public bool IsTalkShown => ShownAsker >= 0 && Time.TimeSeconds < _talkUntil;
    public event Action<SmokeOutcome>? LocalOutcome;

    /// <summary>The number of sound cues played (for the tests).</summary>
    public int CuesPlayed { get; private set; }

    public IReadOnlyList<Vector3> ShownPositions => _shownPositions;
    public IReadOnlyList<bool> ShownSitting => _shownSitting;
    public IReadOnlyList<byte> ShownStates => _shownStates;
    public IReadOnlyList<byte> ShownActivities => _shownActivities;
    public IReadOnlyList<byte> ShownWeapons => _shownWeapons;
    public IReadOnlyList<bool> ShownTalking => _shownTalking;

    /// <summary>True when the incoming revision is newer than the current one, across the counter's wrap.</summary>
    public static bool IsNewerSnapshot(uint incoming, uint current) => unchecked((int)(incoming - current)) > 0;

    /// <summary>
    /// Clearing Received lets the next snapshot in whatever its revision, so a counter that starts
    /// low again is not rejected as old. The shown arrays keep their values meanwhile.
    /// </summary>
    public void Stop()
    {
        Received = false;
        _received = 0;
    }

    /// <summary>
    /// Returns whether the snapshot was taken. The length of positions sets how many NPCs are
    /// updated: a shorter companion array fills the rest with 0 or false, and NPCs past the end of
    /// positions keep what they showed. A null positions updates nobody but still uses up the
    /// revision.
    /// </summary>
    public bool ApplySnapshot(uint revision, Vector3[] positions, float[] yaws, bool[] sitting, byte[] states, byte[] activities,
        bool[] talking, byte[] weapons)
    {
        // The signed difference decides: with 4294967295 applied, revision 1 differs by 2 and
        // passes, while 4294967294 differs by −1 and is dropped. The first snapshot skips the
        // test.
        if (Received && !IsNewerSnapshot(revision, _received)) return false;
        _received = revision;
        Received = true;
        int count = Math.Min(positions?.Length ?? 0, _n.Count);
        for (int i = 0; i < count; i++)
        {
            byte weapon = i < weapons.Length ? weapons[i] : (byte)0;
            _shownWeapons[i] = weapon;
            _n.Props[i]?.SetWeapon(weapon <= (byte)TolobWeapon.Stick ? (TolobWeapon)weapon : TolobWeapon.None);
            _shownTalking[i] = i < talking.Length && talking[i];
            _shownActivities[i] = i < activities.Length ? activities[i] : (byte)0;
            _shownStates[i] = i < states.Length ? states[i] : (byte)0;
            // A non-finite position keeps the previous one, since no default place would fit; a
            // non-finite yaw becomes 0.
            if (MathEx.IsFinite(positions![i])) _shownPositions[i] = positions[i];
            float yaw = i < yaws.Length ? yaws[i] : 0f;
            _shownYaws[i] = float.IsFinite(yaw) ? yaw : 0f;
            _shownSitting[i] = i < sitting.Length && sitting[i];
        }
        return true;
    }

    public void Show(float dt)
    {
        float now = Time.TimeSeconds;
        // Recomputed from the end time, so it does not drift with dt, and only while positive:
        // once OnIntent or OnOutcome sets it to 0, it stays there until the next OnAsk.
        if (LocalAskLeft > 0f) LocalAskLeft = MathF.Max(0f, _localAskUntil - now);
        // The first frame after the first snapshot records the baseline silently: _soundPrimed
        // turns true after the loop, so an NPC already lying down in that snapshot makes no fall
        // sound. In later frames Cues must run before the baseline is overwritten, or no change
        // would be seen.
        bool arm = Received && !_soundPrimed;
        for (int i = 0; i < _n.Count; i++)
        {
            bool talking = (i == ShownAsker && now < _talkUntil) || _shownTalking[i];
            TolobView.Show(_n.Bodies[i], _shownPositions[i], _shownYaws[i], _shownSitting[i], talking, dt, _shownStates[i]);
            if (_soundPrimed) Cues(i, talking);
            if (Received)
            {
                _soundState[i] = _shownStates[i];
                _soundActivity[i] = _shownActivities[i];
                _soundWeapon[i] = _shownWeapons[i];
                _soundTalking[i] = talking;
            }
            if (_shownActivities[i] != _appliedActivities[i])
            {
                _appliedActivities[i] = _shownActivities[i];
                _animators[i]?.SetVariant(_appliedActivities[i], TolobAnimIds.SecondsOf(_appliedActivities[i]));
            }
        }
        if (arm) _soundPrimed = true;
    }

    private void Cues(int i, bool talking)
    {
        byte state = _shownStates[i];
        if (TolobVoiceRules.FellDown(_soundState[i], state))
        {
            // The fall skips the pause and starts none, so it does not block the grunt of a
            // knocked-out NPC right after it.
            Play(i, TolobSoundKind.Fall, null, 1, skipPause: true);
            if (state == TolobView.KnockedOut) Play(i, TolobSoundKind.Grunt, null, 1, skipPause: false);
        }
        else if (TolobVoiceRules.StartedFleeing(_soundState[i], state) || (_shownWeapons[i] != 0 && _soundWeapon[i] == 0))
            Play(i, TolobSoundKind.Shout, null, 1, skipPause: false);
        if (TolobVoiceRules.LaughStarted(_soundActivity[i], _shownActivities[i])) Play(i, TolobSoundKind.Laugh, null, 1, skipPause: false);
        if (talking && !_soundTalking[i]) Play(i, TolobSoundKind.Murmur, null, MurmurSyllables, skipPause: false);
    }

    /// <summary>
    /// Plays one cue at the given point or, with none, 1.5 above the body. It returns false without
    /// a config, for an index out of range, for a missing or dead body, or during the NPC's pause.
    /// A spit gets through the pause, yet starts a new one when skipPause is false.
    /// </summary>
    private bool Play(int i, TolobSoundKind kind, Vector3? point, int syllables, bool skipPause)
    {
        if (_config == null || i < 0 || i >= _n.Count || _n.Bodies[i] is not { } body || !EngineObject.IsAlive(body)) return false;
        float now = Time.TimeSeconds;
        if (kind != TolobSoundKind.Spit && !skipPause && !TolobVoiceRules.IsReady(now, _soundReadyAt[i])) return false;
        var at = point ?? body.Transform.Position + new Vector3(0f, VoiceLift, 0f);
        // Counted before the result is known, so a cue that TolobSounds.Play declines is included.
        CuesPlayed++;
        bool played = TolobSounds.Play(kind, at, _n.Traits[i].Role, _n.SeedOf(i), syllables, _config.Sounds);
        if (played && !skipPause) _soundReadyAt[i] = now + _config.Sounds.Cooldown;
        return played;
    }

    // ------------------------------------------------------------------------------------------ events

    public void OnTalk(int asker, TolobEncounter encounter)
    {
        _talkUntil = Time.TimeSeconds + (_config?.AskSeconds ?? TalkSecondsWithoutConfig);
        // An index outside the crowd falls back to the main talker; the checks after it cover a
        // main talker that is itself out of range.
        if (asker < 0 || asker >= _n.Count) asker = _n.MainTalker;
        ShownAsker = asker;
        var body = asker >= 0 && asker < _n.Count ? _n.Bodies[asker] : null;
        string line = Loc.T(TolobEncounterRules.LineKey(encounter));
        var text = body != null && EngineObject.IsAlive(body) ? body.GetComponentInChildren<WorldText>(includeInactive: true) : null;
        if (text != null) text.Text = line;
        Play(asker, TolobSoundKind.Ask, null, TolobVoiceRules.SyllablesFor(line.Length), skipPause: false);
    }

    public void OnSpit(int index, Vector3 spot)
    {
        if (index < 0 || index >= _n.Count || _n.Bodies[index] is not { } body || !EngineObject.IsAlive(body) || !MathEx.IsFinite(spot))
            return;
        _animators[index]?.PlaySpit();
        bool sitting = _shownSitting[index];
        var socket = FindChild(body.Transform, MouthSocket);
        var mouth = socket?.Position ?? body.Transform.Position + new Vector3(0f, sitting ? MouthSitting : MouthStanding, 0f);
        SpitMark.Spawn(mouth, spot, sitting ? SpitLandSitting : SpitLandStanding);
        Play(index, TolobSoundKind.Spit, mouth, 1, skipPause: false);
    }

    public void OnSneakHit(int index)
    {
        if (index < 0 || index >= _n.Count || _animators[index] is not { } animator || _n.Bodies[index] is not { } body) return;
        animator.PlaySneakHit();
        Play(index, TolobSoundKind.Hit, body.Transform.Position + new Vector3(0f, HitLift, 0f), 1, skipPause: true);
    }

    /// <summary>
    /// An ask and an intent replace each other, each clearing the other's time. Clamp would let NaN
    /// through, so non-finite seconds become 0 first: 900 is cut to 600, but infinity gives 0.
    /// </summary>
    public void OnAsk(float seconds, TolobEncounter encounter)
    {
        if (!float.IsFinite(seconds)) seconds = 0f;
        _localIntentUntil = 0f;
        LocalAskLeft = Math.Clamp(seconds, 0f, 600f);
        LocalEncounter = encounter;
        _localAskUntil = Time.TimeSeconds + LocalAskLeft;
    }

    public void OnIntent(string key, float seconds)
    {
        if (!float.IsFinite(seconds)) seconds = 0f;
        _localIntentKey = key;
        LocalAskLeft = 0f;
        _localAskUntil = 0f;
        _localIntentUntil = Time.TimeSeconds + Math.Clamp(seconds, 0f, 600f);
    }

    /// <summary>
    /// Ends ask, intent and speech at once, and sets reputation and encounter before raising
    /// LocalOutcome so that a handler reads the values belonging to this outcome.
    /// </summary>
    public void OnOutcome(SmokeOutcome outcome, TolobEncounter encounter, sbyte reputation)
    {
        _localIntentUntil = 0f;
        _localAskUntil = 0f;
        LocalAskLeft = 0f;
        _talkUntil = 0f;
        LocalReputation = reputation;
        LocalEncounter = encounter;
        LocalOutcome?.Invoke(outcome);
    }

    /// <summary>
    /// Searches depth-first: a child's whole subtree comes before its next sibling, and the root's
    /// own name is not compared.
    /// </summary>
    private static Transform? FindChild(Transform root, string name)
    {
        for (int i = 0; i < root.ChildCount; i++)
        {
            var child = root.GetChild(i);
            if (child.GameObject.Name == name) return child;
            if (FindChild(child, name) is { } deeper) return deeper;
        }
        return null;
    }
}
