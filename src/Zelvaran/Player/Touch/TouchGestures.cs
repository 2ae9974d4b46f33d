using System.Numerics;

namespace Zelvaran.Player;

/// <summary>The touch controls' fingers: which finger drives the stick and which the look, the move vector,
/// automatic sprint, the look movement of the frame and taps. Positions are screen pixels.</summary>
public sealed class TouchGestures
{
    /// <summary>What a new finger became.</summary>
    public enum Role
    {
        None,
        Stick,
        Look,
    }

    private int _moveFinger = -1;
    private int _lookFinger = -1;
    private Vector2 _moveCenter;
    private Vector2 _lookBeganPosition;
    private float _lookBeganTime = -1f;

    public int MoveFinger => _moveFinger;
    public int LookFinger => _lookFinger;
    public Vector2 MoveCenter => _moveCenter;

    /// <summary>Length 0 .. 1.</summary>
    public Vector2 Move { get; private set; }

    /// <summary>Look finger movement since the last <see cref="EndFrame"/>.</summary>
    public Vector2 LookDelta { get; private set; }

    public bool Sprint { get; set; }

    /// <summary>The handle's offset from the base's centre, canvas units.</summary>
    public Vector2 HandleOffset { get; private set; }

    public Role Began(int id, Vector2 position, float screenWidth, bool seated, float now)
    {
        if (!seated && _moveFinger < 0 && TouchMath.InStickZone(position.X, screenWidth))
        {
            _moveFinger = id;
            _moveCenter = position;
            HandleOffset = Vector2.Zero;
            return Role.Stick;
        }
        if (_lookFinger < 0)
        {
            _lookFinger = id;
            _lookBeganPosition = position;
            _lookBeganTime = now;
            return Role.Look;
        }
        return Role.None;
    }

    /// <summary>A finger moved (or held still). The stick sprints only on foot with the body available.</summary>
    public void Moved(int id, Vector2 position, Vector2 delta, float canvasScale, bool maySprint)
    {
        if (id == _moveFinger)
        {
            var clamped = TouchMath.StickOffset(position, _moveCenter, canvasScale);
            Move = clamped / MobileTouchControls.MoveRadius;
            HandleOffset = clamped;
            Sprint = maySprint && TouchMath.AutoSprint(Move, Sprint, MobileTouchControls.SprintStart, MobileTouchControls.SprintStop);
        }
        else if (id == _lookFinger)
        {
            LookDelta += delta;
        }
    }

    /// <summary>A finger lifted or cancelled; returns the tap's position when the look finger tapped.</summary>
    public Vector2? Ended(int id, Vector2 position, bool cancelled, float now)
    {
        if (id == _moveFinger)
        {
            _moveFinger = -1;
            Move = Vector2.Zero;
            Sprint = false;
            HandleOffset = Vector2.Zero;
            return null;
        }
        if (id != _lookFinger) return null;
        bool tap = !cancelled && _lookBeganTime >= 0f && TouchMath.IsTap(now - _lookBeganTime, _lookBeganPosition, position);
        _lookFinger = -1;
        _lookBeganTime = -1f;
        return tap ? position : null;
    }

    public void EndFrame() => LookDelta = Vector2.Zero;

    public void Release()
    {
        _moveFinger = -1;
        _lookFinger = -1;
        _lookBeganTime = -1f;
        Move = Vector2.Zero;
        LookDelta = Vector2.Zero;
        Sprint = false;
        HandleOffset = Vector2.Zero;
    }
}
