namespace Zelvaran.Activities.Shamans;

/// <summary>A spirit's mischief, from the mildest to spoiling the rite; packs name them as in
/// <see cref="ShamanIds.AllActions"/>.</summary>
public enum SpiritAction
{
    Creak = 0,
    Nudge = 1,
    Whistle = 2,
    Hide = 3,
    ThrowLight = 4,
    LightsOut = 5,
    ThrowHeavy = 6,
    PushPlayer = 7,
    SpoilRite = 8,
}
