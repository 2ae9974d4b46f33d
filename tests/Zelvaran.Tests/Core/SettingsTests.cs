/*
 * Checks how game settings are corrected, stored and pushed to the engine. The rule tests call
 * SettingsRules and GameSettings directly. The service tests write files into the test's data
 * folder, load them through SettingsService and look at the resulting record, the files and the
 * log. The last class follows Apply into Display and AudioListener, whose static values outlive a
 * single service. A service has to be loaded before its Current is edited, and edits go through a
 * clone handed to Apply.
 */
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Audio;
using Zelvaran.Engine.Rendering;

namespace Zelvaran.Tests.Core;

public class SettingsRulesTests
{
    /// <summary>
    /// The expected values fit rounding to a whole tenth, halves to even, before the step: 0.25 is
    /// 2.5 tenths, becomes 2 and steps to 3, while 0.35 is 3.5, becomes 4 and steps to 5. NaN
    /// counts as full volume, so one step down gives 0.9. A direction of 0 steps up, and -3 is
    /// raised to 0 before the step.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 1, 0.3f)]
    [InlineData(0.35f, 1, 0.5f)]
    [InlineData(0f, -1, 0f)]
    [InlineData(1f, 1, 1f)]
    [InlineData(float.NaN, -1, 0.9f)]
    [InlineData(0.5f, 0, 0.6f)]
    [InlineData(-3f, 1, 0.1f)]
    public void StepVolumeMovesByWholeTenths(float current, int direction, float expected)
    {
        Assert.Equal(expected, SettingsRules.StepVolume(current, direction), 5);
    }

    /// <summary>
    /// Values that cannot be a scale (NaN, infinity, zero, negatives) give 1 rather than the
    /// nearest bound; only finite positive ones are held to 0.75 .. 1.5.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 1f)]
    [InlineData(0f, 1f)]
    [InlineData(-1f, 1f)]
    [InlineData(float.PositiveInfinity, 1f)]
    [InlineData(0.5f, 0.75f)]
    [InlineData(3f, 1.5f)]
    [InlineData(1.2f, 1.2f)]
    public void UiScaleIsClampedAndNonsenseGivesOne(float value, float expected)
    {
        Assert.Equal(expected, SettingsRules.ClampUiScale(value));
    }

    [Theory]
    [InlineData(0, "без ограничения")]
    [InlineData(-5, "без ограничения")]
    [InlineData(144, "144")]
    public void FpsIsDescribed(int fps, string text) => Assert.Equal(text, SettingsRules.DescribeFps(fps));

    /// <summary>
    /// The highest valid level is presets - 1, so 9 of 6 presets becomes 5. Level -1 means "leave
    /// the engine's preset", and it is also all that remains when there are no presets.
    /// </summary>
    [Theory]
    [InlineData(9, 6, 5)]
    [InlineData(-3, 6, -1)]
    [InlineData(2, 6, 2)]
    [InlineData(2, 0, -1)]
    public void QualityLevelIsClampedToThePresets(int level, int presets, int expected)
    {
        var s = new GameSettings { QualityLevel = level };
        SettingsRules.Clamp(s, presets);
        Assert.Equal(expected, s.QualityLevel);
    }

    [Fact]
    public void VolumeOfPicksTheChannel()
    {
        // Four different values, so a channel wired to the wrong field shows up.
        var s = new GameSettings { EffectsVolume = 0.1f, AmbientVolume = 0.2f, VoiceVolume = 0.3f, MusicVolume = 0.4f };
        Assert.Equal(0.1f, s.VolumeOf(AudioChannel.Effects));
        Assert.Equal(0.2f, s.VolumeOf(AudioChannel.Ambient));
        Assert.Equal(0.3f, s.VolumeOf(AudioChannel.Voice));
        Assert.Equal(0.4f, s.VolumeOf(AudioChannel.Music));
        // A channel outside the enum plays at full volume instead of throwing.
        Assert.Equal(1f, s.VolumeOf((AudioChannel)9));
    }

    [Fact]
    public void CloneIsDeepAndBindingOverridesAreNeverNull()
    {
        var s = new GameSettings { BindingOverrides = null!, Language = "en", FieldOfView = 90 };
        // Null is turned into an empty string, so readers of the property need no null check.
        Assert.Equal("", s.BindingOverrides);
        var c = s.Clone();
        Assert.NotSame(s, c);
        Assert.Equal("en", c.Language);
        Assert.Equal(90, c.FieldOfView);
        // Changing the copy must not reach the source: callers edit a clone while the service goes
        // on using its own record.
        c.Language = "ru";
        Assert.Equal("en", s.Language);
    }
}

public class SettingsServiceTests : GameTest
{
    private string SettingsPath => Path.Combine(DataDir, SettingsService.FileName);

    /// <summary>
    /// Null means no file at all, which is a different case from an empty one. A backup has to be
    /// written before this call, because the load happens inside it.
    /// </summary>
    private SettingsService LoadFrom(string? text)
    {
        Directory.CreateDirectory(DataDir);
        if (text != null) File.WriteAllText(SettingsPath, text);
        var s = new SettingsService(SettingsPath);
        s.Load();
        return s;
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("  \n\t ")]
    public void MissingOrBlankFileGivesDefaultsQuietly(string? text)
    {
        var s = LoadFrom(text);
        Assert.Equal("ru", s.Current.Language);
        Assert.Equal(75f, s.Current.FieldOfView);
        Assert.True(s.Current.Fullscreen);
        // A missing or blank file is what a first start looks like, so it must not alarm anyone in
        // the log.
        Assert.DoesNotContain(Logged, l => l.Kind == LogKind.Warning);
    }

    /// <summary>
    /// One value of the wrong type rejects the whole file, not just that field. The text "null" is
    /// valid JSON but yields no settings object, so it counts as unreadable.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("{\"_fpsLimit\": \"sixty\"}")]
    [InlineData("null")]
    public void UnreadableFileGivesDefaultsWithAWarning(string text)
    {
        var s = LoadFrom(text);
        Assert.Equal(0, s.Current.FpsLimit);
        // Only the two ends of the message are compared, because the part in brackets gives the
        // reason and differs from case to case.
        Assert.Contains(Logged, l => l.Kind == LogKind.Warning &&
                                     l.Text.StartsWith("[Settings] не читается " + SettingsPath + " (") &&
                                     l.Text.EndsWith(") — настройки по умолчанию."));
    }

    // A main file past the stores' cap, or a link to a device, is never read whole, whether or not a backup exists.
    [Theory]
    [InlineData("large")]
    [InlineData("device")]
    public void AFileNoStoreCouldBeIsRefusedWithAWarningAndNotReadWhole(string kind)
    {
        Directory.CreateDirectory(DataDir);
        if (kind == "large")
        {
            using var big = File.Create(SettingsPath);
            // Setting the length makes the file one byte too large without writing that much data.
            big.SetLength(CappedFile.StoreCap + 1);
        }
        else File.CreateSymbolicLink(SettingsPath, "/dev/zero");
        // Reading /dev/zero never reaches an end, so a load that read the file whole would hang
        // here rather than fail.
        var s = new SettingsService(SettingsPath);
        s.Load();
        Assert.Equal("ru", s.Current.Language);
        Assert.Contains(Logged, l => l.Kind == LogKind.Warning &&
                                     l.Text.StartsWith("[Settings] не читается " + SettingsPath + " (") &&
                                     l.Text.EndsWith(") — настройки по умолчанию."));
    }

    [Fact]
    public void OnlyLanguageGivenKeepsEveryOtherDefault()
    {
        var s = LoadFrom("{\"_language\": \"en\", \"_unknown\": 5}");
        var expected = new GameSettings { Language = "en" };
        // Comparing the serialised text covers every stored field at once, including ones added
        // later. The unknown key in the input is ignored.
        Assert.Equal(StoreJson.Write(expected), StoreJson.Write(s.Current));
    }

    /// <summary>
    /// There are three kinds of correction. A value that makes no sense returns to its default (a
    /// field of view of -5 gives 75), one merely out of range goes to the nearest bound (30 gives
    /// 60), and one not on offer is dropped (a limit of 50 gives 0, no limit). A height of 300 is
    /// too small, so the width is dropped with it. JSON has no NaN number, so it is written as a
    /// string, which float fields accept.
    /// </summary>
    [Theory]
    [InlineData("\"_fpsLimit\": 50", "fps", 0f)]
    [InlineData("\"_fpsLimit\": 144", "fps", 144f)]
    [InlineData("\"_resolutionWidth\": 1280, \"_resolutionHeight\": 300", "width", 0f)]
    [InlineData("\"_resolutionWidth\": 1280, \"_resolutionHeight\": 720", "width", 1280f)]
    [InlineData("\"_fieldOfView\": -5", "fov", 75f)]
    [InlineData("\"_fieldOfView\": 30", "fov", 60f)]
    [InlineData("\"_fieldOfView\": 200", "fov", 110f)]
    [InlineData("\"_uiScale\": 0", "ui", 1f)]
    [InlineData("\"_uiScale\": 0.5", "ui", 0.75f)]
    [InlineData("\"_uiScale\": 3", "ui", 1.5f)]
    [InlineData("\"_voiceMode\": 7", "voice", 0f)]
    [InlineData("\"_voiceMode\": 2", "voice", 2f)]
    [InlineData("\"_mouseSensitivity\": 0", "sens", 0.1f)]
    [InlineData("\"_mouseSensitivity\": \"NaN\"", "sens", 1f)]
    [InlineData("\"_musicVolume\": 1.5", "music", 1f)]
    [InlineData("\"_musicVolume\": -1", "music", 0f)]
    [InlineData("\"_musicVolume\": \"NaN\"", "music", 1f)]
    [InlineData("\"_version\": 4", "version", 1f)]
    public void LoadedValuesAreClamped(string json, string field, float expected)
    {
        var c = LoadFrom("{" + json + "}").Current;
        // Everything is brought to float so that one theory can cover fields of different types; a
        // misspelt field name throws instead of passing unnoticed.
        float actual = field switch
        {
            "fps" => c.FpsLimit,
            "width" => c.ResolutionWidth,
            "fov" => c.FieldOfView,
            "ui" => c.UiScale,
            "voice" => (int)c.VoiceMode,
            "sens" => c.MouseSensitivity,
            "music" => c.MusicVolume,
            "version" => c.Version,
            _ => throw new ArgumentException(field),
        };
        Assert.Equal(expected, actual, 5);
    }

    /// <summary>
    /// Case is folded, so "RU" is kept as "ru"; a language not on offer, or null, falls back to
    /// Russian.
    /// </summary>
    [Theory]
    [InlineData("\"en\"", "en")]
    [InlineData("\"RU\"", "ru")]
    [InlineData("\"de\"", "ru")]
    [InlineData("null", "ru")]
    public void OnlyOfferedLanguagesAreKept(string value, string expected)
    {
        Assert.Equal(expected, LoadFrom("{\"_language\": " + value + "}").Current.Language);
    }

    [Fact]
    public void ApplySavesThenRaisesChangedOnceWithItsOwnCopy()
    {
        var s = LoadFrom(null);
        var edited = s.Current.Clone();
        edited.FieldOfView = 500;
        edited.Language = "en";
        var seen = new List<(GameSettings Settings, string File)>();
        // The file is read inside the handler, which proves that the save came before the event: a
        // subscriber may rely on the disk already holding the new values.
        s.Changed += g => seen.Add((g, File.ReadAllText(SettingsPath)));
        s.Apply(edited);
        var (got, fileAtEvent) = Assert.Single(seen);
        Assert.NotSame(edited, got);
        // Subscribers receive the service's live record, not a private copy, so they should treat
        // it as read-only.
        Assert.Same(s.Current, got);
        Assert.Equal(110f, got.FieldOfView);
        Assert.Equal(500f, edited.FieldOfView); // the caller's object is left alone
        Assert.Contains("\"_fieldOfView\": 110", fileAtEvent);
        Assert.Equal("en", Loc.Language);
    }

    [Fact]
    public void SavedFileHoldsTheTwentyFiveKeysInOrder()
    {
        var s = LoadFrom(null);
        s.Save();
        string text = File.ReadAllText(SettingsPath);
        var keys = System.Text.Json.JsonDocument.Parse(text).RootElement.EnumerateObject().Select(p => p.Name).ToArray();
        // The arrays must match exactly, so adding, renaming or moving a stored field means
        // changing this list as well.
        Assert.Equal(new[]
        {
            "_version", "_qualityLevel", "_resolutionWidth", "_resolutionHeight", "_fullscreen", "_fpsLimit", "_vSync",
            "_masterVolume", "_effectsVolume", "_ambientVolume", "_voiceVolume", "_musicVolume", "_cinemaVolume",
            "_cinemaLightsOff", "_cinemaAmbilight", "_voiceMode", "_mouseSensitivity", "_invertY", "_fieldOfView",
            "_bindingOverrides", "_language", "_blood", "_showHints", "_onboardingDone", "_uiScale",
        }, keys);
        // 0xEF is the first byte of a UTF-8 byte order mark; the file must start with the JSON
        // itself.
        Assert.NotEqual(0xEF, File.ReadAllBytes(SettingsPath)[0]);
    }

    [Fact]
    public void SaveKeepsABackupAndASpoiltFileIsReadFromIt()
    {
        var s = LoadFrom(null);
        var e = s.Current.Clone();
        e.MasterVolume = 0.3f;
        s.Apply(e);
        // The same object can be edited again because Apply keeps its own copy. This second save
        // moves the 0.3 file to the backup and writes 0.7 to the main file.
        e.MasterVolume = 0.7f;
        s.Apply(e);
        File.WriteAllText(SettingsPath, "{ half-writ");
        var again = new SettingsService(SettingsPath);
        again.Load();
        // The backup is one save behind, so recovery brings back 0.3 and the 0.7 is lost.
        Assert.Equal(0.3f, again.Current.MasterVolume);
        // Standing in for the main file is worth a word in the log.
        Assert.True(WasLogged("[Settings] settings.json не читается — взята резервная копия settings.json.bak.",
            LogKind.Warning));
    }

    /// <summary>
    /// A warning is expected exactly in the rows where the backup is used. When the main file is
    /// empty and the backup is no help, the defaults (volume 1) come back silently, as on a first
    /// start.
    /// </summary>
    public static TheoryData<string, string?, string?, float, bool> BackupFixtures => new()
    {
        // case, settings.json, settings.json.bak, master volume loaded, a warning
        { "empty after a crash, good backup", "", "{\"_masterVolume\": 0.4}", 0.4f, true },
        { "white space, good backup", " \r\n\t", "{\"_masterVolume\": 0.4}", 0.4f, true },
        { "empty, empty backup", "", "", 1f, false },
        { "empty, no backup", "", null, 1f, false },
        { "empty, garbage backup", "", "{ half", 1f, false },
        { "garbage, good backup", "{ half", "{\"_masterVolume\": 0.4}", 0.4f, true },
        { "good, good backup", "{\"_masterVolume\": 0.2}", "{\"_masterVolume\": 0.4}", 0.2f, false },
    };

    [Theory]
    [MemberData(nameof(BackupFixtures))]
    public void AnEmptyMainFileGivesWayToAReadableBackup(string fixture, string? main, string? backup, float volume,
        bool warned)
    {
        Directory.CreateDirectory(DataDir);
        if (backup != null) File.WriteAllText(SettingsPath + ".bak", backup);
        var s = LoadFrom(main);
        Assert.True(volume == s.Current.MasterVolume, fixture);
        Assert.Equal(warned, Logged.Any(l => l.Kind == LogKind.Warning));
    }

    [Fact]
    public void TheSaveAfterARecoveryKeepsTheGoodBackup()
    {
        Directory.CreateDirectory(DataDir);
        File.WriteAllText(SettingsPath + ".bak", "{\"_masterVolume\": 0.4}");
        var s = LoadFrom("");
        var e = s.Current.Clone();
        e.MusicVolume = 0.5f;
        s.Apply(e);
        Assert.Contains("\"_musicVolume\": 0.5", File.ReadAllText(SettingsPath));
        // The main file was empty when the save began. Rotating it as usual would have replaced
        // the only good copy with nothing.
        Assert.Equal("{\"_masterVolume\": 0.4}", File.ReadAllText(SettingsPath + ".bak"));
        // From then on saves rotate the backup as always.
        s.Apply(e);
        // The main file is sound again after the first save, so this one may move it to the
        // backup.
        Assert.Contains("\"_musicVolume\": 0.5", File.ReadAllText(SettingsPath + ".bak"));
    }

    /// <summary>
    /// Each side is cut to the display's on its own: 2560 × 1080 loses only width, 1920 × 1200 only
    /// height. A pair of zeros means "use the display's size" and stays as it is.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1920, 1080, 1280, 720)]
    [InlineData(3840, 2160, 1920, 1080, 1920, 1080)]
    [InlineData(2560, 1080, 1920, 1080, 1920, 1080)]
    [InlineData(1920, 1200, 1920, 1080, 1920, 1080)]
    [InlineData(0, 0, 1920, 1080, 0, 0)]
    [InlineData(3840, 2160, 0, 0, 3840, 2160)] // display size unknown: left alone
    [InlineData(1280, 720, 800, 300, 0, 0)] // the display's own height is below the least size: use the display's
    public void ResolutionIsClampedToWhatTheDisplayOffers(int width, int height, int displayWidth, int displayHeight,
        int expectedWidth, int expectedHeight)
    {
        var g = new GameSettings { ResolutionWidth = width, ResolutionHeight = height };
        SettingsRules.ClampResolution(g, displayWidth, displayHeight);
        Assert.Equal((expectedWidth, expectedHeight), (g.ResolutionWidth, g.ResolutionHeight));
    }

    [Fact]
    public void ALoadedResolutionLargerThanTheDisplayIsTheDisplays()
    {
        // The expected size comes from the display itself, so the test does not depend on the
        // machine's screen.
        var display = Display.CurrentResolution;
        var c = LoadFrom("{\"_resolutionWidth\": 100000, \"_resolutionHeight\": 100000}").Current;
        Assert.Equal((display.Width, display.Height), (c.ResolutionWidth, c.ResolutionHeight));
    }

    [Fact]
    public void FailedSaveIsLoggedAndTheRecordStays()
    {
        Directory.CreateDirectory(DataDir);
        string blocker = Path.Combine(DataDir, "file");
        File.WriteAllText(blocker, "x");
        // The path runs through an ordinary file as if it were a folder, so nothing can be created
        // there.
        var s = new SettingsService(Path.Combine(blocker, SettingsService.FileName));
        s.Load();
        var e = s.Current.Clone();
        e.Blood = false;
        s.Apply(e);
        // The change still takes effect for this session; a failed write costs only its
        // persistence and does not throw out of Apply.
        Assert.False(s.Current.Blood);
        Assert.Contains(Logged, l => l.Kind == LogKind.Warning && l.Text.StartsWith("[Settings] не сохранились ("));
    }

    [Fact]
    public void GetOrCreateRegistersOnceAndWritesDefaultsOnFirstStart()
    {
        var first = SettingsService.GetOrCreate();
        // The second call finds the registered service, so everyone shares one instance and one
        // record.
        Assert.Same(first, SettingsService.GetOrCreate());
        Assert.Same(first.Current, SettingsService.CurrentOrNull);
        Assert.True(File.Exists(SettingsPath));
    }

    [Fact]
    public void BatchModeReadsAndWritesNothing()
    {
        Application.SetBatchModeForTests(true);
        Directory.CreateDirectory(DataDir);
        // The file asks for English, so reading it by mistake would show in the language check
        // below.
        File.WriteAllText(SettingsPath, "{\"_language\": \"en\"}");
        var s = SettingsService.GetOrCreate();
        Assert.Null(s.FilePath);
        Assert.Equal("ru", s.Current.Language);
        s.Save();
        Assert.Equal("{\"_language\": \"en\"}", File.ReadAllText(SettingsPath));
    }

    [Fact]
    public void CurrentOrNullIsNullWithoutTheService() => Assert.Null(SettingsService.CurrentOrNull);
}

public class SettingsEngineStepTests : GameTest
{
    /// <summary>
    /// Batch mode is switched off first because Apply does not touch the display while it is on.
    /// </summary>
    private SettingsService Service()
    {
        Application.SetBatchModeForTests(false);
        var s = new SettingsService(Path.Combine(DataDir, SettingsService.FileName));
        s.Load();
        return s;
    }

    [Fact]
    public void ApplyPushesQualitySyncFrameCapWindowAndVolume()
    {
        var s = Service();
        var e = s.Current.Clone();
        e.QualityLevel = 1;
        e.VSync = false;
        e.FpsLimit = 144;
        e.ResolutionWidth = 1280;
        e.ResolutionHeight = 720;
        e.Fullscreen = false;
        e.MasterVolume = 0.25f;
        s.Apply(e);
        Assert.Equal(1, Display.QualityLevel);
        Assert.Equal(0, Display.VSyncCount);
        Assert.Equal(144, Display.TargetFrameRate);
        Assert.Equal((1280, 720), (Display.WindowSize.Width, Display.WindowSize.Height));
        Assert.Equal(FullScreenMode.Windowed, Display.FullScreenMode);
        Assert.Equal(0.25f, AudioListener.Volume);

        // The second round starts from the state the first one left, so a value that stays put can
        // be told from one that was set.
        e.QualityLevel = -1; // leave the engine's preset as it is
        e.VSync = true;
        e.FpsLimit = 0;
        // The height is still 720 here: a zero width alone is enough to select the display's size.
        e.ResolutionWidth = 0;
        e.Fullscreen = true;
        s.Apply(e);
        Assert.Equal(1, Display.QualityLevel);
        Assert.Equal(1, Display.VSyncCount);
        // The two sides mark "no limit" differently: 0 in the settings, -1 in the engine.
        Assert.Equal(-1, Display.TargetFrameRate);
        var display = Display.CurrentResolution;
        Assert.Equal((display.Width, display.Height), (Display.WindowSize.Width, Display.WindowSize.Height));
        Assert.Equal(FullScreenMode.FullScreenWindow, Display.FullScreenMode);
    }

    [Fact]
    public void QualityIsClampedToTheEnginesPresets()
    {
        var s = Service();
        var e = s.Current.Clone();
        e.QualityLevel = 99;
        s.Apply(e);
        // The limit comes from the engine's own preset list, so changing the number of presets
        // does not break the test.
        Assert.Equal(Display.Presets.Count - 1, s.Current.QualityLevel);
    }

    [Fact]
    public void BatchModeLeavesTheDisplayAloneAndStaysSilent()
    {
        // This first service runs outside batch mode to give the display known values. Without
        // them, "unchanged" could not be told from "never set".
        var d = Service();
        var before = d.Current.Clone();
        before.FpsLimit = 30;
        before.ResolutionWidth = 1024;
        before.ResolutionHeight = 768;
        d.Apply(before);
        Application.SetBatchModeForTests(true);
        var s = new SettingsService(null);
        s.Load();
        var e = s.Current.Clone();
        e.FpsLimit = 240;
        e.ResolutionWidth = 1600;
        e.ResolutionHeight = 900;
        e.MasterVolume = 1f;
        s.Apply(e);
        Assert.Equal(30, Display.TargetFrameRate);
        Assert.Equal(1024, Display.WindowSize.Width);
        // The record asked for full volume, yet batch mode keeps the listener at 0.
        Assert.Equal(0f, AudioListener.Volume);
    }
}
