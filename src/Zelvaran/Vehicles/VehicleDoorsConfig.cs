namespace Zelvaran.Vehicles;

/// <summary>Tuning of a car's doors: how near a player must be, how soon a door takes another toggle, how fast it swings.</summary>
public sealed class VehicleDoorsConfig
{
    private float _reach = 3.2f;
    private float _cooldown = 0.45f;
    private float _degreesPerSecond = 140f;

    /// <summary>Metres from the player to the nearest point of the door within which a toggle counts.</summary>
    public float Reach { get => _reach; init => _reach = AtLeast(value, 0.1f, _reach); }

    public float Cooldown { get => _cooldown; init => _cooldown = AtLeast(value, 0.1f, _cooldown); }

    public float DegreesPerSecond { get => _degreesPerSecond; init => _degreesPerSecond = AtLeast(value, 1f, _degreesPerSecond); }

    private static float AtLeast(float value, float min, float fallback) => float.IsFinite(value) ? MathF.Max(min, value) : fallback;
}
