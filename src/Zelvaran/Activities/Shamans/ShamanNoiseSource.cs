using Zelvaran.Engine;
using Zelvaran.Engine.Physics3D;

namespace Zelvaran.Activities.Shamans;

/// <summary>A location prop that knocks into things makes a noise the horror spirit may hear.</summary>
public sealed class ShamanNoiseSource : Component, ICollisionEnterHandler
{
    private ShamanLocation? _location;

    protected override void Awake() => _location = GetComponentInParent<ShamanLocation>();

    public void OnCollisionEnter(Collision collision)
    {
        if (collision == null) return;
        if (_location == null || !IsAlive(_location)) _location = GetComponentInParent<ShamanLocation>();
        if (_location?.Game is ShamanActivity game && IsAlive(game)) game.ReportFolkloreImpact(Transform.Position, collision.Impulse.Length());
    }
}
