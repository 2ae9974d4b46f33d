/*
 * Ages a ring each frame and turns that age into a 0..1 fraction that drives its scale, alpha and
 * width together. Configure has to run before the first update, because a length of zero seconds
 * counts as a life already finished.
 */
using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Engine.Rendering;

namespace Zelvaran.Activities.Shamans;

/// <summary>Grows a ring from 0.15 m to 2.2 m while it fades and thins, and removes it a tenth of a second after its
/// life.</summary>
public sealed class ShamanSpectralWave : Component
{
    public const float StartRadius = 0.15f;
    public const float RadiusGrowth = 2.05f;
    public const float InitialWidth = 0.045f;
    public const float StartWidth = 0.09f;
    public const float WidthShrink = 0.075f;

    private LineRenderer? _line;
    private Color _color;
    private float _age;
    private float _seconds;

    public float Age => _age;
    public float Seconds => _seconds;

    public void Configure(LineRenderer? line, Color color, float seconds)
    {
        _line = line;
        _color = color;
        _seconds = seconds;
    }

    protected override void Update() => Advance(Time.DeltaTime);

    /// <summary>One frame of the ring's life.</summary>
    public void Advance(float deltaTime)
    {
        // Written as a negated test so that NaN is rejected too; such a frame leaves the age and
        // look unchanged.
        if (!(deltaTime > 0f) || !float.IsFinite(deltaTime)) return;
        _age += deltaTime;
        float k = _seconds > 0f ? Math.Clamp(_age / _seconds, 0f, 1f) : 1f;
        Transform.LocalScale = Vector3.One * (StartRadius + RadiusGrowth * k);
        if (_line != null && IsAlive(_line))
        {
            // At half its life k is 0.5, giving scale 1.175, width 0.0525 and half the configured
            // alpha.
            var c = _color.WithAlpha((1f - k) * _color.A);
            _line.StartColor = c;
            _line.EndColor = c;
            _line.WidthMultiplier = StartWidth - WidthShrink * k;
        }
        if (_age >= _seconds + ShamanSpectralEffects.WaveExtraSeconds && !GameObject.IsDestroyed) GameObject.Destroy();
    }
}
