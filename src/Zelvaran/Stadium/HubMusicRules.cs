namespace Zelvaran.Stadium;

/// <summary>Which background track a scene has and how loud it plays.</summary>
public static class HubMusicRules
{
    public enum Track
    {
        None = 0,
        Menu = 1,
        Hub = 2,
    }

    public const float MenuLevel = 0.55f;
    public const float HubLevel = 0.28f;

    public static Track For(string? sceneName) => sceneName switch
    {
        "MainMenu" => Track.Menu,
        "World" or "WorldNew" => Track.Hub,
        _ => Track.None,
    };

    /// <summary>The hub track falls silent inside a venue; the menu's plays louder.</summary>
    public static float Volume(Track track, float musicSetting, bool insideVenue) => track switch
    {
        Track.Hub => insideVenue ? 0f : Clamp01(musicSetting) * HubLevel,
        Track.Menu => Clamp01(musicSetting) * MenuLevel,
        _ => 0f,
    };

    public static float Clamp01(float value) => float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
}
