namespace Zelvaran.Activities;

/// <summary>One row of a ranking; fields in wire order.</summary>
public readonly record struct ScoreEntry(int ClientId, string Name, float Score, int Place, bool Left);
