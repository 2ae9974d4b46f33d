/*
 * Filters the collisions the engine reports by speed and by time since the last knock, then plays
 * a clip picked by the body's mass at the point of contact.
 */
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Physics3D;

namespace Zelvaran.Interaction;

/// <summary>A knock sound when the prop hits something, louder the harder, never the same clip twice running.</summary>
public sealed class PropImpactSound : Component, ICollisionEnterHandler
{
    public const float MinSpeed = 1.8f;
    public const float FullSpeed = 9f;
    public const float MaxVolume = 0.8f;
    public const float Cooldown = 0.12f;

    private Rigidbody? _body;
    /// <summary>
    /// Minus infinity makes the first elapsed time infinite, so the cooldown cannot block the first
    /// hit.
    /// </summary>
    private float _lastTime = float.NegativeInfinity;
    private int _lastClip = -1;

    /// <summary>How many sounds this prop has played.</summary>
    public int Played { get; private set; }

    protected override void Start() => _body = GetComponent<Rigidbody>();

    public void OnCollisionEnter(Collision collision)
    {
        var library = Sfx.Library;
        if (library == null) return;
        float now = Time.TimeSeconds;
        float speed = collision.RelativeVelocity.Length();
        if (now - _lastTime < Cooldown || speed < MinSpeed) return;
        var clip = Sfx.Pick(library.ImpactForMass(_body?.Mass ?? 1f), ref _lastClip);
        if (clip == null) return;
        _lastTime = now;
        Played++;
        var at = collision.ContactCount > 0 ? collision.GetContact(0).Point : Transform.Position;
        // Volume grows linearly with speed and levels off at FullSpeed: 4.5 gives 0.5 * 0.8 = 0.4,
        // and 9 or more gives 0.8.
        Sfx.PlayAt(clip, at, MathF.Min(1f, speed / FullSpeed) * MaxVolume, 0.92f + (float)Random.Shared.NextDouble() * 0.16f);
    }
}
