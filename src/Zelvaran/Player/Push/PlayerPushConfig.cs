using Zelvaran.Engine;
using Zelvaran.Engine.Physics3D;

namespace Zelvaran.Player;

/// <summary>Tuning of the shove: reach, thickness, the two strengths, the pause between shoves that hit.</summary>
public sealed class PlayerPushConfig
{
    public float Range { get; set; } = 1.6f;
    public float Radius { get; set; } = 0.35f;

    /// <summary>Moves a player but does not knock him over.</summary>
    public float Impulse { get; set; } = 40f;

    /// <summary>A shove while sprinting: knocks a player into the ragdoll.</summary>
    public float SprintImpulse { get; set; } = 80f;

    public float Cooldown { get; set; } = 0.6f;

    /// <summary>Upward share of the direction, so that a pushed prop does not scrape the floor.</summary>
    public float UpwardBias { get; set; } = 0.2f;

    public int Mask { get; set; } = Physics.AllLayers;
    public ShoveAnimationConfig? Animation { get; set; } = new();

    /// <summary>What the server checks a client's shove against.</summary>
    public PushValidation.Limits Limits => new(Range, Radius, Cooldown, SprintImpulse);
}
