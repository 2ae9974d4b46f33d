namespace Zelvaran.Data;

/// <summary>One registered pack: its manifest, where the scan found it, and its content hash once asked for.</summary>
public sealed class ContentPack
{
    private string? _hash;

    public ContentPack(PackManifest manifest, string folder, ContentSource source)
    {
        ArgumentNullException.ThrowIfNull(manifest);
        ArgumentNullException.ThrowIfNull(source);
        Manifest = manifest;
        Folder = folder ?? string.Empty;
        Source = source;
    }

    public PackManifest Manifest { get; }

    public string Folder { get; }

    public ContentSource Source { get; }

    public string Id => Manifest.Id ?? string.Empty;

    public string Type => Manifest.Type ?? string.Empty;

    /// <summary>The first listed file, joined exactly as the manifest writes it.</summary>
    public string MainFile => Manifest.Files.Count > 0 ? Path.Combine(Folder, Manifest.Files[0]) : Folder;

    /// <summary>Computed on first use and kept; the empty text when a listed file was missing at that moment
    /// (and then asked again next time, so a file put back later is seen).</summary>
    public string Hash
    {
        get
        {
            if (_hash != null) return _hash;
            string? computed = PackHash.Compute(Folder, Manifest);
            if (computed == null) return string.Empty;
            _hash = computed;
            return _hash;
        }
    }

    public override string ToString() => Id + " (" + Type + ", " + Source.Name + ")";
}
