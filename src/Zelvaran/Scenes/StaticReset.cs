namespace Zelvaran.Scenes;

/// <summary>One process-wide static of the game and how it goes back to what a fresh process starts with.</summary>
public sealed record StaticReset(string Name, Action Reset);
