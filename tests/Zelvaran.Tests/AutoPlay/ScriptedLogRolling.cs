/*
 * Supplies what the log-rolling scenarios see and touch on one peer: the game, the avatars, the
 * house menu, and the world that hands them out. Tests set the properties to shape a moment, and
 * the scenario's calls are mostly counted or stored for checking afterwards. ScriptedLogWorld is
 * the entry point, giving access to its Log, Own, Others and House as they stand at the time of
 * the call. Few calls have an effect of their own, so a test that needs an answer must write it.
 */
using System.Numerics;
using Zelvaran.Activities.LogRolling;
using Zelvaran.AutoPlay;
using Zelvaran.Engine.Input;

namespace Zelvaran.Tests.AutoPlay;

/// <summary>The log-rolling game as one peer shows it, written by the test; requests are recorded and the
/// server's answer is left to the test's reactions.</summary>
internal sealed class ScriptedLog : IAutoTestLog
{
    public int Phase { get; set; }
    public int AxisCount { get; set; } = 1;
    public int CurrentHighBeamMask { get; set; }
    public string WarningText { get; set; } = string.Empty;
    public int CurrentDirection { get; set; } = -1;
    public float CurrentAngularSpeed { get; set; } = 60f;
    /// <summary>
    /// Infinity here and in the surge time means that none is coming: a test such as "less than
    /// JudgeLead" stays false until a finite time is set.
    /// </summary>
    public float TimeToReversal { get; set; } = float.PositiveInfinity;
    public float TimeToSurge { get; set; } = float.PositiveInfinity;
    public bool JudgeControlsShown { get; set; }
    public float LocalJudgeCooldown { get; set; }
    public string FeedbackKey { get; set; } = string.Empty;
    public Vector3 PlatformTop { get; set; } = new(-30f, 1.5f, -60f);
    public float JudgeLead { get; set; } = 3f;
    public float SurgeFactor { get; set; } = 1.3f;
    public float StartDelay { get; set; } = 3f;
    public float ChaosAfter { get; set; } = 40f;
    public float MixedAfter { get; set; } = 20f;
    public int Difficulty { get; set; }
    public bool CanLocalChangeDifficulty { get; set; }
    public bool IsServerInitialized { get; set; }
    public List<LogEventKind> Judged { get; } = new();
    public int Cycles;
    public List<(int Client, Vector3 Forward)> Shoves { get; } = new();
    public bool AcceptsShove { get; set; }

    public void RequestJudge(LogEventKind kind) => Judged.Add(kind);
    public void RequestCycleDifficulty() => Cycles++;

    /// <summary>
    /// The shove is recorded even when it is refused, and it is refused until AcceptsShove is set.
    /// No avatar is moved by it.
    /// </summary>
    public bool ServerShove(int clientId, Vector3 forward)
    {
        Shoves.Add((clientId, forward));
        return AcceptsShove;
    }
}

internal sealed class ScriptedAvatar : IAutoTestAvatar
{
    public ScriptedAvatar(string name) => PlayerName = name;

    public string PlayerName { get; }
    public Vector3 Position { get; set; }
    public bool IsDown { get; set; }
    public bool MovementEnabled { get; private set; } = true;
    public bool Kinematic { get; private set; }
    public bool Released { get; private set; }
    public int Looks;
    public int PushAttempts;
    public bool PushStarts { get; set; }
    public int ShoveVisualsPlayed { get; set; }
    public bool ShoveAnimationShowing { get; set; }
    public int SpectatorTarget { get; set; } = -1;
    public List<Vector3> Teleports { get; } = new();

    public void SetMovementEnabled(bool enabled) => MovementEnabled = enabled;

    /// <summary>
    /// Released records a change from kinematic to free and then stays set. Turning kinematic off
    /// on an avatar that never had it on does not count, so a test can tell a real hold and release
    /// from a needless call.
    /// </summary>
    public void SetKinematic(bool kinematic)
    {
        if (Kinematic && !kinematic) Released = true;
        Kinematic = kinematic;
    }

    public void Place(Vector3 position) => Position = position;
    public void ResetLook() => Looks++;

    /// <summary>
    /// Attempts are counted whether or not the push starts, so a test can see retries while
    /// PushStarts is off.
    /// </summary>
    public bool TryStartPush()
    {
        PushAttempts++;
        return PushStarts;
    }

    /// <summary>
    /// Only the target is stored. Position stays as it was, unlike with Place, so a test that wants
    /// the avatar to arrive must move it.
    /// </summary>
    public void ServerTeleport(Vector3 position, Quaternion rotation) => Teleports.Add(position);
}

internal sealed class ScriptedHouse : IAutoTestHouse
{
    private readonly IAutoTestActivity? _listed;

    public ScriptedHouse(IAutoTestActivity? listed) => _listed = listed;

    public bool IsOpen { get; private set; }
    public int Selected { get; private set; } = -1;
    public int Clicks;
    public bool DifficultyButtonActive { get; set; } = true;
    public bool DifficultyButtonInteractable { get; set; }
    public Action? Clicked { get; set; }

    public void Open() => IsOpen = true;
    public void Close() => IsOpen = false;
    public void Select(int index) => Selected = index;

    /// <summary>The log runner stands after a game of another kind, as later activities take places before it.</summary>
    public int IndexOf(IAutoTestActivity runner) => ReferenceEquals(runner, _listed) ? 1 : -1;

    /// <summary>
    /// The click is counted before the reaction runs, so Clicked already sees the new number.
    /// Without a reaction nothing else happens, and the button's two flags are not consulted.
    /// </summary>
    public void ClickDifficulty()
    {
        Clicks++;
        Clicked?.Invoke();
    }
}

/// <summary>The log-rolling scenarios' view of a scripted peer: its game, avatars by name, the keys queued, the
/// camera, the focus and overrides, a label and the house menu.</summary>
internal sealed class ScriptedLogWorld : IAutoTestLogWorld
{
    public ScriptedLog? Log { get; set; } = new();
    public ScriptedAvatar? Own { get; set; }
    public List<ScriptedAvatar> Others { get; } = new();
    public List<Key[]> Queued { get; } = new();
    public Vector3 CameraForward { get; set; } = new(0.6f, -0.2f, 0.77f);
    public int Faced;
    public bool InputFocusBlocking { get; set; }
    public bool PushOverrideRegistered { get; set; }
    public bool SpectatorPolicyRegistered { get; set; }
    public string? RoundStatus { get; set; }
    public ScriptedHouse? House { get; set; }

    /// <summary>
    /// Only an activity whose id is "log" has a game here, and setting Log to null makes even that
    /// one missing.
    /// </summary>
    public IAutoTestLog? FindLog(IAutoTestActivity runner) => runner.ActivityId == "log" ? Log : null;
    public IAutoTestAvatar? OwnAvatar => Own;

    /// <summary>
    /// Several avatars may share a name; the own one comes first, and no match gives an empty list
    /// rather than null.
    /// </summary>
    public IReadOnlyList<IAutoTestAvatar> AvatarsNamed(string playerName)
    {
        var all = new List<IAutoTestAvatar>();
        if (Own?.PlayerName == playerName) all.Add(Own);
        all.AddRange(Others.Where(o => o.PlayerName == playerName));
        return all;
    }

    /// <summary>
    /// Each call stores a full keyboard state, not a change, so a call without keys means that all
    /// are released.
    /// </summary>
    public void QueueKeys(params Key[] held) => Queued.Add(held);

    /// <summary>The keys held by the last queued state.</summary>
    public Key[] Held => Queued.Count == 0 ? Array.Empty<Key>() : Queued[^1];

    /// <summary>
    /// The starting direction is turned aside and tilted down; this replaces it with a level one
    /// along Z, so a test can see whether a later step used the new direction.
    /// </summary>
    public void FaceCameraForward()
    {
        Faced++;
        CameraForward = Vector3.UnitZ;
    }

    /// <summary>
    /// Whether the label exists is decided at the lookup, but its text is read anew at each call of
    /// the returned function. Changing RoundStatus later is therefore seen, and clearing it gives
    /// an empty text instead of an error.
    /// </summary>
    public Func<string>? FindLabelUnder(string parentName) =>
        parentName == LogPolishScenario.RoundStatusName && RoundStatus != null ? () => RoundStatus ?? string.Empty : null;

    /// <summary>
    /// The brackets mark text that went through localization: the key "a" becomes "&lt;a&gt;", so a
    /// raw key cannot pass for it.
    /// </summary>
    public string Localize(string key) => "<" + key + ">";

    public IAutoTestHouse? FindHouse() => House;
}
