namespace Zelvaran.Engine.Text;

/// <summary>The fonts that ship in the content folder (DejaVu Sans, regular and bold: Latin, Cyrillic and the
/// typographic marks the texts use), registered in the resources under the names the game loads.</summary>
public static class FontLibrary
{
    public const string RegularFile = "DejaVuSans.ttf";
    public const string BoldFile = "DejaVuSans-Bold.ttf";
    public const string DefaultFontName = "DejaVuSans";
    public const string FallbackResourceName = "Fonts/DejaVuSans-Fallback";

    /// <summary>Resource names served by the shipped font, each as its own asset.</summary>
    public static readonly string[] ResourceNames =
    {
        "Fonts/UiFont-ru", "Fonts/UiFont-en", "Fonts/Rubik-Medium", "Fonts/Fredoka-Medium", FallbackResourceName,
    };

    private static (FontFace? Regular, FontFace? Bold)? _faces;
    private static string? _failedFolder;
    private static FontAsset? _default;

    public static FontFace? RegularFace => Faces.Regular;
    public static FontFace? BoldFace => Faces.Bold;

    /// <summary>Read once per process; a folder without the font is tried again only when the content
    /// folder moves (a test or the content mirror may point it elsewhere for a while).</summary>
    private static (FontFace? Regular, FontFace? Bold) Faces
    {
        get
        {
            if (_faces is { } f) return f;
            string dir = Path.Combine(Application.ContentPath, "Fonts");
            if (dir == _failedFolder) return (null, null);
            var loaded = LoadFaces(dir);
            if (loaded.Item1 == null)
            {
                _failedFolder = dir;
                return (null, null);
            }
            _faces = loaded;
            _default = null;
            return loaded;
        }
    }

    /// <summary>The shipped font as the default asset (a measuring-only placeholder when the files are missing).</summary>
    public static FontAsset DefaultFont
    {
        get
        {
            var faces = Faces;
            return _default ??= new FontAsset(DefaultFontName, faces.Regular, faces.Bold);
        }
    }

    private static (FontFace?, FontFace?) LoadFaces(string dir)
    {
        var regular = File.Exists(Path.Combine(dir, RegularFile)) ? FontFace.LoadFile(Path.Combine(dir, RegularFile)) : null;
        if (regular == null) Log.Warning("[UI] Нет шрифта " + Path.Combine(dir, RegularFile) + " — тексты не рисуются.");
        var bold = File.Exists(Path.Combine(dir, BoldFile)) ? FontFace.LoadFile(Path.Combine(dir, BoldFile)) : null;
        return (regular, bold ?? regular);
    }

    /// <summary>Puts the shipped fonts into the resources (again after an engine restart cleared them).</summary>
    public static void RegisterResources()
    {
        foreach (var name in ResourceNames)
        {
            if (Resources.Load<FontAsset>(name) != null) continue;
            string shortName = name[(name.LastIndexOf('/') + 1)..];
            Resources.Register(name, new FontAsset(shortName, RegularFace, BoldFace));
        }
    }
}
