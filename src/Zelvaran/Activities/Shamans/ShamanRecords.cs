namespace Zelvaran.Activities.Shamans;

/// <summary>Evidence found at a location: its kind (a <see cref="ShamanEvidence"/> value) and the index of the
/// anchor where it shows. Two bytes on the wire.</summary>
public readonly record struct ShamanEvidenceMark(byte Evidence, byte Anchor);

/// <summary>A prop in a player's pocket: who carries it, which of the three slots, and the prop's index in the
/// location's prop list.</summary>
public readonly record struct ShamanPocketEntry(int ClientId, byte Slot, byte Prop);

/// <summary>A player's sanity in whole percent, 0–100.</summary>
public readonly record struct ShamanSanityEntry(int ClientId, byte Value);
