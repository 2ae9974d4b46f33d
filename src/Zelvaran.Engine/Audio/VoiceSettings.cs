using System.Numerics;

namespace Zelvaran.Engine.Audio;

/// <summary>What a voice takes from its source each frame.</summary>
internal struct VoiceSettings
{
    public Vector3 Position;
    public float Volume;
    public float SpatialBlend;
    public float Pitch;
    public float MinDistance;
    public float MaxDistance;
    public bool Loop;
}
