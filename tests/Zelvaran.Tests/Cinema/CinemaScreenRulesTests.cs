/*
 * Checks the rules behind the cinema screen: cutting and escaping of text, the per-client limit on
 * selections, the choice of label, and the size and picture of the screen surface. The text and
 * label tests feed plain values to static methods and compare the results. The surface tests build
 * real quads, call Start and then, where film shapes matter, Fit, and read the result back from
 * transforms and world bounds. Expected label texts go through Loc.T, so they follow the language
 * in use.
 */
using System.Numerics;
using Zelvaran.Cinema;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Rendering;

namespace Zelvaran.Tests.Cinema;

public class CinemaTextTests
{
    /// <summary>
    /// The limit counts UTF-16 units, and the emoji takes two. "ab" plus the emoji is therefore 4
    /// long: a limit of 4 keeps it whole, while 3 would end between its halves, so the result drops
    /// back to "ab". Null gives an empty string.
    /// </summary>
    [Theory]
    [InlineData("abc", 5, "abc")]
    [InlineData("abcdef", 3, "abc")]
    [InlineData("ab\U0001F600", 3, "ab")]
    [InlineData("ab\U0001F600", 4, "ab\U0001F600")]
    [InlineData(null, 3, "")]
    public void CutNeverSplitsASurrogatePair(string? text, int max, string expected) => Assert.Equal(expected, CinemaText.Cut(text, max));

    /// <summary>
    /// Only the opening bracket is wrapped in noparse, which is enough to keep a tag from being
    /// read as one; the closing bracket stays bare. A line break and the control character U+0007
    /// each turn into one space.
    /// </summary>
    [Theory]
    [InlineData("<color=red>x</color>", "<noparse><</noparse>color=red>x<noparse><</noparse>/color>")]
    [InlineData("a\nb\u0007c", "a b c")]
    [InlineData("plain", "plain")]
    public void ShownTextsHaveNoMarkupAndNoControlCharacters(string text, string shown) => Assert.Equal(shown, CinemaText.Shown(text));
}

public class CinemaSelectionAllowanceTests : GameTest
{
    [Fact]
    public void ABurstIsCutAndLoggedOnceThenRefills()
    {
        var a = new CinemaSelectionAllowance();
        // Ten takes at the same moment exceed the burst, so the count of successes equals Burst,
        // and the refusals after it share a single warning.
        var taken = Enumerable.Range(0, 10).Select(_ => a.TryTake(7, 0f)).ToArray();
        Assert.Equal(CinemaSelectionAllowance.Burst, taken.Count(t => t));
        Assert.Single(Logged, l => l.Kind == LogKind.Warning && l.Text.Contains("клиент 7", StringComparison.Ordinal));
        Assert.True(a.TryTake(8, 0f));
        Assert.True(a.TryTake(7, CinemaSelectionAllowance.RefillSeconds));
        // One refill interval gives back exactly one take, so the second try at the same time is
        // refused. That refusal is logged again: a successful take in between ends the silence,
        // which makes two warnings for client 7.
        Assert.False(a.TryTake(7, CinemaSelectionAllowance.RefillSeconds));
        Assert.Equal(2, Logged.Count(l => l.Text.Contains("клиент 7", StringComparison.Ordinal)));
    }
}

public class CinemaLabelRulesTests : GameTest
{
    /// <summary>
    /// The defaults describe a client with a film chosen and nothing else known, which yields the
    /// loading text. A case names only what differs. A preparing value of -1 stands for no
    /// percentage from the host.
    /// </summary>
    private static CinemaLabelState State(string source = "film.mp4", string? hint = null, string prepText = "", int preparing = -1,
        bool server = false, bool downloading = false, bool progressive = false, bool prepared = false, bool buffering = false,
        FilmTransferState transfer = FilmTransferState.Idle, float progress = 0f, bool missing = false, string error = "",
        bool failed = false, bool playing = false, int viewers = 0) =>
        new(hint, prepText, preparing, source, server, false, "", downloading, progressive, prepared, buffering, transfer, progress,
            missing, error, failed, playing, viewers);

    /// <summary>
    /// Several rows set more than one condition to pin the order of the rules: a hint beats a
    /// missing file, and a prepared progressive film hides its download until it buffers.
    /// Percentages are truncated, so 0.377 shows 37 and not 38. The last value says whether the
    /// splash is shown behind the text.
    /// </summary>
    public static TheoryData<string, CinemaLabelState, string, bool> Cases() => new()
    {
        { "hint first", State(hint: "H", missing: true), "H", true },
        { "host text", State(source: "", prepText: "42 %"), "42 %", true },
        { "idle", State(source: ""), Loc.T("cinema.idle"), true },
        { "host percent", State(source: "", preparing: 42), Loc.T("cinema.hostpreparing", 42), true },
        { "downloading", State(downloading: true, transfer: FilmTransferState.Downloading, progress: 0.377f), Loc.T("cinema.downloading", 37), true },
        { "verifying", State(downloading: true, transfer: FilmTransferState.Verifying), Loc.T("cinema.verifying"), true },
        { "waiting", State(downloading: true, transfer: FilmTransferState.WaitingInfo), Loc.T("cinema.loading"), true },
        { "progressive plays", State(downloading: true, progressive: true, prepared: true, playing: true), "", false },
        { "progressive buffers", State(downloading: true, progressive: true, prepared: true, buffering: true, transfer: FilmTransferState.Downloading, progress: 0.5f), Loc.T("cinema.downloading", 50), false },
        { "missing", State(missing: true), Loc.T("cinema.nofile") + "\nfilm.mp4", true },
        { "failed transfer", State(missing: true, error: "<b>gone</b>"), Loc.T("cinema.downloadfailed", "<noparse><</noparse>b>gone<noparse><</noparse>/b>") + "\nfilm.mp4", true },
        { "failed player", State(failed: true), Loc.T("cinema.failed"), true },
        { "playing", State(prepared: true, playing: true), "", false },
        { "paused", State(prepared: true), Loc.T("cinema.paused"), false },
        { "paused on the host with viewers loading", State(prepared: true, server: true, viewers: 2), Loc.T("cinema.paused") + "\n" + Loc.T("cinema.viewersloading", 2), false },
        { "paused on a client ignores viewers", State(prepared: true, viewers: 2), Loc.T("cinema.paused"), false },
        { "loading", State(), Loc.T("cinema.loading"), true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheFirstRuleThatAppliesGivesTheText(string name, CinemaLabelState state, string text, bool splash)
    {
        Assert.False(string.IsNullOrEmpty(name));
        Assert.Equal(text, CinemaLabelRules.Text(state));
        Assert.Equal(splash, CinemaLabelRules.Splash(state));
    }

    [Fact]
    public void TheSplashPutsTheTitleInGoldAboveTheText()
    {
        Assert.Equal("<size=150%><color=#F2B83A>" + Loc.T("cinema.title") + "</color></size>\nX", CinemaLabelRules.WithSplash("X"));
        // With no text below it, the title carries no trailing line break.
        Assert.Equal("<size=150%><color=#F2B83A>" + Loc.T("cinema.title") + "</color></size>", CinemaLabelRules.WithSplash(""));
    }
}

public class CinemaScreenSurfaceTests : GameTest
{
    /// <summary>
    /// A quad 6.75 high centred at 5.125 spans 1.75 to 8.5 in height; the bounds expected by the
    /// tests follow from these numbers.
    /// </summary>
    private static (MeshRenderer Screen, GameObject Parent) Screen(string name)
    {
        var parent = new GameObject("CinemaGameplay");
        var quad = Primitives.Create(PrimitiveType.Quad, new Material(Shader.Unlit), name);
        quad.Transform.SetParent(parent.Transform, false);
        quad.Transform.LocalPosition = new Vector3(0f, 5.125f, -9.8f);
        quad.Transform.LocalScale = new Vector3(12f, 6.75f, 1f);
        return (quad.GetComponent<MeshRenderer>()!, parent);
    }

    [Fact]
    public void ThePreparedScreenIsLoweredAndItsMaskingKeepsItsTop()
    {
        var (screen, parent) = Screen(CinemaScreenSurface.PreparedScreenName);
        var mask = Primitives.Create(PrimitiveType.Cube, new Material(Shader.Lit), "Screen_Masking_L");
        mask.Transform.SetParent(parent.Transform, false);
        mask.Transform.LocalPosition = new Vector3(-6.8f, 5.125f, -9.8f);
        mask.Transform.LocalScale = new Vector3(1f, 6.75f, 0.06f);
        float maskTop = mask.GetComponent<MeshRenderer>()!.WorldBounds.Max.Y;

        var surface = new CinemaScreenSurface(screen, null, 1920, 1080);
        // The default config lowers the bottom edge by 1.5: the height grows from 6.75 to 8.25 and
        // the top stays at 8.5, which leaves the bottom at 0.25. The mask beside the screen has to
        // end at the same height.
        surface.Start(new CinemaConfig());
        var b = screen.WorldBounds;
        Assert.Equal(8.25f, surface.FrameScale.Y, 3);
        Assert.Equal(0.25f, b.Min.Y, 3);
        Assert.Equal(8.5f, b.Max.Y, 3);
        var mb = mask.GetComponent<MeshRenderer>()!.WorldBounds;
        Assert.Equal(maskTop, mb.Max.Y, 3);
        Assert.Equal(0.25f, mb.Min.Y, 3);
        Assert.Same(surface.Texture, screen.SharedMaterial!.GetTexture(Shader.BaseMap));
    }

    [Fact]
    public void AScreenOfAnotherNameIsNeverExtended()
    {
        var (screen, _) = Screen("OtherScreen");
        var surface = new CinemaScreenSurface(screen, null, 1920, 1080);
        // Even an explicit extension of 3 leaves the height at 6.75, because the lowering depends
        // on the object's name.
        surface.Start(new CinemaConfig(screenBottomExtension: 3f));
        Assert.Equal(6.75f, surface.FrameScale.Y, 3);
    }

    /// <summary>
    /// The picture is fitted into 12 by 6.75. 1440x1080 is 4:3, so the width becomes 6.75 * 4 / 3 =
    /// 9; with 4:3 pixels it displays as 1920x1080 and fills the screen. A zero numerator counts as
    /// square pixels. 7680 exceeds the 3840 limit, so both texture sides are halved.
    /// </summary>
    [Theory]
    [InlineData(1440, 1080, 1, 1, 9f, 6.75f, 1440, 1080)]
    [InlineData(1920, 800, 1, 1, 12f, 5f, 1920, 800)]
    [InlineData(1440, 1080, 4, 3, 12f, 6.75f, 1920, 1080)]
    [InlineData(320, 240, 0, 1, 9f, 6.75f, 320, 240)]
    [InlineData(7680, 3200, 1, 1, 12f, 5f, 3840, 1600)]
    public void FilmsAreFittedKeepingTheTopEdge(int w, int h, int num, int den, float sx, float sy, int tw, int th)
    {
        var (screen, _) = Screen("OtherScreen");
        var surface = new CinemaScreenSurface(screen, null, 1920, 1080);
        surface.Start(null);
        float top = screen.WorldBounds.Max.Y;
        surface.Fit(w, h, num, den, 3840);
        Assert.Equal(sx, screen.Transform.LocalScale.X, 2);
        Assert.Equal(sy, screen.Transform.LocalScale.Y, 2);
        Assert.Equal(top, screen.WorldBounds.Max.Y, 3);
        Assert.Equal((tw, th), (surface.Texture.Width, surface.Texture.Height));
    }

    [Fact]
    public void TheSplashPictureIsDarkVioletWithAGoldFrame()
    {
        var s = CinemaScreenSurface.Splash;
        Assert.Equal((64, 36), (s.Width, s.Height));
        // Column 1 is gold while the outermost row is still dark at column 10. Colours are
        // compared as bytes, the precision a pixel is compared at here, not as floats.
        Assert.Equal(new Color(0.85f, 0.62f, 0.2f, 1f).ToBytes(), s.GetPixel(1, 10).ToBytes());
        Assert.Equal(new Color(0.03f, 0.03f, 0.07f, 1f).ToBytes(), s.GetPixel(10, 0).ToBytes());
        Assert.Same(s, CinemaScreenSurface.Splash);
    }
}
