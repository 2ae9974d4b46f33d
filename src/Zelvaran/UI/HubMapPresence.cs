using System.Numerics;
using Zelvaran.Activities;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Player;

namespace Zelvaran.UI;

/// <summary>Whether the hub map may show at all, and whether the player is on the move so the mini-map shows:
/// walking or driving, and for a moment after he stopped, but never while he sits on a bench.</summary>
public sealed class HubMapPresence
{
    private bool _hasMovementPosition;
    private Vector3 _lastMovementPosition;
    private float _lastMovingAt = float.NegativeInfinity;

    public float LastMovingAt => _lastMovingAt;

    /// <summary>Only in the hub town, and only while the local player takes part in and watches no activity.</summary>
    public static bool Allowed(string scene, bool inActivity) => scene == SceneNames.WorldNew && !inActivity;

    /// <summary>The local avatar's input reader when the map is available, else null.</summary>
    public static PlayerInputReader? Available()
    {
        if (!ServiceLocator.TryGet<PlayerInputReader>(out var reader) || !EngineObject.IsAlive(reader)) return null;
        return Allowed(SceneManager.ActiveScene.Name, InActivity()) ? reader : null;
    }

    public static bool InActivity()
    {
        foreach (var runner in ActivityRunner.All)
            if (EngineObject.IsAlive(runner) && (runner.IsLocalParticipant || runner.IsLocalSpectator)) return true;
        return false;
    }

    public void Reset()
    {
        _hasMovementPosition = false;
        _lastMovingAt = float.NegativeInfinity;
    }

    /// <summary>One frame of the movement test; reader is null when the map is not available.</summary>
    public bool Moving(PlayerInputReader? reader, HubMapData data, float now, float frameTime)
    {
        if (reader == null)
        {
            Reset();
            return false;
        }
        var position = reader.Transform.Position;
        if (_hasMovementPosition)
        {
            var step = position - _lastMovementPosition;
            step.Y = 0f;
            if (step.Length() > data.MovementThreshold * MathF.Max(frameTime, 0.001f)) _lastMovingAt = now;
        }
        _lastMovementPosition = position;
        _hasMovementPosition = true;
        var seat = reader.GetComponent<PlayerSeat>();
        if (seat != null && seat.IsSeated && !seat.InVehicle) return false;
        return now - _lastMovingAt <= data.IdleHideSeconds;
    }
}
