/*
 * Checks how content packs are found on disk, validated, ordered and looked up. A registry walks
 * its sources in order, and under each root it reads type folders, then pack folders, each with a
 * manifest.json. Accepted packs land in Packs, while problems become Errors or Warnings that are
 * also logged. The tests write packs under the test's DataDir, call Rescan through Scan and
 * compare the exact message texts. GetOrCreate is the separate path that keeps one scanned
 * registry in ServiceLocator.
 */
using Zelvaran.Core;
using Zelvaran.Data;
using Zelvaran.Engine;

namespace Zelvaran.Tests.Data;

public class ContentRegistryTests : GameTest
{
    private readonly string _builtIn;
    private readonly string _mods;

    /// <summary>
    /// Redirects the packaged root into the test's own directory, which has to happen before
    /// DefaultSources is asked for its roots. The built-in packs sit one level deeper, in
    /// "Content".
    /// </summary>
    public ContentRegistryTests()
    {
        string content = Path.Combine(DataDir, "packaged");
        PackagedContent.SetEffectiveRootForTests(content);
        _builtIn = Path.Combine(content, "Content");
        _mods = Path.Combine(DataDir, "Mods");
    }

    /// <summary>
    /// The override is static and would outlast this test, so it is removed before the base class
    /// cleans up.
    /// </summary>
    public override void Dispose()
    {
        PackagedContent.SetEffectiveRootForTests(null);
        base.Dispose();
    }

    private static string Props(string id) => PackFolders.Manifest(id, "props", "props.json");

    /// <summary>
    /// Writes a pack that passes validation, with its one listed file present. The folder type and
    /// the manifest type can differ, which the mismatch tests use; without manifestType they are
    /// equal.
    /// </summary>
    private static void Valid(string root, string type, string folder, string id, string? manifestType = null) =>
        PackFolders.Write(root, type, folder, PackFolders.Manifest(id, manifestType ?? type, "props.json"),
            ("props.json", "{}"));

    /// <summary>
    /// Makes a fresh registry over the default roots on each call and does not register it, so
    /// tests do not see each other's scans.
    /// </summary>
    private static ContentRegistry Scan()
    {
        var r = new ContentRegistry(ContentRegistry.DefaultSources());
        r.Rescan();
        return r;
    }

    /// <summary>
    /// The order of the list matters beyond display: an earlier source wins when two packs share an
    /// id.
    /// </summary>
    [Fact]
    public void DefaultSourcesAreBuiltInModsAndReceived()
    {
        var sources = ContentRegistry.DefaultSources().ToList();
        Assert.Equal(new[] { "встроенные", "моды", "от хоста" }, sources.Select(s => s.Name));
        Assert.Equal(_builtIn, sources[0].Root);
        Assert.Equal(_mods, sources[1].Root);
        Assert.Equal(Path.Combine(DataDir, "Cache", "packs"), sources[2].Root);
        Assert.Equal(sources[2].Root, ContentRegistry.ReceivedRoot);
    }

    // A manifest that is huge, or a link to a device that never ends: the pack is skipped with one message
    // naming the file and the cap, and the rest of the library loads.
    [Theory]
    [InlineData("huge")]
    [InlineData("endless")]
    public void AManifestPastItsCapIsSkippedAndTheRestLoads(string kind)
    {
        Valid(_mods, "props", "good", "good.pack");
        string bad = Path.Combine(_mods, "props", "bad");
        Directory.CreateDirectory(bad);
        string manifest = Path.Combine(bad, "manifest.json");
        // 5 << 20 is 5,242,880 characters, just over the 4 MB cap.
        if (kind == "huge") File.WriteAllText(manifest, "{\"id\":\"bad\",\"pad\":\"" + new string('x', 5 << 20) + "\"}");
        else File.CreateSymbolicLink(manifest, "/dev/zero");
        var r = Scan();
        Assert.Equal("good.pack", Assert.Single(r.Packs).Id);
        var error = Assert.Single(r.Errors);
        Assert.Contains("manifest.json пропущен", error);
        Assert.Contains("предела 4 МБ", error);
    }

    /// <summary>
    /// The mods and received folders do not exist here. A missing root is a normal state and must
    /// not add a message.
    /// </summary>
    [Fact]
    public void OnlyBuiltInPacksWithoutOtherRootsAndNoMessages()
    {
        Valid(_builtIn, "props", "poster", "town.poster");
        var r = Scan();
        var pack = Assert.Single(r.Packs);
        Assert.Equal("встроенные", pack.Source.Name);
        Assert.Equal(Path.Combine(_builtIn, "props", "poster"), pack.Folder);
        Assert.Empty(r.Errors);
        Assert.Empty(r.Warnings);
        Assert.True(WasLogged("[Content] паков: 1, ошибок: 0, предупреждений: 0.", LogKind.Log));
    }

    /// <summary>
    /// Packs are written in a different order from the expected one, so the result comes from
    /// sorting. Built-in packs lead with naadym before shamans, then mods with Props before quiz
    /// and A-pack before b-pack, then the received pack.
    /// </summary>
    [Fact]
    public void ScanOrderIsSourceThenTypeThenPackIgnoringCase()
    {
        Valid(Path.Combine(DataDir, "Cache", "packs"), "props", "r", "r.pack");
        Valid(_mods, "quiz", "b-pack", "m.b");
        Valid(_mods, "Props", "c", "m.c", "props");
        Valid(_mods, "quiz", "A-pack", "m.a");
        Valid(_builtIn, "shamans", "s", "b.s");
        Valid(_builtIn, "naadym", "n", "b.n");
        var r = Scan();
        Assert.Equal(new[] { "b.n", "b.s", "m.c", "m.a", "m.b", "r.pack" }, r.Packs.Select(p => p.Id));
        Assert.Equal("от хоста", r.Packs[^1].Source.Name);
    }

    [Fact]
    public void AValidUserPackIsLabelledBySourceTypeAndFolder()
    {
        // The manifest lists gone.png but only props.json is written, so the pack is refused as a
        // whole. The message label is made of the source, type folder, pack folder and id.
        PackFolders.Write(_mods, "props", "MyPack", PackFolders.Manifest("my.pack", "props", "props.json", "gone.png"),
            ("props.json", "{}"));
        var r = Scan();
        Assert.Empty(r.Packs);
        Assert.Equal(new[] { "моды: props/MyPack (my.pack): нет файла «gone.png» из files" }, r.Errors);
        Assert.Empty(r.GetByType("props"));
        Assert.True(WasLogged("[Content] моды: props/MyPack (my.pack): нет файла «gone.png» из files", LogKind.Warning));
    }

    [Fact]
    public void TheFirstPackOfAnIdWinsAndTheOtherIsNamed()
    {
        // Case decides this one: an ordinal sort would put "B-pack" ahead of "a-pack", so a-pack
        // winning the id shows that the scan order ignores case.
        Valid(_mods, "quiz", "B-pack", "same.id", "quiz");
        Valid(_mods, "quiz", "a-pack", "same.id", "quiz");
        var r = Scan();
        var pack = Assert.Single(r.Packs);
        Assert.Equal(Path.Combine(_mods, "quiz", "a-pack"), pack.Folder);
        Assert.Equal(new[]
        {
            "моды: quiz/B-pack: id «same.id» уже занят (моды: " + Path.Combine(_mods, "quiz", "a-pack") + ") — этот пропущен",
        }, r.Warnings);
    }

    [Fact]
    public void BuiltInShadowsModsAndBothShadowReceived()
    {
        // Written from lowest to highest priority, so creation order cannot explain the result.
        // Both warnings name the built-in pack, because it already holds the id when each of the
        // others is reached.
        Valid(ContentRegistry.ReceivedRoot, "props", "x", "shared");
        Valid(_mods, "props", "x", "shared");
        Valid(_builtIn, "props", "x", "shared");
        var r = Scan();
        Assert.Equal("встроенные", Assert.Single(r.Packs).Source.Name);
        Assert.Equal(2, r.Warnings.Count);
        Assert.StartsWith("моды: props/x: id «shared» уже занят (встроенные: ", r.Warnings[0]);
        Assert.StartsWith("от хоста: props/x: id «shared» уже занят (встроенные: ", r.Warnings[1]);
    }

    /// <summary>
    /// The manifest's type decides and the folder is only a hint, so a misplaced pack still loads,
    /// with a warning, and is not found under the folder's type.
    /// </summary>
    [Fact]
    public void APackInAnotherTypesFolderIsRegisteredUnderItsOwnType()
    {
        Valid(_mods, "quiz", "p", "a.props", "props");
        var r = Scan();
        Assert.Equal("props", Assert.Single(r.GetByType("props")).Type);
        Assert.Empty(r.GetByType("quiz"));
        Assert.Equal(new[] { "моды: quiz/p: пак типа «props» лежит в папке «quiz» — зарегистрирован как «props»" }, r.Warnings);
    }

    /// <summary>
    /// Folder and type are compared with case, unlike the sort order, so "Quiz" for "quiz" gives
    /// the same warning as a wrong folder.
    /// </summary>
    [Fact]
    public void ATypeFolderDifferingOnlyInCaseIsAMismatch()
    {
        Valid(_mods, "Quiz", "p", "q.pack", "quiz");
        var r = Scan();
        Assert.Single(r.Packs);
        Assert.Equal(new[] { "моды: Quiz/p: пак типа «quiz» лежит в папке «Quiz» — зарегистрирован как «quiz»" }, r.Warnings);
    }

    [Fact]
    public void BadManifestsAreErrorsWithTheLabelAndNoManifestIsAWarning()
    {
        // One manifest with three faults gives three errors: checking goes on after the first, so
        // an author sees them all in one scan.
        PackFolders.Write(_mods, "props", "broken", "{\"id\":\"Bad\",\"files\":[]}");
        Directory.CreateDirectory(Path.Combine(_mods, "props", "empty"));
        // Loose files beside the type folders and beside the pack folders are not packs. They add
        // nothing to the messages, which the exact counts below confirm.
        File.WriteAllText(Path.Combine(_mods, "loose.txt"), "ignored");
        File.WriteAllText(Path.Combine(_mods, "props", "loose.json"), "ignored");
        var r = Scan();
        Assert.Empty(r.Packs);
        Assert.Equal(new[]
        {
            "моды: props/broken: manifest.json: id «Bad» — только латиница в нижнем регистре, цифры, «.», «-», «_», до 64 символов (например «tovro.music»)",
            "моды: props/broken: manifest.json: нет type",
            "моды: props/broken: manifest.json: пустой список files",
        }, r.Errors);
        Assert.Equal(new[] { "моды: props/empty: нет manifest.json — пропущена" }, r.Warnings);
        Assert.True(WasLogged("[Content] паков: 0, ошибок: 3, предупреждений: 1.", LogKind.Log));
        // Finds both lines by position in the log, because the order matters here and not just
        // their presence.
        int warning = Logged.FindIndex(l => l.Text == "[Content] моды: props/empty: нет manifest.json — пропущена");
        int error = Logged.FindIndex(l => l.Text.StartsWith("[Content] моды: props/broken: ", StringComparison.Ordinal));
        Assert.True(warning >= 0 && error > warning, "warnings are logged before errors");
    }

    [Fact]
    public void RescanForgetsOldMessagesAndRemovedPacks()
    {
        Valid(_mods, "props", "a", "a.pack");
        Directory.CreateDirectory(Path.Combine(_mods, "props", "nothing"));
        var r = Scan();
        Assert.Single(r.Packs);
        Assert.Single(r.Warnings);
        // Removing the type folder takes away both the valid pack and the one that caused the
        // warning, so anything left after Rescan would be stale.
        Directory.Delete(Path.Combine(_mods, "props"), recursive: true);
        r.Rescan();
        Assert.Empty(r.Packs);
        Assert.Empty(r.Warnings);
        Assert.False(r.TryGet("a.pack", out _));
    }

    [Fact]
    public void LookupsAreExact()
    {
        Valid(_mods, "props", "a", "a.pack");
        var r = Scan();
        Assert.True(r.TryGet("a.pack", out var pack));
        Assert.Equal("a.pack", pack.Id);
        // Ids and types are matched with case, and a null id is simply not found.
        Assert.False(r.TryGet("A.pack", out _));
        Assert.False(r.TryGet(null, out _));
        Assert.Empty(r.GetByType("Props"));
        // Each call returns its own list, so a caller can keep or change one without touching the
        // registry.
        Assert.NotSame(r.GetByType("props"), r.GetByType("props"));
        Assert.Empty(r.GetByType("quiz"));
    }

    [Fact]
    public void GetOrCreateScansOnceAndRegisters()
    {
        Valid(_builtIn, "props", "a", "a.pack");
        var first = ContentRegistry.GetOrCreate();
        Assert.True(ServiceLocator.TryGet(out ContentRegistry? registered));
        Assert.Same(first, registered);
        // Added after the first scan, so it must stay invisible to the second GetOrCreate, which
        // returns the stored registry without reading the disk. The explicit Rescan then picks it
        // up.
        Valid(_builtIn, "props", "b", "b.pack");
        var second = ContentRegistry.GetOrCreate();
        Assert.Same(first, second);
        Assert.Single(second.Packs);
        second.Rescan();
        Assert.Equal(2, second.Packs.Count);
    }

    [Fact]
    public void TheShippedPropsPackIsValid()
    {
        // Reads the content that ships with the application, not the test directory, so this fails
        // when the real pack is broken.
        string shipped = Path.Combine(Application.ContentPath, "Content");
        var r = new ContentRegistry(new[] { new ContentSource(ContentRegistry.BuiltInName, shipped) });
        r.Rescan();
        Assert.Empty(r.Errors);
        Assert.Empty(r.Warnings);
        var pack = Assert.Single(r.GetByType(PackTypes.Props));
        Assert.Equal(1, pack.Manifest.Version);
        Assert.False(string.IsNullOrWhiteSpace(pack.Manifest.Title));
        Assert.Equal("props.json", pack.Manifest.Files[0]);
        // Holds the pack's size to between 1 byte and 512 * 1024 = 524288 bytes, so adding large
        // files to it will fail here.
        Assert.InRange(PackBundle.SizeOf(pack.Folder, pack.Manifest), 1, 512 * 1024);
    }
}
