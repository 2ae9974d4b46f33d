/*
 * Checks the sums of LightShowMath and StadiumLightShow on hand-worked inputs, then runs a whole
 * show. Make builds the stage and wires it with Configure, Play gives the music's source a
 * generated clip, and the tests call the show's Step themselves and read lamps, beams and strips
 * back. The fade test feeds Step a made-up clock of equal frames; the beat test has to follow the
 * wall clock, because the sound does.
 */
using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Engine.Audio;
using Zelvaran.Engine.Rendering;
using Zelvaran.Stadium;

namespace Zelvaran.Tests.Stadium;

/// <summary>The light show's arithmetic, and the show itself over six spots, two strips and a mast lamp, driven by
/// a music whose source plays a silent or a loud clip.</summary>
public class LightShowTests : GameTest
{
    [Fact]
    public void A_512_bin_spectrum_at_44100_Hz_splits_into_three_bass_forty_three_mid_and_233_high_bins()
    {
        var spectrum = new float[512];
        // Bins 0 to 2 are bass, 3 to 45 mid and 46 to 278 high. The 100 in the bins above would
        // lift the high average if even one of them were counted.
        for (int i = 0; i < 512; i++) spectrum[i] = i < 3 ? 1f : i < 46 ? 2f : i < 279 ? 3f : 100f;
        Assert.Equal(new Vector3(1f, 2f, 3f), LightShowMath.Bands(spectrum, 44100f));
        // Raises the last bin of each band, which shows that it belongs there and that a band is
        // an average: 6/3 = 2, 129/43 = 3 and 932/233 = 4.
        spectrum[2] = 4f;
        spectrum[45] = 45f;
        spectrum[278] = 236f;
        var bands = LightShowMath.Bands(spectrum, 44100f);
        Assert.Equal((1f + 1f + 4f) / 3f, bands.X, 4);
        Assert.Equal((2f * 42f + 45f) / 43f, bands.Y, 4);
        Assert.Equal((3f * 232f + 236f) / 233f, bands.Z, 4);
        // No spectrum, an empty one or a rate of zero gives zero bands, not an exception or a
        // division by zero.
        Assert.Equal(Vector3.Zero, LightShowMath.Bands(null, 44100f));
        Assert.Equal(Vector3.Zero, LightShowMath.Bands(Array.Empty<float>(), 44100f));
        Assert.Equal(Vector3.Zero, LightShowMath.Bands(spectrum, 0f));
        // At a low rate the high band has no bins at all, and none is not a number.
        Assert.Equal(0f, LightShowMath.Bands(new float[8], 200f).Z);
    }

    /// <summary>
    /// The rows fit time × 0.04 + index/count × 0.5 + beat × 0.13, wrapped at 1: 10 s gives 0.4,
    /// spot 3 of 6 gives 0.25, two beats give 0.26 and 25 s comes round to 0. A count of 0 adds no
    /// spread.
    /// </summary>
    [Theory]
    [InlineData(0f, 0, 0, 0, 0f)]
    [InlineData(10f, 0, 0, 0, 0.4f)]
    [InlineData(0f, 3, 6, 0, 0.25f)]
    [InlineData(0f, 0, 6, 2, 0.26f)]
    [InlineData(25f, 0, 0, 0, 0f)]
    [InlineData(0f, 1, 0, 0, 0f)]
    public void The_hue_drifts_spreads_neighbours_over_half_the_circle_and_jumps_on_each_beat(float time, int index, int count, int beat, float hue) =>
        Assert.Equal(hue, LightShowMath.Hue(time, index, count, beat), 3);

    [Fact]
    public void A_normalizer_whose_peak_is_one_fed_a_half_reaches_one_after_about_two_point_eight_seconds()
    {
        var n = new LightShowMath.Normalizer();
        Assert.Equal(1f, n.Apply(1f, 0.02f));
        // The first call set the peak to 1, so a half reads as about 0.5 and climbs as the peak
        // sinks towards it.
        float t = 0f, last = n.Apply(0.5f, 0.02f);
        Assert.Equal(0.5f, last, 2);
        // The 5 second limit ends the loop if the peak never sinks, and the range check then
        // fails.
        while (last < 1f && t < 5f)
        {
            float next = n.Apply(0.5f, 0.02f);
            Assert.True(next >= last);
            last = next;
            t += 0.02f;
        }
        Assert.InRange(t, 2.7f, 2.85f);
        // Silence before any peak gives 0, not zero divided by zero.
        Assert.Equal(0f, new LightShowMath.Normalizer().Apply(0f, 0.02f));
    }

    [Fact]
    public void No_beat_comes_within_a_fifth_of_a_second_of_the_last_however_loud_and_the_first_loud_frame_may_be_one()
    {
        var d = new LightShowMath.BeatDetector();
        Assert.True(d.Update(1f, 0.02f));
        int beats = 0;
        // Nine frames of 0.02 s make 0.18 s, still inside the pause. The loudness climbs from 20
        // to 100, so loudness alone would allow a beat.
        for (int i = 0; i < 9; i++) beats += d.Update(10f * (i + 2), 0.02f) ? 1 : 0;
        Assert.Equal(0, beats);
        // Quiet, then loud again after the cooldown.
        for (int i = 0; i < 100; i++) d.Update(0.01f, 0.02f);
        Assert.True(d.Update(1f, 0.02f));
        // Over steady loudness at 60 frames a second, at most five beats in a second.
        var steady = new LightShowMath.BeatDetector();
        int count = 0;
        // Thirty of the 60 frames are loud, so the pause of 0.2 s is what holds the count to five.
        for (int i = 0; i < 60; i++) count += steady.Update(i % 2 == 0 ? 5f : 0f, 1f / 60f) ? 1 : 0;
        Assert.InRange(count, 1, 5);
    }

    [Fact]
    public void The_synthetic_pulse_beats_twice_a_second()
    {
        Assert.Equal(new Vector3(0.5f, 0.3f, 0.5f), StadiumLightShow.Pulse(0f));
        // The bass swings from 0.5 at the start to 1 at 0.125 s and 0 at 0.375 s, which fits a
        // sine with a period of half a second.
        var top = StadiumLightShow.Pulse(0.125f);
        Assert.Equal(1f, top.X, 4);
        Assert.Equal(0.6f, top.Y, 4);
        Assert.Equal(0f, top.Z, 4);
        Assert.Equal(0f, StadiumLightShow.Pulse(0.375f).X, 4);
    }

    [Fact]
    public void The_beam_is_a_nine_metre_cone_of_twenty_two_corners()
    {
        var mesh = StadiumLightShow.BuildBeamMesh();
        Assert.Equal(22, mesh.VertexCount);
        // Three indices to a triangle, so 40 triangles.
        Assert.Equal(120, mesh.Triangles.Length);
        Assert.Equal("StadiumBeam", mesh.Name);
        Assert.Equal(9f, mesh.Bounds.Size.Z, 3);
        Assert.Equal(3.2f, mesh.Bounds.Size.X, 2);
    }

    private sealed record Show(StadiumLightShow LightShow, StadiumMusic Music, AudioSource Source, Light[] Spots, MeshRenderer[] Strips, Light House);

    private static Show Make()
    {
        var go = new GameObject("Stadium");
        var source = go.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        var music = go.AddComponent<StadiumMusic>();
        music.Configure(null, source, null);
        var spots = Enumerable.Range(0, 6).Select(i =>
        {
            var s = new GameObject("Spot" + i);
            s.Transform.Rotation = MathEx.FromEuler(30f, 0f, 0f);
            var l = s.AddComponent<Light>();
            l.Type = LightType.Spot;
            return l;
        }).ToArray();
        var strips = Enumerable.Range(0, 2).Select(i => Primitives.Create(PrimitiveType.Cube, null, "Strip" + i).GetComponent<MeshRenderer>()!).ToArray();
        var house = new GameObject("Mast").AddComponent<Light>();
        // Set before Configure; the fade test expects this value dimmed during the show and back
        // at the end.
        house.Intensity = 2f;
        var show = go.AddComponent<StadiumLightShow>();
        show.Configure(music, spots, strips, new[] { house }, new Material(Shader.Additive, "Beam"));
        EngineLoop.Step(0.02f);
        return new Show(show, music, source, spots, strips, house);
    }

    private static void Play(AudioSource source, Func<int, float> sample)
    {
        // Twenty seconds of sound, as long as the beat test may wait.
        var clip = AudioClip.Create("tone", 44100 * 20, 44100);
        var data = new float[44100 * 20];
        for (int i = 0; i < data.Length; i++) data[i] = sample(i);
        clip.SetData(data);
        source.Clip = clip;
        source.Play();
    }

    [Fact]
    public void Dark_spots_get_their_beams_and_the_show_lights_up_dims_the_masts_and_fades_out_over_a_second_when_the_music_stops()
    {
        var s = Make();
        Assert.All(s.Spots, l => Assert.Equal(0f, l.Intensity));
        Assert.All(s.Spots, l => Assert.False(l.Transform.Find(StadiumLightShow.BeamName)!.GameObject.GetComponent<MeshRenderer>()!.Enabled));
        var start = s.Spots[1].Transform.LocalRotation;

        // A silent but playing track: the synthetic pulse drives the show.
        Play(s.Source, _ => 0f);
        Assert.True(s.Music.IsSounding);
        float t = 0f;
        // Fifty frames of 0.02 s make the full second after which the level reads 1.
        for (int i = 0; i < 50; i++) s.LightShow.Step(0.02f, t += 0.02f);
        Assert.Equal(1f, s.LightShow.Level, 3);
        Assert.Equal(2f * 0.12f, s.House.Intensity, 3);
        Assert.All(s.Spots, l => Assert.True(l.Intensity > 0f));
        Assert.All(s.LightShow.Beams, b => Assert.True(b!.Enabled));
        Assert.True(s.LightShow.BeatCount > 0);
        Assert.NotEqual(start, s.Spots[1].Transform.LocalRotation);
        Assert.True(s.Strips[0].Overrides.TryGetColor(Shader.BaseColor, out _));

        s.Source.Stop();
        for (int i = 0; i < 25; i++) s.LightShow.Step(0.02f, t += 0.02f);
        Assert.Equal(0.5f, s.LightShow.Level, 2);
        // One frame more than the second half needs, so rounding cannot leave a trace of light.
        for (int i = 0; i < 26; i++) s.LightShow.Step(0.02f, t += 0.02f);
        Assert.True(s.LightShow.IsDark);
        Assert.Equal(2f, s.House.Intensity, 3);
        Assert.All(s.Spots, l => Assert.Equal(0f, l.Intensity, 4));
        Assert.All(s.LightShow.Beams, b => Assert.False(b!.Enabled));
        Assert.True(s.Strips[0].Overrides.TryGetColor(Shader.BaseColor, out var dim));
        Assert.InRange(Math.Max(dim.R, Math.Max(dim.G, dim.B)), 0.14f, 0.151f);

        // Once dark, the show leaves the lamps alone.
        s.House.Intensity = 5f;
        // If the show still wrote to the mast, it would put the 5 back to 2.
        for (int i = 0; i < 10; i++) s.LightShow.Step(0.02f, t += 0.02f);
        Assert.Equal(5f, s.House.Intensity);
    }

    [Fact]
    public void A_kick_on_every_beat_flashes_the_spots_about_twice_a_second_and_six_spots_follow_bass_mid_high_in_turn()
    {
        var s = Make();
        // 120 beats a minute: a falling thump every half second.
        Play(s.Source, i =>
        {
            // Seconds since the last thump, starting over every 22050 samples: sample 33075 gives
            // 11025/44100 = 0.25.
            float tau = i % 22050 / 44100f;
            // The pitch term falls from 155 towards 45 while the volume fades from 0.8 to about
            // 0.009 by the next thump, so each thump stands out from near silence.
            return 0.8f * MathF.Sin(2f * MathF.PI * (45f + 110f * MathF.Exp(-35f * tau)) * tau) * MathF.Exp(-9f * tau);
        });
        float t = 0f;
        int before = s.LightShow.BeatCount;
        var played = System.Diagnostics.Stopwatch.StartNew();
        // The spectrum is read from what the source plays now, so the frames follow the wall clock.
        var last = played.Elapsed.TotalSeconds;
        // Four beats need about two seconds of sound; the deadline ends the loop if they never
        // come.
        while (s.LightShow.BeatCount - before < 4 && played.Elapsed.TotalSeconds < 20)
        {
            EngineLoop.Step(0.02f);
            float dt = (float)(played.Elapsed.TotalSeconds - last);
            last = played.Elapsed.TotalSeconds;
            // The floor keeps a frame from having no length, while the clock advances by the time
            // really passed.
            s.LightShow.Step(Math.Max(dt, 0.001f), t += dt);
            Thread.Sleep(10);
        }
        Assert.True(s.LightShow.BeatCount - before >= 4, "beats: " + (s.LightShow.BeatCount - before));
        Assert.True(s.LightShow.SmoothedBands.X > 0f);
        // Spots 0 and 3 follow the bass, 1 and 4 the mids, 2 and 5 the highs.
        for (int i = 0; i < 3; i++) Assert.Equal(s.Spots[i].Intensity, s.Spots[i + 3].Intensity, 4);
        // Spots on different bands must differ, or the equal pairs above would prove nothing.
        Assert.NotEqual(s.Spots[0].Intensity, s.Spots[2].Intensity);
    }
}
