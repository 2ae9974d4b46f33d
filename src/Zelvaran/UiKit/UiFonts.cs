/*
 * Loads the interface fonts once, picks one by language and pushes it into the engine's default
 * font and into text labels. Init does the loading and subscribes to language, scene, text and
 * quit events; from then on those handlers drive Select, which sets _current, and then SweepScene
 * or Apply, which read it. Select, SweepScene and Apply do not call Init themselves, so before it
 * has run they find no fonts and change nothing. Restore puts the engine's earlier default back on
 * quitting.
 */
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Text;
using Zelvaran.Engine.UI;

namespace Zelvaran.UiKit;

/// <summary>Makes every text use the interface font of the current language, switching all of them when the
/// language changes, when a scene loads and whenever a text changes; gives the debug GUI its font too.
/// Fonts picked on purpose for a particular text (a display font) are left alone.</summary>
public static class UiFonts
{
    public const string ResourcesFolder = "Fonts/";
    public const string LiberationFallbackPath = FontLibrary.FallbackResourceName;
    public const string RussianImguiFont = "Rubik-Medium";
    public const string EnglishImguiFont = "Fredoka-Medium";
    public const string MissingFontsWarning =
        "[UI] Нет шрифтов интерфейса (Resources/Fonts) — запустите Zelvaran/Setup/UI Fonts. Остаётся стандартный.";

    private static FontAsset? _ru;
    private static FontAsset? _en;
    private static FontAsset? _liberation;
    private static FontAsset? _ruImgui;
    private static FontAsset? _enImgui;
    private static FontAsset? _originalDefault;
    private static FontAsset? _current;
    /// <summary>
    /// Also true after a failed load, so the missing-font warning is logged once rather than on
    /// each access to Current or ImguiFont.
    /// </summary>
    private static bool _ready;

    /// <summary>Start-up hook before the first scene: initialises afresh.</summary>
    public static void Boot()
    {
        _ready = false;
        Init();
    }

    /// <summary>
    /// Only the exact "en" selects English; null or any other code falls to Russian, the same rule
    /// Select uses. For example ("en", true) gives "UiFont-en-Bold" and (null, false) gives
    /// "UiFont-ru".
    /// </summary>
    public static string AssetNameFor(string? language, bool bold) =>
        (language == "en" ? "UiFont-en" : "UiFont-ru") + (bold ? "-Bold" : "");

    public static FontAsset? Current
    {
        get
        {
            Init();
            return _current;
        }
    }

    public static FontAsset? ImguiFont
    {
        get
        {
            Init();
            return Loc.Language == "en" ? _enImgui : _ruImgui;
        }
    }

    public static void Init()
    {
        if (_ready) return;
        _ru = Resources.Load<FontAsset>(ResourcesFolder + AssetNameFor("ru", false));
        _en = Resources.Load<FontAsset>(ResourcesFolder + AssetNameFor("en", false));
        _liberation = Resources.Load<FontAsset>(LiberationFallbackPath);
        _ruImgui = Resources.Load<FontAsset>(ResourcesFolder + RussianImguiFont);
        _enImgui = Resources.Load<FontAsset>(ResourcesFolder + EnglishImguiFont);
        // Both languages are required. With one missing, _current stays null and no handler is
        // attached, which turns Apply, SweepScene and Restore into no-ops.
        if (_ru == null || _en == null)
        {
            Log.Warning(MissingFontsWarning);
            _ready = true;
            return;
        }
        // Must be read before Select overwrites the default; IsManaged also needs it to recognise
        // texts still using that font.
        _originalDefault = FontAsset.Default;
        _ready = true;

        // A second initialisation must never double the handlers.
        Loc.Changed -= OnLanguageChanged;
        Loc.Changed += OnLanguageChanged;
        SceneManager.SceneLoaded -= OnSceneLoaded;
        SceneManager.SceneLoaded += OnSceneLoaded;
        TextLabel.TextChanged -= OnTextChanged;
        TextLabel.TextChanged += OnTextChanged;
        Application.Quitting -= Restore;
        Application.Quitting += Restore;

        // The search includes inactive objects, so a repeated Init finds the existing skin object
        // instead of adding a second one.
        if (!Application.IsBatchMode && GameObject.FindFirst<UiFontSkin>(includeInactive: true) == null)
        {
            var go = new GameObject(UiFontSkin.ObjectName);
            go.KeepAcrossLoads();
            go.AddComponent<UiFontSkin>();
        }
        Select();
        SweepScene();
    }

    private static void OnLanguageChanged()
    {
        Select();
        SweepScene();
    }

    private static void OnSceneLoaded(Scene scene, SceneLoadMode mode)
    {
        Select();
        SweepScene();
    }

    private static void OnTextChanged(TextLabel text) => Apply(text);

    public static void Select()
    {
        _current = Loc.Language == "en" ? _en : _ru;
        if (_current != null) FontAsset.Default = _current;
    }

    public static void SweepScene()
    {
        if (_current == null) return;
        foreach (var text in TextLabel.AllInLoadedScenes()) Apply(text);
    }

    public static void Sweep() => SweepScene();

    public static void Apply(TextLabel? text)
    {
        if (_current == null || text == null || !EngineObject.IsAlive(text)) return;
        var font = text.Font;
        // Assigning the font only when it differs also ends any recursion, should the assignment
        // itself raise TextChanged.
        if (ReferenceEquals(font, _current) || !IsManaged(font)) return;
        text.Font = _current;
    }

    public static void Ensure(TextLabel? text)
    {
        Init();
        if (text != null) Apply(text);
    }

    public static void Restore()
    {
        if (_originalDefault != null) FontAsset.Default = _originalDefault;
    }

    /// <summary>
    /// A text without a font counts as managed, as does one whose font name starts with the
    /// library's default name. Any other font is taken as deliberately chosen.
    /// </summary>
    private static bool IsManaged(FontAsset? font) =>
        font == null || ReferenceEquals(font, _ru) || ReferenceEquals(font, _en) || ReferenceEquals(font, _liberation)
        || ReferenceEquals(font, _originalDefault) || font.Name.StartsWith(FontLibrary.DefaultFontName, StringComparison.Ordinal);

    /// <summary>A fresh process's state: nothing loaded, nothing subscribed.</summary>
    internal static void ResetForTests()
    {
        // Leaves FontAsset.Default as it is; once _originalDefault is cleared below, Restore has
        // nothing to put back, so it has to run earlier if wanted.
        Loc.Changed -= OnLanguageChanged;
        SceneManager.SceneLoaded -= OnSceneLoaded;
        TextLabel.TextChanged -= OnTextChanged;
        Application.Quitting -= Restore;
        _ru = _en = _liberation = _ruImgui = _enImgui = _originalDefault = _current = null;
        _ready = false;
    }
}
