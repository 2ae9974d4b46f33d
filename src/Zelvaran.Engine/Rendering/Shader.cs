namespace Zelvaran.Engine.Rendering;

/// <summary>A built-in shader: a name, what it does, and the material properties it reads.
/// Materials made at run time find theirs by name.</summary>
public sealed class Shader
{
    public const string BaseColor = "_BaseColor";
    public const string LegacyColor = "_Color";
    public const string BaseMap = "_BaseMap";
    public const string LegacyMainTex = "_MainTex";
    public const string EmissionColor = "_EmissionColor";
    public const string Metallic = "_Metallic";
    public const string Smoothness = "_Smoothness";
    public const string Dissolve = "_Dissolve";
    public const string Cutoff = "_Cutoff";

    /// <summary>0 (the default) lets a mesh's vertex colours tint the material, 1 ignores them: a material laid over
    /// coloured meshes, such as snow, then shows its own colour.</summary>
    public const string VertexColorOff = "_VertexColorOff";
    public const string ReflectionTex = "_ReflectionTex";
    public const string ReflectionVP = "_ReflectionVP";

    private static readonly string[] Common = { BaseColor, LegacyColor, BaseMap, LegacyMainTex };

    public static readonly Shader Lit = new("Zelvaran/Lit", ShaderKind.Lit,
        Common.Concat(new[] { EmissionColor, Metallic, Smoothness, Dissolve, Cutoff, VertexColorOff }));

    public static readonly Shader Unlit = new("Zelvaran/Unlit", ShaderKind.Unlit, Common.Append(Cutoff));

    /// <summary>The plain colour shader: one colour, no texture.</summary>
    public static readonly Shader UnlitColor = new("Zelvaran/Unlit Color", ShaderKind.Unlit,
        new[] { BaseColor, LegacyColor });

    public static readonly Shader Sprite = new("Zelvaran/Sprite", ShaderKind.Sprite, Common);

    public static readonly Shader ParticleUnlit = new("Zelvaran/Particle Unlit", ShaderKind.Sprite, Common);

    public static readonly Shader Additive = new("Zelvaran/Additive", ShaderKind.Additive, Common);

    public static readonly Shader ProceduralSky = new("Zelvaran/Procedural Sky", ShaderKind.Sky,
        new[] { "_SkyTint", "_GroundColor", "_Exposure", "_AtmosphereThickness", "_SunSize" });

    /// <summary>A mirror's glass: "_ReflectionTex" seen through "_ReflectionVP" (world to the reflection
    /// camera's clip space, as <see cref="Camera.ViewProjection"/> gives it), tinted by the base colour.</summary>
    public static readonly Shader Mirror = new("Zelvaran/Mirror", ShaderKind.Mirror,
        new[] { BaseColor, LegacyColor, ReflectionTex, ReflectionVP });

    private static readonly Shader[] BuiltIn = { Lit, Unlit, UnlitColor, Sprite, ParticleUnlit, Additive, ProceduralSky, Mirror };

    private readonly HashSet<string> _properties;

    private Shader(string name, ShaderKind kind, IEnumerable<string> properties)
    {
        Name = name;
        Kind = kind;
        _properties = new HashSet<string>(properties, StringComparer.Ordinal);
    }

    public string Name { get; }
    public ShaderKind Kind { get; }
    public IReadOnlyCollection<string> Properties => _properties;

    public bool HasProperty(string name) => _properties.Contains(name);

    /// <summary>The built-in shader of that name, or null.</summary>
    public static Shader? Find(string? name)
    {
        foreach (var s in BuiltIn)
            if (string.Equals(s.Name, name, StringComparison.Ordinal)) return s;
        return null;
    }

    public override string ToString() => Name;
}
