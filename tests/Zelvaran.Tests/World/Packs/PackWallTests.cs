/*
 * Tests how the pack wall picks a props pack, what it shows when that fails, and when its chime is
 * heard. The constructor replaces the base class's loop with one whose audio can be rendered into
 * a buffer. A test first writes packs under _builtIn or _mods, then calls Registry to scan them,
 * then Wall to build the wall and step one frame; a pack written after the scan would not be in
 * that registry. Hear and StepUntil then drive sound and frames by hand.
 */
using System.Numerics;
using Zelvaran.ContentGen;
using Zelvaran.Core;
using Zelvaran.Data;
using Zelvaran.Engine;
using Zelvaran.Engine.Audio;
using Zelvaran.Engine.Rendering;
using Zelvaran.Scenes;
using Zelvaran.Tests.Data;
using Zelvaran.World.Packs;

namespace Zelvaran.Tests.World.Packs;

/// <summary>The pack wall's own choice and its failures, and what a listener hears of it through the loopback
/// device as the camera comes and goes.</summary>
public class PackWallTests : GameTest
{
    private readonly AudioModule _audio;
    private readonly string _builtIn;
    private readonly string _mods;
    private ContentRegistry? _registry;

    public PackWallTests()
    {
        // A fresh loop whose audio goes to the loopback device (the test base's loop has the silent output).
        EngineLoop.Shutdown();
        EngineLoop.Initialize(new HeadlessBackend());
        _audio = new AudioModule(AudioOutputMode.Loopback);
        EngineLoop.AddModule(_audio);
        _builtIn = Path.Combine(DataDir, "BuiltIn");
        _mods = Path.Combine(DataDir, "Mods");
    }

    /// <summary>
    /// Registers the registry as a service because BuildWall takes no argument to pass it in, so
    /// this must run before Wall.
    /// </summary>
    private void Registry()
    {
        _registry = new ContentRegistry(new[]
        {
            new ContentSource(ContentRegistry.BuiltInName, _builtIn),
            new ContentSource(ContentRegistry.ModsName, _mods),
            new ContentSource(ContentRegistry.ReceivedName, ContentRegistry.ReceivedRoot),
        });
        _registry.Rescan();
        ServiceLocator.Register(_registry);
    }

    /// <summary>
    /// The folder does not exist, so the choice has to be made from the id and the source name
    /// alone, without reading the pack's files.
    /// </summary>
    private static ContentPack Fake(string id, string source) =>
        new(PackFolders.Parse(PackFolders.Manifest(id, "props", "props.json")), "/nowhere/" + id, new ContentSource(source, "/nowhere"));

    /// <summary>
    /// An empty id means no explicit choice: "mine" wins although "builtin" stands first in the
    /// array. A named id is taken from whatever source holds it, even a received one, and an
    /// unknown id gives null rather than falling back.
    /// </summary>
    [Theory]
    [InlineData("", "mine")]
    [InlineData("builtin", "builtin")]
    [InlineData("fetched", "fetched")]
    [InlineData("absent", null)]
    public void TheLocalChoicePrefersThePlayersOwnPackAndNeverAnotherHosts(string packId, string? expected)
    {
        var props = new[]
        {
            Fake("builtin", ContentRegistry.BuiltInName),
            Fake("mine", ContentRegistry.ModsName),
            Fake("fetched", ContentRegistry.ReceivedName),
        };
        Assert.Equal(expected, PackWall.LocalChoice(props, packId)?.Id);
        // With only a received pack at hand and no id named, nothing is chosen.
        Assert.Null(PackWall.LocalChoice(new[] { props[2] }, ""));
    }

    private PackWall Wall()
    {
        var wall = WorldNewPacks.BuildWall();
        EngineLoop.Step(0.02f);
        return wall;
    }

    [Fact]
    public void WithoutAPropsPackTheCaptionSaysWhereToPutOne()
    {
        Registry();
        var wall = Wall();
        Assert.Equal(PackWall.NoPackText, wall.CaptionText);
        Assert.Equal(PackWall.NoPackText, wall.Error);
        Assert.False(wall.IsImageShown);
        Assert.True(WasLogged("[Content] стена: " + PackWall.NoPackText, LogKind.Warning));
    }

    [Fact]
    public void ABrokenDataFileIsShownAsTheCaptionAndAMarkedUpCaptionIsShownAsItStands()
    {
        // Only the data file is malformed. The manifest is valid, so the scan still lists the
        // pack, and the failure appears when the wall tries to show it.
        PackFolders.Write(_builtIn, "props", "broken", PackFolders.Manifest("broken", "props", "props.json"), ("props.json", "{нет"));
        string tagged = PackFolders.Write(_mods, "props", "tagged", PackFolders.Manifest("tagged", "props", "props.json", "chime.wav"),
            ("props.json", "{\"sound\":\"chime.wav\",\"caption\":\"<color=red>" + new string('я', 500) + "</color>\"}"));
        File.Copy(Path.Combine(Application.ContentPath, PosterPack.Folder, PosterPack.SoundFile), Path.Combine(tagged, "chime.wav"));
        Registry();
        var wall = Wall();
        Assert.True(wall.ShownPackId == "tagged", wall.Error);
        Assert.StartsWith("<color=red>", wall.CaptionText);
        // The caption written above is 519 characters long with its tags; what is shown may exceed
        // MaxShown by one character at most.
        Assert.True(wall.CaptionText.Length <= PackText.MaxShown + 1);
        // With rich text off, the tags a pack puts in its caption are drawn as plain characters.
        Assert.False(GameObject.Find(WorldNewPacks.WallName)!.GetComponentInChildren<WorldText>()!.RichText);

        Assert.True(_registry!.TryGet("broken", out var broken));
        wall.Show(broken);
        Assert.StartsWith("broken: ", wall.Error);
        Assert.Equal(wall.Error, wall.CaptionText);
        // A failed Show also clears the pack shown before it, so "tagged" does not linger under
        // the error caption.
        Assert.Null(wall.ShownPackId);
    }

    private static double Rms(float[] stereo)
    {
        double sum = 0;
        foreach (float s in stereo) sum += s * s;
        return Math.Sqrt(sum / stereo.Length);
    }

    /// <summary>
    /// The buffer is interleaved stereo, hence two samples for each frame.
    /// </summary>
    private double Hear(int frames = 4410)
    {
        var buffer = new float[frames * 2];
        _audio.RenderForTests(buffer, frames);
        return Rms(buffer);
    }

    /// <summary>
    /// The limit is real time, not game time, so work that finishes outside the loop gets its
    /// chance. The condition is tested before each step: one already met costs no step, and one
    /// with side effects runs them every round.
    /// </summary>
    private static bool StepUntil(Func<bool> done, double seconds = 15)
    {
        var end = DateTime.UtcNow.AddSeconds(seconds);
        while (!done())
        {
            if (DateTime.UtcNow > end) return false;
            EngineLoop.Step(0.02f);
        }
        return true;
    }

    [Fact]
    public void TheShippedPackShowsItsPictureAndChimesWhenTheCameraComesWithinFourMetresAgainAndAgain()
    {
        // The shipped pack as the built-in root holds it.
        string shipped = Path.Combine(Application.ContentPath, PosterPack.Folder);
        foreach (string file in Directory.GetFiles(shipped))
        {
            string target = Path.Combine(_builtIn, "props", PosterPack.Id, Path.GetFileName(file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        Registry();
        var settings = new SettingsService(null);
        // Half volume is set before the wall is built, so the source's 0.5 below can only come
        // from this setting.
        settings.Current.EffectsVolume = 0.5f;
        ServiceLocator.Register(settings);

        var eye = new GameObject("Eye") { Tag = Camera.MainCameraTag };
        eye.AddComponent<Camera>();
        eye.AddComponent<AudioListener>();
        // Starts out of range, so that the first approach is the one made in the loop below.
        eye.Transform.Position = WorldNewPacks.WallPosition + new Vector3(12f, 1.7f, 0f);
        var wall = Wall();
        Assert.Equal(PosterPack.Id, wall.ShownPackId);
        Assert.Equal(PosterPack.Caption, wall.CaptionText);
        // Waits for the sound to load; otherwise the silence checked next could merely mean that
        // there was nothing to play yet.
        Assert.True(StepUntil(() => wall.IsImageShown && wall.HasSound), wall.Error);
        var source = wall.GetComponent<AudioSource>()!;

        EngineLoop.Step(0.02f);
        Assert.False(source.IsPlaying);
        Assert.True(Hear() < 1e-4, "silent from 12 m");

        for (int visit = 0; visit < 2; visit++)
        {
            // With the eye 1.7 m up this is about 3.4 m from the wall's position, inside the four
            // metres.
            eye.Transform.Position = WorldNewPacks.WallPosition + new Vector3(3f, 1.7f, 0f);
            EngineLoop.Step(0.02f);
            Assert.True(source.IsPlaying, "visit " + visit);
            Assert.Equal(0.5f, source.Volume);
            Assert.True(Hear() > 1e-3, "the chime is heard on visit " + visit);

            // Walking away does not cut it; it ends on its own and waits for the next visit.
            eye.Transform.Position = WorldNewPacks.WallPosition + new Vector3(12f, 1.7f, 0f);
            Assert.True(StepUntil(() =>
            {
                // The level is dropped; rendering is what moves the loopback sound on towards its
                // end.
                Hear(2205);
                return !source.IsPlaying;
            }));
            // One more step from afar shows that the ended chime does not start again until the
            // next approach.
            EngineLoop.Step(0.02f);
            Assert.False(source.IsPlaying);
        }
    }
}
