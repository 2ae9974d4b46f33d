/*
 * Builds a new material on each call, setting all five properties the procedural sky shader lists.
 */
namespace Zelvaran.Engine.Rendering;

/// <summary>Makes procedural sky materials with a daylight look.</summary>
public static class SkyMaterials
{
    public static Material CreateProcedural(string name = "Sky")
    {
        var m = new Material(Shader.ProceduralSky, name);
        m.SetColor("_SkyTint", new Color(0.5f, 0.5f, 0.5f));
        m.SetColor("_GroundColor", new Color(0.37f, 0.35f, 0.34f));
        // Under the 1.5 cap in SkyColours.Horizon, so the horizon gets the full 1.25.
        m.SetFloat("_Exposure", 1.25f);
        m.SetFloat("_AtmosphereThickness", 1f);
        m.SetFloat("_SunSize", 0.04f);
        return m;
    }
}
