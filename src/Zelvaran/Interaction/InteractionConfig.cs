using Zelvaran.Engine;
using Zelvaran.Engine.Physics3D;

namespace Zelvaran.Interaction;

/// <summary>Tuning of the interactor: how far the avatar reaches, which layers its rays see, and how forgiving
/// the aim at seats is.</summary>
public sealed class InteractionConfig
{
    public const float MinReach = 0.1f;

    public InteractionConfig()
    {
        Reach = 2.2f;
        Mask = Physics.AllLayers;
        SeatAimRadius = 0.25f;
    }

    private float _reach;
    private float _seatAimRadius;

    /// <summary>Metres from the eyes within which an object can be used.</summary>
    public float Reach
    {
        get => _reach;
        set => _reach = float.IsFinite(value) ? MathF.Max(MinReach, value) : MinReach;
    }

    /// <summary>Layers the rays see; walls are among them and hide what lies behind.</summary>
    public int Mask { get; set; }

    /// <summary>Metres of aim tolerance for seats; 0 turns the seat search off.</summary>
    public float SeatAimRadius
    {
        get => _seatAimRadius;
        set => _seatAimRadius = float.IsFinite(value) ? MathF.Max(0f, value) : 0f;
    }
}
