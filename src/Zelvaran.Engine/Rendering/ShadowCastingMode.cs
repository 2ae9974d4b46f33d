namespace Zelvaran.Engine.Rendering;

public enum ShadowCastingMode
{
    Off,
    On,

    /// <summary>Casts shadows but is not itself seen (a first-person body's shadow).</summary>
    ShadowsOnly,
}
