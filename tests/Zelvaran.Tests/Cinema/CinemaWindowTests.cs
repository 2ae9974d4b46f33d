using System.Numerics;
using Zelvaran.Cinema;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Rendering;
using Zelvaran.Engine.Tests.Video;
using Zelvaran.Net;

namespace Zelvaran.Tests.Cinema;

/// <summary>The hall's screen drawn in a real window: the idle splash, films of three shapes fitted into the
/// frame, the paused label, a missing film and the now-playing sign.</summary>
public sealed class CinemaWindowTests : GameTest
{
    private const string Scene = "CinemaWindowWorld";

    private NetworkManager _manager = null!;
    private CinemaScreen _screen = null!;
    private Camera _camera = null!;

    public override void Dispose()
    {
        _manager.Client.StopConnection();
        _manager.Server.StopConnection(true);
        base.Dispose();
    }

    private void Open(string language, bool films = true)
    {
        TestWindow.InitializeLoop();
        Loc.Folder = Path.Combine(Application.ContentPath, Loc.FolderName);
        Loc.SetLanguage(language);
        Loc.Reload();
        string folder = Path.Combine(DataDir, "films");
        Directory.CreateDirectory(folder);
        if (films)
        {
            File.Copy(TestFilms.Tone, Path.Combine(folder, "wide.mp4"));
            File.Copy(TestFilms.UnknownPixels, Path.Combine(folder, "square.mp4"));
            File.Copy(TestFilms.Scope, Path.Combine(folder, "scope.mp4"));
        }
        CinemaPlaylist.Folder = folder;
        SceneRegistry.Register(Scene, _ =>
        {
            // Each shape is looked at for as long as the machine takes; the one-second film must not move on to the next.
            WorldNewCinema.Build(null, new CinemaConfig(autoPlayNext: false));
            var cam = new GameObject("Camera");
            cam.Transform.Position = new Vector3(-110f, 4.4f, 141f);
            _camera = cam.AddComponent<Camera>();
            _camera.ClearFlags = CameraClearFlags.SolidColor;
            _camera.BackgroundColor = new Color(0.3f, 0.3f, 0.3f);
            _camera.FieldOfView = 50f;
        });
        _manager = NetworkManager.Create();
        Assert.True(_manager.Server.StartConnection(0));
        Assert.True(RealTime.Until(() => _manager.Server.Started));
        Assert.True(_manager.Client.StartConnection("127.0.0.1", _manager.Server.Port));
        Assert.True(RealTime.Until(() => _manager.Client.IsAuthenticated));
        Assert.True(_manager.Scenes.LoadGlobalScene(Scene));
        Assert.True(RealTime.Until(() =>
        {
            var s = GameObject.Find(WorldNewCinema.ScreenObjectName)?.GetComponent<CinemaScreen>();
            if (s is not { IsServerInitialized: true, IsClientInitialized: true }) return false;
            _screen = s;
            return true;
        }));
    }

    /// <summary>Where a point of the screen's frame (u, v in −0.5..0.5 of its width and height) lands in the window.</summary>
    // Another test may have resized the shared window: the capture's own size counts.
    private Vector2 ScreenPixel(Texture2D capture, float u, float v) => ScreenPixel(u, v, capture.Width, capture.Height);

    private Vector2 ScreenPixel(float u, float v, int width, int height)
    {
        var frame = _screen.Surface!;
        var quad = GameObject.Find(CinemaScreenSurface.PreparedScreenName)!.Transform;
        var local = frame.FramePosition + new Vector3(u * frame.FrameScale.X, v * frame.FrameScale.Y, 0f);
        var world = quad.Parent!.TransformPoint(local);
        var cam = _camera.Transform.Position;
        float d = world.Z - cam.Z;
        float f = height / 2f / MathF.Tan(_camera.FieldOfView * MathF.PI / 360f);
        // Facing +Z, +X is on the right of the window; rows count from the bottom.
        return new Vector2(width / 2f + (world.X - cam.X) / d * f, height / 2f + (world.Y - cam.Y) / d * f);
    }

    private static Color At(Texture2D frame, Vector2 p) => frame.GetPixel((int)p.X, (int)p.Y);

    private static bool Violet(Color c) => c.B > c.G && c.B < 0.4f && c.R < 0.25f;

    private void Select(string source)
    {
        _screen.RequestSelect(source, source);
        var v = _screen.Video!;
        // The request goes through the server: until the screen holds the new source, the last film stands prepared.
        Assert.True(RealTime.Until(() => _screen.Source == source && Path.GetFileName(v.Url) == source
            && (_screen.IsPrepared || _screen.IsMissingFile || _screen.HasFailed), 20), "not prepared: " + source);
        var tex = _screen.ScreenTexture!;
        // The texture takes the film's size once prepared; the decoder then starts again at that size.
        Assert.True(RealTime.Until(() => v.FrameWidth == tex.Width && v.FrameHeight == tex.Height && v.LastFrameTime > 0.3, 10),
            $"{source}: frame {v.FrameWidth}x{v.FrameHeight} tex {tex.Width}x{tex.Height} last {v.LastFrameTime} playing {v.IsPlaying} time {v.Time} len {v.Length} screenplaying {_screen.IsPlaying} prepared {_screen.IsPrepared}");
    }

    [Theory]
    [InlineData("ru")]
    [InlineData("en")]
    public void TheScreenShowsItsSplashFilmsOfEachShapeAndItsTexts(string language)
    {
        Open(language);
        RealTime.Until(() => false, 0.3);
        var idle = TestWindow.Capture("cinema-idle-" + language);
        Assert.True(Violet(At(idle, ScreenPixel(idle, -0.4f, -0.3f))), "splash colour " + At(idle, ScreenPixel(idle, -0.4f, -0.3f)));
        Assert.Contains(Loc.T("cinema.idle"), _screen.LabelText, StringComparison.Ordinal);

        Select("wide.mp4");
        var wide = TestWindow.Capture("cinema-16x9-" + language);
        Assert.False(Violet(At(wide, ScreenPixel(wide, -0.4f, 0.2f))));

        Select("square.mp4");
        var square = TestWindow.Capture("cinema-4x3-" + language);
        // 4:3 inside a frame of 12 × 8.25 fills its height: 11 m of 12 wide, so the edge strips stay empty.
        Assert.Equal(11f, GameObject.Find(CinemaScreenSurface.PreparedScreenName)!.Transform.LocalScale.X, 1);

        Select("scope.mp4");
        var scope = TestWindow.Capture("cinema-scope-" + language);
        Assert.Equal(12f / 2.39f, GameObject.Find(CinemaScreenSurface.PreparedScreenName)!.Transform.LocalScale.Y, 1);

        _screen.RequestTogglePlay();
        Assert.True(RealTime.Until(() => !_screen.IsPlaying && _screen.LabelText == Loc.T("cinema.paused"), 10));
        var paused = TestWindow.Capture("cinema-paused-" + language);
        // White letters on the dark plate near the bottom of the frame.
        var p0 = ScreenPixel(paused, -0.1f, -0.42f);
        var p1 = ScreenPixel(paused, 0.1f, -0.3f);
        int letters = 0;
        for (int x = (int)MathF.Min(p0.X, p1.X); x < (int)MathF.Max(p0.X, p1.X); x++)
        for (int y = (int)MathF.Min(p0.Y, p1.Y); y < (int)MathF.Max(p0.Y, p1.Y); y++)
        {
            var c = paused.GetPixel(x, y);
            if (c.R > 0.8f && c.G > 0.8f && c.B > 0.8f) letters++;
        }
        Assert.True(letters > 20, "letters of the paused label: " + letters + " in " + p0 + " .. " + p1 + " of " + paused.Width + "x" + paused.Height);

        _screen.RequestSelect("missing.mp4", "Missing");
        Assert.True(RealTime.Until(() => _screen.IsMissingFile, 10));
        RealTime.Until(() => false, 0.2);
        var missing = TestWindow.Capture("cinema-missing-" + language);
        Assert.True(Violet(At(missing, ScreenPixel(missing, -0.4f, -0.3f))));
        Assert.Equal(8.25f, GameObject.Find(CinemaScreenSurface.PreparedScreenName)!.Transform.LocalScale.Y, 2);

        _camera.Transform.Position = new Vector3(-110f, 3.2f, 126f);
        var now = TestWindow.Capture("cinema-nowplaying-" + language);
        Assert.Contains("Missing", _screen.Transform.Find(CinemaScreen.NowPlayingName)!.GameObject.GetComponent<WorldText>()!.Text, StringComparison.Ordinal);
        Assert.NotNull(now);
        Assert.NotNull(square);
        Assert.NotNull(scope);
    }

    [Theory]
    [InlineData("ru")]
    [InlineData("en")]
    public void Play_with_an_empty_library_shows_that_there_are_no_films_on_the_splash(string language)
    {
        Open(language, films: false);
        RealTime.Until(() => false, 0.3);
        _screen.RequestTogglePlay();
        RealTime.Until(() => false, 0.2);
        var shot = TestWindow.Capture("cinema-nofilms-" + language);
        Assert.Equal(CinemaLabelRules.WithSplash(Loc.T("cinema.nofilms")), _screen.LabelText);
        Assert.DoesNotContain("[", Loc.T("cinema.nofilms"), StringComparison.Ordinal);
        Assert.True(Violet(At(shot, ScreenPixel(shot, -0.4f, -0.3f))), "splash colour " + At(shot, ScreenPixel(shot, -0.4f, -0.3f)));
    }
}
