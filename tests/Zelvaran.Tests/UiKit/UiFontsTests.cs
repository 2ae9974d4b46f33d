/*
 * Checks which font interface texts, the default font asset and the immediate-mode GUI get for
 * each language, and when texts are switched. UiFonts.Boot comes first in nearly all tests; after
 * it, Loc.SetLanguage, an assignment to a label's Font, a scene load or the passing of time must
 * each lead to the right font. Font, Loc and Application state is static, so a test that reads the
 * original default must do so before Boot.
 */
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Input;
using Zelvaran.Engine.UI;
using Zelvaran.UiKit;

namespace Zelvaran.Tests.UiKit;

public class UiFontsTests : GameTest
{
    /// <summary>
    /// Tests compare by reference with Assert.Same, which works because loading the same resource
    /// name again yields the same asset.
    /// </summary>
    private static FontAsset Font(string shortName) => Resources.Load<FontAsset>("Fonts/" + shortName)!;

    private static TextLabel Text(string name) => new GameObject(name).AddComponent<TextLabel>();

    /// <summary>
    /// Only "en" has its own asset here; "de" and null both fall to the "ru" one, and bold adds a
    /// suffix to the name.
    /// </summary>
    [Theory]
    [InlineData("en", false, "UiFont-en")]
    [InlineData("ru", false, "UiFont-ru")]
    [InlineData("de", false, "UiFont-ru")]
    [InlineData(null, false, "UiFont-ru")]
    [InlineData("en", true, "UiFont-en-Bold")]
    public void TheAssetNameFollowsTheLanguage(string? language, bool bold, string expected)
    {
        Assert.Equal(expected, UiFonts.AssetNameFor(language, bold));
    }

    [Fact]
    public void ManagedTextsFollowTheLanguageAndAChosenFontIsLeftAlone()
    {
        // Both labels exist before Boot, so Boot has to find texts already there and not just
        // those made later.
        var plain = Text("Plain");
        var display = Text("Display");
        // This asset shares its face with the stale one in the scene test, which does get
        // replaced; the two differ in name, so the face alone cannot mark a font as chosen.
        var own = new FontAsset("Title display", FontLibrary.RegularFace);
        display.Font = own;
        UiFonts.Boot();
        Assert.Same(Font("UiFont-ru"), plain.Font);
        Assert.Same(Font("UiFont-ru"), FontAsset.Default);

        Loc.SetLanguage("en");
        Assert.Same(Font("UiFont-en"), plain.Font);
        Assert.Same(Font("UiFont-en"), UiFonts.Current);
        // The immediate-mode GUI has a font of its own per language, separate from the asset used
        // by labels.
        Assert.Same(Font("Fredoka-Medium"), UiFonts.ImguiFont);
        Assert.Same(own, display.Font);
        // Texts made from now on start with the language's font.
        Assert.Same(Font("UiFont-en"), Text("Later").Font);

        Loc.SetLanguage("ru");
        Assert.Same(Font("UiFont-ru"), plain.Font);
        Assert.Same(Font("Rubik-Medium"), UiFonts.ImguiFont);
        Assert.Same(own, display.Font);
    }

    [Theory]
    [InlineData("de")]
    [InlineData("kk")]
    public void AnyOtherLanguageUsesTheRussianFonts(string language)
    {
        UiFonts.Boot();
        Loc.SetLanguage(language);
        var text = Text("T");
        Assert.Same(Font("UiFont-ru"), text.Font);
        Assert.Same(Font("Rubik-Medium"), UiFonts.ImguiFont);
    }

    [Fact]
    public void ATextGivenTheFallbackOrTheShippedDefaultIsSwitchedWhenItChanges()
    {
        UiFonts.Boot();
        Loc.SetLanguage("en");
        var text = Text("T");
        // Each assignment is undone before the next line reads the font, with no engine step
        // between, so the switch happens during the assignment itself. Even the Russian interface
        // font counts as managed and gives way to the English one.
        text.Font = Font("DejaVuSans-Fallback");
        Assert.Same(Font("UiFont-en"), text.Font);
        text.Font = FontLibrary.DefaultFont;
        Assert.Same(Font("UiFont-en"), text.Font);
        text.Font = Font("UiFont-ru");
        Assert.Same(Font("UiFont-en"), text.Font);
    }

    [Fact]
    public void ASceneLoadSwitchesTheTextsItBrings()
    {
        UiFonts.Boot();
        var stale = new FontAsset("DejaVuSans Old", FontLibrary.RegularFace);
        SceneRegistry.Register("Loaded", _ =>
        {
            var t = new GameObject("Sign").AddComponent<TextLabel>();
            t.Font = stale;
        });
        // The language is set before the load, so no later language change can be what switches
        // the sign's font.
        Loc.SetLanguage("en");
        SceneManager.LoadScene("Loaded");
        EngineLoop.Step(0.02f);
        var sign = GameObject.Find("Sign")!.GetComponent<TextLabel>()!;
        Assert.Same(Font("UiFont-en"), sign.Font);
    }

    [Fact]
    public void TheSweepCatchesATextMadeWithoutANotificationWithinASecond()
    {
        UiFonts.Boot();
        Assert.NotNull(GameObject.Find(UiFontSkin.ObjectName));
        EngineLoop.Step(0.1f);
        // Someone put the shipped font back as the default: texts made now take it in their Awake, which
        // raises no change notification.
        FontAsset.Default = FontLibrary.DefaultFont;
        var text = Text("Quiet");
        Assert.Same(FontLibrary.DefaultFont, text.Font);
        // Eleven steps of 0.1 s make 1.1 s, which passes the one second limit even if the float
        // sum falls slightly short.
        for (int i = 0; i < 11; i++) EngineLoop.Step(0.1f);
        Assert.Same(Font("UiFont-ru"), text.Font);
    }

    [Fact]
    public void TheGuiPassGivesTheSkinTheLanguagesFont()
    {
        UiFonts.Boot();
        Loc.SetLanguage("en");
        // The skin is read only after a GUI pass, since that is where the font is put into it.
        EngineLoop.RunGuiPass();
        Assert.Same(Font("Fredoka-Medium"), Gui.Skin.Font);
    }

    [Fact]
    public void QuittingPutsTheOriginalDefaultBack()
    {
        var original = FontAsset.Default;
        UiFonts.Boot();
        Assert.NotSame(original, FontAsset.Default);
        Application.Quit(0);
        // The default is checked after one more step, so that the loop can carry out the quit.
        EngineLoop.Step(0.02f);
        Assert.Same(original, FontAsset.Default);
    }

    [Fact]
    public void ASecondBootDoesNotDoubleTheHandlersOrTheSkinObject()
    {
        UiFonts.Boot();
        UiFonts.Boot();
        Assert.Single(GameObject.FindAll<UiFontSkin>(includeInactive: true));
        int sets = 0;
        // The label is made before the counter is attached, so its own setup is not counted; one
        // language change must then raise exactly one event for it.
        var text = Text("T");
        TextLabel.TextChanged += t => { if (t == text) sets++; };
        Loc.SetLanguage("en");
        Assert.Equal(1, sets);
    }

    [Fact]
    public void WithoutInterfaceFontsOneWarningIsLoggedAndTheDefaultStays()
    {
        // With every font resource unregistered, Boot finds nothing to load. The later Init meets
        // the same lack and must not log the warning again.
        foreach (var name in FontLibrary.ResourceNames) Resources.Unregister(name);
        var original = FontAsset.Default;
        UiFonts.Boot();
        UiFonts.Init();
        Assert.Single(Logged, l => l.Text == UiFonts.MissingFontsWarning && l.Kind == LogKind.Warning);
        Assert.Same(original, FontAsset.Default);
        Assert.Null(UiFonts.Current);
        Assert.Null(GameObject.Find(UiFontSkin.ObjectName));
    }

    [Fact]
    public void BatchModeMakesNoSkinObject()
    {
        Application.SetBatchModeForTests(true);
        try
        {
            UiFonts.Boot();
            Assert.Null(GameObject.Find(UiFontSkin.ObjectName));
            Assert.NotNull(UiFonts.Current);
        }
        finally
        {
            // The flag is static, so it is put back even when an assertion fails; otherwise later
            // tests would run in batch mode.
            Application.SetBatchModeForTests(false);
        }
    }
}
