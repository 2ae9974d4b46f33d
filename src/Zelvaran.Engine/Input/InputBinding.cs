namespace Zelvaran.Engine.Input;

/// <summary>One binding of an action: a control path with the groups (control schemes) it belongs to. A
/// composite is a head binding (<see cref="IsComposite"/>) followed by its named parts.</summary>
public sealed class InputBinding
{
    public const char GroupSeparator = ';';

    internal InputBinding(string? name, string path, string groups, bool isComposite, bool isPartOfComposite)
    {
        Name = name ?? "";
        Path = path;
        Groups = groups;
        IsComposite = isComposite;
        IsPartOfComposite = isPartOfComposite;
    }

    /// <summary>The part name of a composite part ("up"), the composite kind of a head ("2DVector"), else empty.</summary>
    public string Name { get; }
    public string Path { get; internal set; }
    public string? OverridePath { get; internal set; }
    /// <summary>The override when one is set, else the path.</summary>
    public string EffectivePath => OverridePath ?? Path;
    public string Groups { get; }
    public bool IsComposite { get; }
    public bool IsPartOfComposite { get; }

    public bool HasOverride => OverridePath != null;

    /// <summary>Whether one of this binding's groups is <paramref name="group"/> (ignoring case).</summary>
    public bool InGroup(string group) =>
        Groups.Split(GroupSeparator, StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Any(g => g.Equals(group, StringComparison.OrdinalIgnoreCase));

    internal InputControl? Control => InputControlPath.Resolve(EffectivePath);

    public override string ToString() => IsComposite ? Name : (Name.Length > 0 ? Name + ":" : "") + EffectivePath;
}
