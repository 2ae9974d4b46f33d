namespace Zelvaran.Engine.UI;

public enum ImageType
{
    /// <summary>The sprite stretched over the rect.</summary>
    Simple,
    /// <summary>Nine-slice: corners keep their size, edges and centre stretch.</summary>
    Sliced,
    /// <summary>Only a share of the sprite is shown, swept around the centre.</summary>
    Filled,
}

public enum FillMethod
{
    Radial360,
}

/// <summary>Where a radial fill starts.</summary>
public enum FillOrigin
{
    Bottom,
    Right,
    Top,
    Left,
}
