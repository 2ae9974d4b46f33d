namespace Zelvaran.Activities.Shamans;

/// <summary>The kinds of evidence a spirit leaves; the value is the index into <see cref="ShamanIds.AllEvidence"/>.</summary>
public enum ShamanEvidence
{
    Cold = 0,
    Footprints = 1,
    Chime = 2,
    Reflection = 3,
    Smoke = 4,
    Mess = 5,
}
