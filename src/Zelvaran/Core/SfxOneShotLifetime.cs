using Zelvaran.Engine;

namespace Zelvaran.Core;

/// <summary>Removes a positional one-shot's object once its clip has played out.</summary>
public sealed class SfxOneShotLifetime : Component
{
    /// <summary>Seconds of game time left.</summary>
    public float Remaining { get; set; }

    protected override void Update()
    {
        Remaining -= Time.DeltaTime;
        if (Remaining <= 0f) GameObject.Destroy();
    }
}
