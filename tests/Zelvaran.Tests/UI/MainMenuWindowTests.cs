using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Rendering;
using Zelvaran.Scenes;
using Zelvaran.UiKit;

namespace Zelvaran.Tests.UI;

/// <summary>The main menu drawn in a real window (under Xvfb): the painted backdrop, the accent title, the
/// dark card of the panel and the primary buttons land where the layout puts them, in both languages.</summary>
public sealed class MainMenuWindowTests : GameTest
{
    private const int Width = TestWindow.Width;
    private const int Height = TestWindow.Height;

    private static Texture2D DrawMenu(string language)
    {
        TestWindow.InitializeLoop();
        GameScenes.RegisterAll();
        EngineLoop.Boot(GameStartup.Hooks, SceneNames.Bootstrap);
        for (int i = 0; i < 300 && SceneManager.ActiveScene.Name != SceneNames.MainMenu; i++) EngineLoop.Step(1f / 60f);
        Assert.Equal(SceneNames.MainMenu, SceneManager.ActiveScene.Name);
        Loc.SetLanguage(language);
        for (int i = 0; i < 5; i++) EngineLoop.Step(1f / 60f);
        return TestWindow.Capture("menu-" + language);
    }

    private static Color At(Texture2D frame, float x, float y) => frame.GetPixel((int)x, (int)y);

    private static bool Near(Color a, Color b, float tolerance = 0.06f) =>
        MathF.Abs(a.R - b.R) < tolerance && MathF.Abs(a.G - b.G) < tolerance && MathF.Abs(a.B - b.B) < tolerance;

    /// <summary>A widget of the screen by name, with its rect in screen pixels (y up, as the frame's rows).</summary>
    private static Rect RectOf(string name) =>
        GameObject.FindAll<Engine.UI.RectTransform>().First(r => r.GameObject.Name == name && IsUnderScreen(r)).ScreenRect;

    private static bool IsUnderScreen(Engine.UI.RectTransform r)
    {
        for (var t = r.Transform; t != null; t = t.Parent)
            if (t.GameObject.Name == Zelvaran.UI.MainMenuScreen.RootName) return true;
        return false;
    }

    [Theory]
    [InlineData("ru")]
    [InlineData("en")]
    public void TheMenuIsDrawnOverItsBackdropWithThePanelAndThePrimaryButtons(string language)
    {
        var frame = DrawMenu(language);
        Assert.True(GameObject.FindFirst<Zelvaran.UI.MainMenuScreen>()!.IsBuilt);

        var panel = RectOf("Panel");
        var card = At(frame, panel.Center.X, panel.YMin + 12f);
        Assert.True(Near(card, UiSkin.CardColor), "card " + card);

        var friends = RectOf("PlayFriends");
        var pressed = At(frame, friends.XMin + 6f, friends.Center.Y);
        Assert.True(Near(pressed, UiTheme.ButtonActive, 0.08f), "primary button " + pressed);

        var title = RectOf("Title");
        int accent = 0;
        for (float x = title.XMin; x < title.XMax; x += 2f)
        for (float y = title.YMin; y < title.YMax; y += 2f)
            if (Near(At(frame, x, y), UiTheme.Accent, 0.1f)) accent++;
        Assert.True(accent > 20, "title pixels " + accent);

        // The painted backdrop right of the panel: night blue at the top, the sunset's glow lower down.
        var sky = At(frame, frame.Width - 30, frame.Height - 4);
        Assert.True(sky.B > sky.R && sky.B < 0.3f, "sky " + sky);
        var glow = At(frame, frame.Width - 30, frame.Height * 0.42f);
        Assert.True(glow.R > 0.6f && glow.R > glow.B, "glow " + glow);
    }
}
