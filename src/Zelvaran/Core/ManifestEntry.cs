namespace Zelvaran.Core;

/// <summary>One packaged file of the content manifest: its '/'-separated relative path, size in bytes and, when the
/// manifest lists one, its SHA-256 in lower-case hexadecimal.</summary>
public readonly record struct ManifestEntry(string Path, long Size, string? Sha256 = null);
