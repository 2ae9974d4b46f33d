using Zelvaran.Engine;

namespace Zelvaran.Activities.Shamans;

/// <summary>Removes a one-shot effect's object once its seconds have passed.</summary>
public sealed class ShamanSpectralTimer : Component
{
    private float _left;

    public float Left => _left;

    public void Configure(float seconds) => _left = seconds;

    protected override void Update()
    {
        _left -= Time.DeltaTime;
        if (_left <= 0f && !GameObject.IsDestroyed) GameObject.Destroy();
    }
}
