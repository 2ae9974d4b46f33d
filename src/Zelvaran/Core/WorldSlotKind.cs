namespace Zelvaran.Core;

/// <summary>What a place in the shared physics world holds.</summary>
public enum WorldSlotKind
{
    Hub,
    Room,
    Arena,
    Route,
    Reserve,
}
