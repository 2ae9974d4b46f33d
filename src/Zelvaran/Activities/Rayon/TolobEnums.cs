namespace Zelvaran.Activities.Rayon;

/// <summary>What kind of street tough an NPC is.</summary>
public enum TolobRole : byte
{
    Classic = 0,
    Wrestler = 1,
    Drunkard = 2,
    Kid = 3,
}

/// <summary>The pretext a tough stops a passer-by with (one byte on the wire).</summary>
public enum TolobEncounter : byte
{
    Smoke = 0,
    Money = 1,
    Ride = 2,
    Drink = 3,
    Wrestle = 4,
    Dispute = 5,
}

/// <summary>Part of the day the district's crowd plans by.</summary>
public enum TolobDayPart
{
    Day = 0,
    Evening = 1,
    Night = 2,
}

/// <summary>A place the crowd spends its time at.</summary>
public enum TolobPlaceKind
{
    Obelisk = 0,
    Club = 1,
    Pub = 2,
    Benches = 3,
}
