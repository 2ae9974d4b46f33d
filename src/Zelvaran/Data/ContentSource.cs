namespace Zelvaran.Data;

/// <summary>A named root folder that packs are scanned from; the name labels messages and tells received
/// packs apart from the player's own.</summary>
public sealed class ContentSource
{
    public ContentSource(string name, string root)
    {
        Name = name ?? string.Empty;
        Root = root ?? string.Empty;
    }

    public string Name { get; }

    public string Root { get; }

    public override string ToString() => Name + " (" + Root + ")";
}
