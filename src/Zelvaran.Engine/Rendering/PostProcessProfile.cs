namespace Zelvaran.Engine.Rendering;

public enum ToneMapping
{
    None,

    /// <summary>The filmic curve that rolls bright values off smoothly.</summary>
    Aces,
}

/// <summary>Settings of the full-screen pass after a camera draws: exposure, tone mapping, bloom,
/// vignette, saturation and a colour filter.</summary>
public sealed class PostProcessProfile
{
    public ToneMapping ToneMapping { get; set; } = ToneMapping.None;

    /// <summary>Exposure compensation in EV steps (each step doubles the brightness).</summary>
    public float PostExposure { get; set; }

    public bool BloomEnabled { get; set; }

    /// <summary>Only what is brighter than this blooms.</summary>
    public float BloomThreshold { get; set; } = 1f;

    public float BloomIntensity { get; set; }

    /// <summary>0..1: how far the glow spreads.</summary>
    public float BloomScatter { get; set; } = 0.7f;

    /// <summary>0..1: how dark the corners get.</summary>
    public float VignetteIntensity { get; set; }

    public float VignetteSmoothness { get; set; } = 0.2f;

    /// <summary>Round on any screen shape, rather than following the screen's aspect.</summary>
    public bool VignetteRounded { get; set; }

    /// <summary>−100 (grey) .. 100 (twice as vivid).</summary>
    public float Saturation { get; set; }

    public Color ColorFilter { get; set; } = Color.White;

    /// <summary>Whether the pass changes anything at all.</summary>
    public bool IsNeutral => ToneMapping == ToneMapping.None && PostExposure == 0f && (!BloomEnabled || BloomIntensity <= 0f) &&
                             VignetteIntensity <= 0f && Saturation == 0f && ColorFilter == Color.White;
}
