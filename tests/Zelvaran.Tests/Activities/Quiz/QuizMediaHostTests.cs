/*
 * Drives QuizMedia through the quiz's synchronised pack id and media paths, against a temporary
 * pack on disk. The constructor writes the files, scans them and registers the library and the
 * scene. Each test must call Open first: it starts the host, loads the scene, which fills _parts,
 * and sets _quiz and _media. After that a test publishes a path, steps frames until the media
 * reacts, and checks the renderer, the audio source or the log.
 */
using Zelvaran.Activities.Quiz;
using Zelvaran.ContentGen;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Scenes;

namespace Zelvaran.Tests.Activities.Quiz;

/// <summary>The studio's media wall and speaker on a host in this process: a host finds every file of its own pack,
/// never asks, shows the picture at its size and clears it with the path; a sound that changed while it loaded is
/// dropped; without a surface or a speaker nothing loads.</summary>
public sealed class QuizMediaHostTests : ActivityHostTest
{
    private const string SceneName = "QuizMediaHostWorld";
    private readonly PackTree _tree = new();
    private QuizActivity _quiz = null!;
    private QuizMedia _media = null!;
    private QuizStudioParts _parts = null!;
    /// <summary>
    /// Counts ImageChanged only from the moment Open subscribes.
    /// </summary>
    private int _imageChanges;

    public QuizMediaHostTests() : base(9473)
    {
        string dir = _tree.Pack("mods", "media", PackTree.Manifest(QuizStudioScene.PackId), QuizStudioScene.Questions);
        // The pictures differ in width, 12 against 3, so the width alone tells which one is on the
        // wall.
        var rgb = new byte[12 * 7 * 3];
        File.WriteAllBytes(Path.Combine(dir, "a.png"), PngWriter.Encode(12, 7, rgb));
        File.WriteAllBytes(Path.Combine(dir, "b.png"), PngWriter.Encode(3, 5, new byte[3 * 5 * 3]));
        File.WriteAllBytes(Path.Combine(dir, "one.wav"), QuizMediaGenerator.TapMorse("SOS"));
        File.WriteAllBytes(Path.Combine(dir, "two.wav"), QuizMediaGenerator.TapMorse("МИР"));
        var library = new QuizPackLibrary(_tree.At("builtin"), _tree.At("mods"), _tree.At("cache"));
        // The scan follows the file writes, so that the library can find the pack.
        library.Rescan();
        ServiceLocator.Register(library);
        SceneRegistry.Register(SceneName, _ => _parts = QuizStudioScene.Build(QuizStudioScene.FastConfig(), town: false));
    }

    public override void Dispose()
    {
        // Base teardown runs while the pack folder still exists.
        base.Dispose();
        _tree.Dispose();
    }

    private QuizSyncState S => _quiz.State;

    private void Open()
    {
        StartHost();
        LoadGlobal(SceneName);
        // A host is server and client at once, so the quiz is ready only when both sides are
        // initialised.
        Assert.True(StepUntil(() =>
        {
            _quiz = GameObject.Find(QuizStudioScene.ActivityName)?.GetComponent<QuizActivity>()!;
            return _quiz is { IsServerInitialized: true, IsClientInitialized: true };
        }));
        _media = _quiz.GetComponent<QuizMedia>()!;
        _media.ImageChanged += () => _imageChanges++;
        // The paths that the tests publish are relative to this pack, so its id goes out first.
        S.PackIdSync.Value = QuizStudioScene.PackId;
    }

    [Fact]
    public void A_host_shows_its_own_pictures_at_their_size_never_asks_and_clears_the_wall_with_the_path()
    {
        Open();
        var surface = _parts.Root.Transform.Find(WorldNewStudio.MediaSurfaceName)!.GameObject.GetComponent<Zelvaran.Engine.Rendering.MeshRenderer>()!;
        Assert.Same(surface, _media.ImageRenderer);
        Assert.False(surface.Enabled);
        Assert.Equal(new System.Numerics.Vector3(-28f, 5.5f, 81.55f), surface.Transform.Position);

        S.ImagePath.Value = "a.png";
        Assert.True(StepUntil(() => _media.IsImageShown));
        Assert.Equal((12, 7, 1), (_media.CurrentImage!.Width, _media.CurrentImage.Height, _imageChanges));
        Assert.Same(_media.CurrentImage, surface.Overrides.TextureOf(surface.SharedMaterial!, "_BaseMap"));

        var first = _media.CurrentImage;
        S.ImagePath.Value = "b.png";
        Assert.True(StepUntil(() => _media.CurrentImage is { Width: 3 }));
        // The replaced texture must be destroyed, or each new picture would leave one behind in
        // memory.
        Assert.True(first.IsDestroyed);

        // A file the host lacks is not asked for: the wall keeps its picture.
        S.ImagePath.Value = "missing.png";
        // Nothing should change here, so there is no condition to wait for; five frames give a
        // wrong reaction time to show.
        Frames(5);
        Assert.Equal(("b.png", 3), (_media.ShownImage, _media.CurrentImage!.Width));

        S.ImagePath.Value = "";
        Assert.True(StepUntil(() => !surface.Enabled));
        Assert.Null(_media.CurrentImage);
        // The three changes are a.png shown, b.png shown and the wall cleared; the missing file
        // adds none.
        Assert.Equal(3, _imageChanges);
        Assert.DoesNotContain(Logged, l => l.Text.Contains("прошу у хоста", StringComparison.Ordinal));
        Assert.DoesNotContain(Logged, l => l.Kind is LogKind.Error or LogKind.Exception);
    }

    [Fact]
    public void A_sound_replaced_while_it_loads_is_dropped_and_the_newer_one_plays_and_an_empty_path_stops_it()
    {
        Open();
        S.AudioPath.Value = "one.wav";
        // One frame lets the first path be picked up before the second replaces it.
        Frames(1);
        S.AudioPath.Value = "two.wav";
        Assert.True(StepUntil(() => _media.Source!.Clip != null));
        Assert.Equal("two", _media.Source!.Clip!.Name);
        // Twenty more frames give a late one.wav the chance to arrive; it must not displace the
        // newer clip.
        Frames(20);
        Assert.Equal(("two", "two.wav"), (_media.Source.Clip!.Name, _media.PlayedAudio));

        S.AudioPath.Value = "";
        Assert.True(StepUntil(() => _media.PlayedAudio.Length == 0));
        Assert.False(_media.IsAudioPlaying);
    }

    [Fact]
    public void Without_a_surface_or_a_speaker_the_paths_are_recorded_and_nothing_loads()
    {
        Open();
        // Nulls take away the surface and the speaker after the start, yet ShownImage and
        // PlayedAudio must still follow the published paths.
        _media.Configure(_quiz, null, null);
        S.ImagePath.Value = "a.png";
        S.AudioPath.Value = "one.wav";
        Assert.True(StepUntil(() => _media.ShownImage == "a.png" && _media.PlayedAudio == "one.wav"));
        Frames(10);
        Assert.Equal((null, false, 0), (_media.CurrentImage, _media.IsImageShown, _imageChanges));
    }
}
