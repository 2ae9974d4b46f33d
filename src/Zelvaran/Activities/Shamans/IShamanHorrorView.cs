using System.Numerics;

namespace Zelvaran.Activities.Shamans;

/// <summary>What the horror presentation on this peer reads of the investigation: the synchronized threat, where the
/// spirit and its lair are, the ghost's kind, and whether the local player holds a given prop.</summary>
public interface IShamanHorrorView
{
    /// <summary>False once the investigation is gone; the presentation then stops listening.</summary>
    bool HorrorViewAlive { get; }

    HorrorThreat HorrorThreatState { get; }
    Vector3 HorrorSpiritPosition { get; }
    Vector3 HorrorLairPosition { get; }
    byte HorrorGhostKind { get; }

    /// <summary>The spectral presentation shows to this peer and the local avatar's hand holds this prop.</summary>
    bool HorrorPropHeldLocally(ShamanProp? prop);
}
