using Zelvaran.Engine;

namespace Zelvaran.Activities.Rayon;

/// <summary>Tells the crowd's schedule where a club, a pub or the benches are, and how far from the marker the NPCs
/// spread out. Several markers of one kind are shared out among the NPCs.</summary>
public sealed class TolobPlaceMarker : Component
{
    public const float MinRadius = 0.5f;

    private TolobPlaceKind _kind = TolobPlaceKind.Club;
    private float _radius = 4f;

    public TolobPlaceKind Kind => _kind;
    public float Radius => _radius;

    public void Configure(TolobPlaceKind kind, float radius)
    {
        _kind = kind;
        _radius = radius >= MinRadius ? radius : MinRadius;
    }
}
