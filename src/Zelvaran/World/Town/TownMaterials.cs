namespace Zelvaran.World.Town;

/// <summary>Material names of the town. Footstep sounds are chosen from words inside a walked surface's
/// material name, so every walkable material carries its surface word ("grass", "dirt", "sand", "plank",
/// "parquet", "deck", "carpet", "snow", "frozen", "icehole"); anything else sounds like concrete.</summary>
public static class TownMaterials
{
    public const string Asphalt = "Asphalt";
    public const string Paving = "Paving";
    public const string SteppeGrass = "SteppeGrass";
    public const string LawnGrass = "LawnGrass";
    public const string DirtPath = "DirtPath";
    public const string RingSand = "RingSand";
    public const string PitchGrass = "PitchGrass";
    public const string WoodDeck = "WoodDeck";
    public const string StagePlank = "StagePlank";
    public const string StudioParquet = "StudioParquet";
    public const string CinemaCarpet = "CinemaCarpet";
    public const string Snow = "Snow";
    public const string FrozenIce = "FrozenIce";
    public const string IceHole = "IceHole";

    // Materials nobody walks on (or that should sound hard): their names avoid every surface word.
    public const string Timber = "Timber";
    public const string Masonry = "Masonry";
    public const string PanelConcrete = "PanelConcrete";
    public const string SheetMetal = "SheetMetal";
    public const string Glass = "WindowGlass";
    public const string Metal = "Metal";
    public const string Foliage = "Foliage";
    public const string Bark = "Bark";
    public const string Felt = "Felt";
    public const string Stone = "Stone";
    public const string River = "RiverWater";
    public const string Markings = "RoadMarkings";
    public const string LampGlow = "LampGlow";

    /// <summary>Garden beds: soft underfoot.</summary>
    public const string Garden = "GardenSoil";
}
