using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Networking;

namespace Zelvaran.Activities;

/// <summary>The smallest whole game: each participant scores the whole metres he walks on the ground while the
/// round runs. It never ends a round itself, so rounds end by time, by the last leave or by a cancel.</summary>
public sealed class TimedTestActivity : Component, IActivity
{
    public const string ActivityId = "test.timed";

    /// <summary>A longer move within one frame is a teleport (to the arena or back), not a step.</summary>
    public const float MaxStepPerFrame = 3.0f;

    private readonly Dictionary<int, Vector3> _lastPositions = new();
    private readonly Dictionary<int, float> _distances = new();
    private ActivityContext? _context;

    public string Id => ActivityId;

    public int StartCount { get; private set; }

    public ActivityStopReason LastStopReason { get; private set; }

    public float DistanceOf(int clientId) => _distances.TryGetValue(clientId, out float d) ? d : 0f;

    public void ServerStart(ActivityContext context)
    {
        _context = context;
        StartCount++;
        _lastPositions.Clear();
        _distances.Clear();
        Log.Info(ActivityRunner.LogPrefix + ActivityId + ": старт, участников " + context.Participants.Count + ".");
    }

    public void ServerTick(float deltaTime)
    {
        var context = _context;
        if (context == null) return;
        var participants = context.Participants;
        for (int i = 0; i < participants.Count; i++)
        {
            int id = participants[i];
            if (!context.TryGetAvatar(id, out var avatar) || avatar == null) continue;
            var position = avatar.Position;
            // A position that is not a number would poison the distance for the rest of the round.
            if (!MathEx.IsFinite(position)) continue;
            var flat = Flat(position);
            if (_lastPositions.TryGetValue(id, out var last))
            {
                float step = Vector3.Distance(flat, last);
                if (step <= MaxStepPerFrame)
                {
                    float walked = DistanceOf(id) + step;
                    _distances[id] = walked;
                    context.Scores.Set(id, MathF.Floor(walked));
                }
            }
            _lastPositions[id] = flat;
        }
    }

    public void ServerParticipantLeft(int clientId) =>
        Log.Info(ActivityRunner.LogPrefix + ActivityId + ": участник #" + clientId + " вышел посреди игры.");

    public void ServerStop(ActivityStopReason reason)
    {
        _context = null;
        LastStopReason = reason;
    }

    public static Vector3 Flat(Vector3 position) => new(position.X, 0f, position.Z);
}
