namespace Zelvaran.Engine.Audio;

/// <summary>The file behind a streamed clip: each voice that plays it opens its own decoder.</summary>
internal sealed record AudioFileSource(string Path, AudioFileType Type);
