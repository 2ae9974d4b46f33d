/*
 * Presents a running LogActivity to the test scenarios through the IAutoTestLog interface. Reads
 * are computed on demand from the game's motion, local controls and config, so a scenario that
 * polls once per frame sees the state of that moment and the view caches nothing. The request
 * methods and ServerShove pass straight through to the game, which decides whether to accept them.
 */
using System.Numerics;
using Zelvaran.Activities.LogRolling;
using Zelvaran.Engine;

namespace Zelvaran.AutoPlay;

/// <summary>A live log-rolling game behind the driver's view: its motion and its local controls are read from the
/// objects that own them, the platform top and the feedback key by their member names, as the driver is meant to.</summary>
public sealed class LogActivityView : IAutoTestLog
{
    private readonly LogActivity _game;

    public LogActivityView(LogActivity game) => _game = game ?? throw new ArgumentNullException(nameof(game));

    public LogActivity Game => _game;

    public int Phase => _game.Motion.Phase;
    public int AxisCount => _game.Motion.AxisCount;
    public int CurrentHighBeamMask => _game.Motion.CurrentHighBeamMask;
    /// <summary>
    /// Null becomes an empty string, so scenarios can test the length and compare without a null
    /// check.
    /// </summary>
    public string WarningText => _game.LocalControls.WarningText ?? string.Empty;
    public int CurrentDirection => _game.Motion.CurrentDirection;
    public float CurrentAngularSpeed => _game.Motion.CurrentAngularSpeed;
    public float TimeToReversal => _game.Motion.TimeToReversal;
    public float TimeToSurge => _game.Motion.TimeToSurge;
    public bool JudgeControlsShown => _game.LocalControls.JudgeControlsShown;
    public float LocalJudgeCooldown => _game.LocalJudgeCooldown;
    public string FeedbackKey => _game.LocalControls._feedbackKey ?? string.Empty;

    /// <summary>
    /// Falls back to the game's own position when there is no platform top or its object has been
    /// destroyed.
    /// </summary>
    public Vector3 PlatformTop =>
        _game._platformTop is { } top && EngineObject.IsAlive(top.GameObject) ? top.Position : _game.Transform.Position;

    /// <summary>
    /// Without a config these four give neutral values: no lead or delays, and a surge factor of 1,
    /// which leaves a speed unchanged.
    /// </summary>
    public float JudgeLead => _game.Config?.JudgeLead ?? 0f;
    public float SurgeFactor => _game.Config?.SurgeFactor ?? 1f;
    public float StartDelay => _game.Config?.StartDelay ?? 0f;
    public float ChaosAfter => _game.Config?.ChaosAfter ?? 0f;

    public int Difficulty => _game.Difficulty;
    public bool CanLocalChangeDifficulty => _game.CanLocalChangeDifficulty;
    public bool IsServerInitialized => _game.IsServerInitialized;

    public void RequestJudge(LogEventKind kind) => _game.RequestJudge(kind);
    public void RequestCycleDifficulty() => _game.RequestCycleDifficulty();
    public bool ServerShove(int clientId, Vector3 forward) => _game.ServerShove(clientId, forward);
}
