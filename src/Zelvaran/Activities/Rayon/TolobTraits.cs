namespace Zelvaran.Activities.Rayon;

/// <summary>One NPC's temper: its role, how quickly it fights, how readily it flees, how much it talks and how
/// much of the crowd's spitting it does.</summary>
public readonly record struct TolobTraits(TolobRole Role, float Hotness, float Cowardice, float Chatty, float SpitWeight)
{
    public static TolobTraits Default { get; } = new(TolobRole.Classic, 0.5f, 0.5f, 0.5f, 1f);
}
