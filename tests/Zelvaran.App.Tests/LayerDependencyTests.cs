using System.Text.RegularExpressions;
using ArchUnitNET.Domain;
using ArchUnitNET.Loader;
using Zelvaran.App;
using Zelvaran.Engine;
using Zelvaran.Net;
using Zelvaran.Scenes;

namespace Zelvaran.App.Tests;

/// <summary>Pins the layers: the game's folders form a one-way stack, the engine's text sits below its renderer
/// and its UI, and each project reaches only the libraries it owns. A new folder of the game takes its place in
/// <see cref="GameStack"/>.</summary>
public class LayerDependencyTests
{
    /// <summary>The game's folders, lowest first; a folder uses only those before it.</summary>
    public static readonly string[] GameStack =
    {
        "Core", "Data", "UiKit", "Networking", "Interaction", "Player", "Vehicles", "Activities", "Cinema", "Stadium", "UI", "World", "AutoPlay", "Scenes",
    };

    /// <summary>Folders of the stack whose subfolders are rooms that sort the files by job: a file in a room keeps
    /// its folder's namespace.</summary>
    private static readonly string[] FoldersWithRooms = { "Player" };

    /// <summary>The engine's namespaces that must not reach each other (the first uses none of the rest).</summary>
    private static readonly (string From, string[] NotTo)[] EngineRules =
    {
        ("Zelvaran.Engine.Text", new[] { "Zelvaran.Engine.Rendering", "Zelvaran.Engine.UI", "Zelvaran.Engine.Animation" }),
        ("Zelvaran.Engine.Rendering", new[] { "Zelvaran.Engine.UI", "Zelvaran.Engine.Animation" }),
        // The core (objects, loop, scenes) sits under everything; physics sits on the core alone and hears of
        // transform moves through the core's hooks, never the other way.
        ("Zelvaran.Engine", new[] { "Zelvaran.Engine.Input", "Zelvaran.Engine.UI", "Zelvaran.Engine.Audio", "Zelvaran.Engine.Physics3D" }),
        ("Zelvaran.Engine.Physics3D", new[] { "Zelvaran.Engine.Input", "Zelvaran.Engine.UI", "Zelvaran.Engine.Audio" }),
        // Navigation is baked from physics and queried by servers without a window: nothing drawn or animated.
        ("Zelvaran.Engine.Navigation", new[] { "Zelvaran.Engine.Rendering", "Zelvaran.Engine.UI", "Zelvaran.Engine.Animation" }),
    };

    /// <summary>Each library and the one project that may reach it.</summary>
    private static readonly (string Library, string Owner)[] OwnedLibraries =
    {
        ("Raylib-cs", "Zelvaran.Engine"),
        ("Jitter2", "Zelvaran.Engine"),
        ("Silk.NET.OpenAL", "Zelvaran.Engine"),
        ("Silk.NET.Core", "Zelvaran.Engine"),
        ("NVorbis", "Zelvaran.Engine"),
        ("NLayer", "Zelvaran.Engine"),
        ("FftSharp", "Zelvaran.Engine"),
        ("StbImageSharp", "Zelvaran.Engine"),
        ("LiteNetLib", "Zelvaran.Net"),
    };

    private static readonly System.Reflection.Assembly[] SourceAssemblies =
    {
        typeof(EngineLoop).Assembly, typeof(NetworkManager).Assembly, typeof(GameStartup).Assembly, typeof(GameHost).Assembly,
    };

    private static readonly Lazy<Architecture> Loaded = new(() => new ArchLoader().LoadAssemblies(SourceAssemblies).Build());

    private static string RepoRoot
    {
        get
        {
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Zelvaran.slnx"))) dir = dir.Parent;
            return dir?.FullName ?? throw new InvalidOperationException("The repository holding Zelvaran.slnx was not found.");
        }
    }

    private static string GameSource => Path.Combine(RepoRoot, "src", "Zelvaran");

    /// <summary>The folder of the stack a namespace of the game belongs to, or null outside the game's folders.</summary>
    private static string? GameFolder(string? ns)
    {
        if (ns == null || !ns.StartsWith("Zelvaran.", StringComparison.Ordinal)) return null;
        var parts = ns.Split('.');
        return parts.Length > 1 ? parts[1] : null;
    }

    private static bool IsGameAssembly(IType type) => type.Assembly?.Name.Split(',')[0] == "Zelvaran";

    [Fact]
    public void NoFolderOfTheGameUsesAFolderAboveIt()
    {
        var violations = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var type in Loaded.Value.Types.Where(IsGameAssembly))
        {
            string? folder = GameFolder(type.Namespace?.FullName);
            if (folder == null) continue;
            int level = Array.IndexOf(GameStack, folder);
            foreach (var target in type.Dependencies.Select(d => d.Target).Where(IsGameAssembly))
            {
                string? targetFolder = GameFolder(target.Namespace?.FullName);
                if (targetFolder == null) continue;
                if (Array.IndexOf(GameStack, targetFolder) > level)
                    violations.Add(type.FullName + " (" + folder + ") uses " + target.FullName + " (" + targetFolder + ")");
            }
        }
        Assert.True(violations.Count == 0, "A folder uses one above it:\n" + string.Join("\n", violations));
    }

    /// <summary>The subfolders of one folder of the game (World's ambience and its day-and-night clock, say) may
    /// use one another one way only.</summary>
    [Fact]
    public void NoTwoSubfoldersOfAFolderUseEachOther()
    {
        var uses = new HashSet<(string From, string To)>();
        foreach (var type in Loaded.Value.Types.Where(IsGameAssembly))
        {
            string? from = SubfolderOf(type.Namespace?.FullName);
            if (from == null) continue;
            foreach (var target in type.Dependencies.Select(d => d.Target).Where(IsGameAssembly))
            {
                string? to = SubfolderOf(target.Namespace?.FullName);
                if (to != null && to != from && Parent(to) == Parent(from)) uses.Add((from, to));
            }
        }
        var cycles = uses.Where(u => string.CompareOrdinal(u.From, u.To) < 0 && uses.Contains((u.To, u.From)))
            .Select(u => u.From + " <-> " + u.To).OrderBy(c => c, StringComparer.Ordinal).ToArray();
        Assert.True(cycles.Length == 0, "Subfolders that use each other:\n" + string.Join("\n", cycles));
    }

    /// <summary>"Zelvaran.World.Ambience" for a namespace at or below it; null for a folder's own namespace.</summary>
    private static string? SubfolderOf(string? ns)
    {
        if (ns == null || !ns.StartsWith("Zelvaran.", StringComparison.Ordinal)) return null;
        var parts = ns.Split('.');
        return parts.Length >= 3 ? string.Join('.', parts.Take(3)) : null;
    }

    private static string Parent(string ns) => ns[..ns.LastIndexOf('.')];

    private static readonly Regex UsingLine = new(@"^\s*(?:global\s+)?using\s+(?:static\s+)?(?:\w+\s*=\s*)?(Zelvaran(?:\.\w+)+)",
        RegexOptions.Compiled | RegexOptions.Multiline);

    private static readonly Regex NamespaceLine = new(@"^\s*namespace\s+([\w.]+)", RegexOptions.Compiled | RegexOptions.Multiline);

    private static IEnumerable<string> GameSourceFiles() =>
        Directory.EnumerateFiles(GameSource, "*.cs", SearchOption.AllDirectories)
            .Where(f => !Path.GetRelativePath(GameSource, f).Split(Path.DirectorySeparatorChar)[0].Equals("obj", StringComparison.Ordinal)
                        && !Path.GetRelativePath(GameSource, f).Split(Path.DirectorySeparatorChar)[0].Equals("bin", StringComparison.Ordinal));

    [Fact]
    public void NoSourceFileOfTheGameNamesAFolderAboveItsOwnNorLivesInANamespaceOtherThanItsFolder()
    {
        var violations = new List<string>();
        foreach (var file in GameSourceFiles())
        {
            var relative = Path.GetRelativePath(GameSource, file);
            var folders = relative.Split(Path.DirectorySeparatorChar)[..^1];
            string text = File.ReadAllText(file);
            string expected = folders.Length > 1 && FoldersWithRooms.Contains(folders[0])
                ? "Zelvaran." + folders[0]
                : string.Join('.', new[] { "Zelvaran" }.Concat(folders));
            foreach (Match m in NamespaceLine.Matches(text))
                if (m.Groups[1].Value != expected)
                    violations.Add(relative + ": namespace " + m.Groups[1].Value + ", its folder says " + expected);
            if (folders.Length == 0) continue;
            int level = Array.IndexOf(GameStack, folders[0]);
            foreach (Match m in UsingLine.Matches(text))
            {
                string? target = GameFolder(m.Groups[1].Value);
                if (target != null && Array.IndexOf(GameStack, target) > level)
                    violations.Add(relative + ": using " + m.Groups[1].Value + " (" + target + " is above " + folders[0] + ")");
            }
        }
        Assert.True(violations.Count == 0, string.Join("\n", violations));
    }

    // Comments, strings and characters: what no compiler reads as a name.
    private static readonly Regex NotCode = new(
        @"//[^\n]*|/\*[\s\S]*?\*/|""""""[\s\S]*?""""""|@""(?:""""|[^""])*""|""(?:\\.|[^""\\\n])*""|'(?:\\.|[^'\\\n])+'",
        RegexOptions.Compiled);

    private static readonly Regex QualifiedName = new(@"\bZelvaran\.(\w+)\.\w+(?:\.\w+)*", RegexOptions.Compiled);

    /// <summary>The fully-qualified names of game folders above <paramref name="level"/> that a file's code uses
    /// (using and namespace lines aside): the compiler copies a constant's value into the caller, so a constant
    /// named this way leaves no trace in the assembly for the dependency test to see.</summary>
    internal static IEnumerable<string> QualifiedUsesAbove(string source, int level)
    {
        string code = NotCode.Replace(source, " ");
        code = UsingLine.Replace(code, " ");
        code = NamespaceLine.Replace(code, " ");
        foreach (Match m in QualifiedName.Matches(code))
        {
            int target = Array.IndexOf(GameStack, m.Groups[1].Value);
            if (target > level) yield return m.Value;
        }
    }

    [Fact]
    public void NoSourceFileOfTheGameNamesAFolderAboveItsOwnByItsFullName()
    {
        var violations = new List<string>();
        foreach (var file in GameSourceFiles())
        {
            var relative = Path.GetRelativePath(GameSource, file);
            var folders = relative.Split(Path.DirectorySeparatorChar)[..^1];
            if (folders.Length == 0) continue;
            int level = Array.IndexOf(GameStack, folders[0]);
            foreach (var name in QualifiedUsesAbove(File.ReadAllText(file), level))
                violations.Add(relative + ": " + name + " (above " + folders[0] + ")");
        }
        Assert.True(violations.Count == 0, "A folder names one above it in full:\n" + string.Join("\n", violations));
    }

    public static TheoryData<string, string[]> QualifiedCases => new()
    {
        // A constant of a higher folder: the case the compiled dependencies cannot show.
        { "float w = Zelvaran.UI.ActivityHouseMenu.WindowWidth;", new[] { "Zelvaran.UI.ActivityHouseMenu.WindowWidth" } },
        { "var x = global::Zelvaran.Scenes.GameStatics.SessionState;", new[] { "Zelvaran.Scenes.GameStatics.SessionState" } },
        // The same or a lower folder, and the engine, are fine.
        { "string t = Zelvaran.Core.Loc.T(key);", Array.Empty<string>() },
        { "float y = Zelvaran.Engine.MathEx.Wrap360(a);", Array.Empty<string>() },
        // Comments and strings are no use of a name.
        { "// see Zelvaran.UI.ActivityHouseMenu.WindowWidth\nint a = 1;", Array.Empty<string>() },
        { "/// <see cref=\"Zelvaran.UI.ActivityHouseMenu\"/>\nint a = 1;", Array.Empty<string>() },
        { "string s = \"Zelvaran.UI.ActivityHouseMenu.WindowWidth\";", Array.Empty<string>() },
        { "string s = @\"a \"\"Zelvaran.UI.X.Y\"\" b\";", Array.Empty<string>() },
        { "/* Zelvaran.World.Town.TownLayout.Roads */ int a = 1;", Array.Empty<string>() },
        // Using and namespace lines are the other check's.
        { "using Zelvaran.UI;\nnamespace Zelvaran.Player.Body;", Array.Empty<string>() },
    };

    [Theory]
    [MemberData(nameof(QualifiedCases))]
    public void AFullNameOfAHigherFolderInCodeIsFoundAndOneInACommentOrStringIsNot(string source, string[] expected)
    {
        Assert.Equal(expected, QualifiedUsesAbove(source, Array.IndexOf(GameStack, "Core")).ToArray());
    }

    [Fact]
    public void EveryFolderOfTheGameHasItsPlaceInTheStack()
    {
        var onDisk = Directory.GetDirectories(GameSource).Select(Path.GetFileName)
            .Where(n => n is not ("bin" or "obj") && Directory.EnumerateFiles(Path.Combine(GameSource, n!), "*.cs", SearchOption.AllDirectories).Any());
        var inAssembly = Loaded.Value.Types.Where(IsGameAssembly).Select(t => GameFolder(t.Namespace?.FullName)).OfType<string>();
        var unlisted = onDisk.Concat(inAssembly).Where(f => !GameStack.Contains(f)).Distinct().OrderBy(f => f, StringComparer.Ordinal).ToArray();
        Assert.True(unlisted.Length == 0,
            "Folders of the game missing from the stack (give each its place in GameStack): " + string.Join(", ", unlisted));
    }

    [Fact]
    public void TheEnginesTextSitsBelowItsRendererAndItsUi()
    {
        var violations = new SortedSet<string>(StringComparer.Ordinal);
        var engine = Loaded.Value.Types.Where(t => t.Assembly?.Name.Split(',')[0] == "Zelvaran.Engine");
        foreach (var type in engine)
        {
            string ns = type.Namespace?.FullName ?? "";
            foreach (var (from, notTo) in EngineRules)
            {
                if (ns != from) continue;
                foreach (var target in type.Dependencies.Select(d => d.Target))
                    if (notTo.Contains(target.Namespace?.FullName))
                        violations.Add(type.FullName + " uses " + target.FullName);
            }
        }
        Assert.True(violations.Count == 0, string.Join("\n", violations));
    }

    [Fact]
    public void EachLibraryIsReachedOnlyByTheProjectThatOwnsIt()
    {
        var violations = new List<string>();
        foreach (var assembly in SourceAssemblies)
        {
            string name = assembly.GetName().Name!;
            foreach (var reference in assembly.GetReferencedAssemblies())
                foreach (var (library, owner) in OwnedLibraries)
                    if (string.Equals(reference.Name, library, StringComparison.Ordinal) && name != owner)
                        violations.Add(name + " reaches " + library + ", which only " + owner + " uses");
        }
        Assert.True(violations.Count == 0, string.Join("\n", violations));
    }
}
