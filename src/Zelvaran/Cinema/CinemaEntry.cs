namespace Zelvaran.Cinema;

/// <summary>One film of the library: the shown title and its source (a web link or a bare file name).</summary>
public sealed record CinemaEntry(string Title, string Source);
