/*
 * Renders the mixed sound into buffers and compares loudness at chosen listener positions, with no
 * network host. The constructor restarts the engine loop with a headless backend and a loopback
 * audio module, and each test then builds its sources and moves a listener. The listening helper
 * steps the engine so that positions and volumes reach the mixer, then renders and measures both
 * ears. Thresholds separate heard from silent, and equal ears show flat sound.
 */
using System.Numerics;
using Zelvaran.Cinema;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Audio;
using Zelvaran.Engine.Rendering;
using Zelvaran.Stadium;

namespace Zelvaran.Tests.Stadium;

/// <summary>What a listener hears of the stadium's speakers, a tomato's splat and the hub's music, rendered through
/// the loopback device.</summary>
public class VenueLoopbackTests : GameTest
{
    private readonly AudioModule _audio;
    private readonly GameObject _ears;

    public VenueLoopbackTests()
    {
        // The running loop is shut down first, so the audio module joins a freshly initialised
        // one.
        EngineLoop.Shutdown();
        EngineLoop.Initialize(new HeadlessBackend());
        _audio = new AudioModule(AudioOutputMode.Loopback);
        EngineLoop.AddModule(_audio);
        _ears = new GameObject("Ears");
        _ears.AddComponent<AudioListener>();
    }

    /// <summary>
    /// Returns the root mean square of each ear, so loudness does not depend on the number of
    /// frames rendered. Passing false for the glide keeps the first 4096 frames in the measurement
    /// instead of discarding them.
    /// </summary>
    private (double Left, double Right) Listen(int frames = 22050, bool glide = true)
    {
        EngineLoop.Step(0.02f);
        EngineLoop.Step(0.02f);
        // The mixer glides to a new gain; what it plays after the glide counts.
        if (glide) _audio.RenderForTests(new float[4096 * 2], 4096);
        // Stereo samples are interleaved: even indexes are the left ear, odd ones the right, hence
        // two floats per frame.
        var buffer = new float[frames * 2];
        _audio.RenderForTests(buffer, frames);
        double l = 0, r = 0;
        for (int i = 0; i < frames; i++)
        {
            l += buffer[2 * i] * buffer[2 * i];
            r += buffer[2 * i + 1] * buffer[2 * i + 1];
        }
        return (Math.Sqrt(l / frames), Math.Sqrt(r / frames));
    }

    /// <summary>
    /// A 220 Hz sine with a peak of 0.5, about 0.35 as a root mean square before any gain. Its 20
    /// seconds must outlast all the listening in a test.
    /// </summary>
    private static AudioClip Tone(float seconds = 20f)
    {
        const int rate = 44100;
        var data = new float[(int)(rate * seconds)];
        for (int i = 0; i < data.Length; i++) data[i] = 0.5f * MathF.Sin(2f * MathF.PI * 220f * i / rate);
        var clip = AudioClip.Create("tone", data.Length, rate);
        clip.SetData(data);
        return clip;
    }

    [Fact]
    public void The_speakers_are_heard_near_the_desk_not_past_sixty_metres_and_flat_in_a_tuned_cabin()
    {
        var go = new GameObject("Stadium");
        var speakers = new GameObject("Speakers");
        speakers.Transform.Position = new Vector3(-243f, 3f, 40f);
        var source = speakers.AddComponent<AudioSource>();
        var music = go.AddComponent<StadiumMusic>();
        music.Configure(new StadiumConfig(), source, null);
        EngineLoop.Step(0.02f);
        // The source is driven directly here, without a selected track; clip and volume are set
        // after Configure and one step.
        source.Volume = 0.7f;
        source.Clip = Tone();
        source.Play();

        // About 3.2 metres from the speakers: 3 along x and 1 in height.
        _ears.Transform.Position = new Vector3(-240f, 2f, 40f);
        var near = Listen();
        Assert.True(near.Left + near.Right > 0.02, "at the desk: " + near);

        // The same height and depth as the speakers, so the distance is exactly 61 metres, just
        // past the sixty where they fall silent.
        _ears.Transform.Position = new Vector3(-243f + 61f, 3f, 40f);
        var far = Listen();
        Assert.True(far.Left + far.Right < 1e-4, "61 m away: " + far);

        // A car tuned to the stadium hears it flat, wherever it stands: both ears alike.
        music.SetCabinListening(true);
        var cabin = Listen();
        // The listener has not moved from 61 metres, so being heard now comes from cabin listening
        // alone.
        Assert.True(cabin.Left > 0.02, "tuned cabin: " + cabin);
        Assert.Equal(cabin.Left, cabin.Right, 3);
        music.SetCabinListening(false);
        var again = Listen();
        Assert.True(again.Left + again.Right < 1e-4, "positional again: " + again);
    }

    [Fact]
    public void A_tomatos_splat_is_heard_at_the_screen()
    {
        var picture = Primitives.Create(PrimitiveType.Quad, null, "Picture");
        picture.Transform.Position = new Vector3(0f, 5f, 10f);
        picture.Transform.LocalScale = new Vector3(12f, 6.75f, 1f);
        var splats = new TomatoSplats(new GameObject("Reactions").Transform) { Picture = picture.Transform, SplatMaterial = new Material(Shader.Sprite) };
        _ears.Transform.Position = new Vector3(0f, 4f, 6f);
        // Measured before the splat, so what is heard afterwards cannot be a sound that was
        // already playing.
        var before = Listen(2205);
        splats.MakeSplat(new Vector3(0f, 5f, 10f));
        // A splat is a short sound that starts at once; discarding the glide would throw away its
        // beginning.
        var heard = Listen(4410, glide: false);
        Assert.True(before.Left + before.Right < 1e-5);
        Assert.True(heard.Left + heard.Right > 0.01, "splat: " + heard);
    }

    [Fact]
    public void The_hub_music_is_silent_inside_the_hall_and_plays_outside()
    {
        SceneRegistry.Register("WorldNew", _ => { });
        SceneManager.LoadNow("WorldNew", SceneLoadMode.Single);
        _ears.Transform.Position = Vector3.Zero;
        var ears = new GameObject("Ears2");
        ears.AddComponent<AudioListener>();
        var hall = new GameObject("CinemaHall");
        hall.Transform.Position = new Vector3(-110f, 0f, 146f);
        // The hall is turned half round, so its local z runs against the world's. The listener at
        // world z 143 is therefore 3 metres along the hall's positive z, inside it.
        hall.Transform.Rotation = MathEx.FromEuler(0f, 180f, 0f);
        var screen = new GameObject("CinemaGameplay");
        screen.Transform.SetParent(hall.Transform, false);
        screen.AddComponent<CinemaScreen>();
        var hub = new GameObject(HubMusic.ObjectName).AddComponent<HubMusic>();
        ears.Transform.Position = new Vector3(-110f, 1.5f, 143f);
        // 120 steps of 0.02 give the level 2.4 seconds to reach zero; coming back up below gets
        // 1.2.
        for (int i = 0; i < 120; i++) EngineLoop.Step(0.02f);
        var inside = Listen();
        Assert.Equal(0f, hub.Level);
        Assert.True(inside.Left + inside.Right < 1e-4, "in the hall: " + inside);
        ears.Transform.Position = new Vector3(-60f, 1.5f, 100f);
        for (int i = 0; i < 60; i++) EngineLoop.Step(0.02f);
        var outside = Listen();
        Assert.Equal(0.28f, hub.Level, 3);
        Assert.True(outside.Left + outside.Right > 0.005, "outside: " + outside);
        // The hub's music has no direction, so both ears match wherever the listener stands
        // outside.
        Assert.Equal(outside.Left, outside.Right, 3);
    }
}
