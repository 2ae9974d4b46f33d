/*
 * Scales a sky's ground colour by its exposure to get one opaque colour.
 */
namespace Zelvaran.Engine.Rendering;

/// <summary>Values read off a procedural sky material.</summary>
internal static class SkyColours
{
    public static Color Horizon(Material sky)
    {
        var ground = sky.GetColor("_GroundColor");
        float exposure = sky.GetFloat("_Exposure");
        // Exposure 2 scales by 1.5; zero, negative or NaN scales by 1.
        return (ground * (exposure > 0f ? MathF.Min(exposure, 1.5f) : 1f)) with { A = 1f };
    }
}
