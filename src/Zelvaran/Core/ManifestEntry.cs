namespace Zelvaran.Core;

/// <summary>One packaged file of the content manifest: its '/'-separated relative path and size in bytes.</summary>
public readonly record struct ManifestEntry(string Path, long Size);
