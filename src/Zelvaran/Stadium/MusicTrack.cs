namespace Zelvaran.Stadium;

/// <summary>One file of the stadium's music folder and the title its boards show.</summary>
public readonly record struct MusicTrack(string Title, string File);
