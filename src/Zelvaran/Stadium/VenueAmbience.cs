using Zelvaran.Engine;

namespace Zelvaran.Stadium;

/// <summary>Keeps the two venues' sounds and the hall's lights in order for the listener on this peer.</summary>
public sealed class VenueAmbience : Component
{
}
