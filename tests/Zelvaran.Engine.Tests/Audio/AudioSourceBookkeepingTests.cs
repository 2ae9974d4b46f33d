/*
 * Checks the play state, cursor and voice lifetimes that the engine works out from the length of
 * each step, so several tests run both without a device and in loopback. NewSource installs a
 * module and gives a source a clip whose samples are never filled, since only its length matters
 * here. After Play the first step doesn't move the cursor, so n steps count as n - 1 frames in the
 * expected times. One-shots are voices of their own: they keep the source playing but leave its
 * cursor alone.
 */
using System.Numerics;
using Zelvaran.Engine.Audio;

namespace Zelvaran.Engine.Tests.Audio;

/// <summary>Play state, cursors and one-shot lifetimes, which the engine keeps itself so that batch mode (no device)
/// answers the same as a machine with sound.</summary>
public class AudioSourceBookkeepingTests : EngineTest
{
    /// <summary>
    /// Seconds of each step. The default clip of 0.5 seconds therefore ends on the fifth frame that
    /// counts, the sixth step after Play.
    /// </summary>
    private const float Frame = 0.1f;

    /// <summary>
    /// The module goes in before the source is created and played, so that the source works with
    /// the chosen mode. The clip is clipSeconds × 22050 samples long, 11025 by default.
    /// </summary>
    private static AudioSource NewSource(AudioOutputMode mode, float clipSeconds = 0.5f)
    {
        EngineLoop.AddModule(new AudioModule(mode));
        var source = new GameObject("Speaker").AddComponent<AudioSource>();
        source.Clip = AudioClip.Create("c", (int)(22050 * clipSeconds), 22050);
        return source;
    }

    [Theory]
    [InlineData(AudioOutputMode.None)]
    [InlineData(AudioOutputMode.Loopback)]
    public void ClipPlaysForItsLengthThenStops(AudioOutputMode mode)
    {
        var source = NewSource(mode);
        source.Play();
        // The frame a clip starts in does not move its cursor.
        EngineLoop.Step(Frame);
        Assert.True(source.IsPlaying);
        Assert.Equal(0f, source.Time, 4);
        EngineLoop.Run(4, Frame);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.4f, source.Time, 4);
        // The fifth counted frame reaches 0.5 seconds, the clip's end. The source stops by itself
        // and its cursor goes back to zero.
        EngineLoop.Step(Frame);
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
    }

    /// <summary>
    /// Only the rows with pitch 1 loop: 8 × 0.1 = 0.8 wraps at 0.5 to 0.3. At pitch 2, two frames
    /// give 0.4, and a third passes the end and stops. Pitch -2 gives the same cursor as 2, so its
    /// size counts and not its sign. At 0.5, ten frames land exactly on the end, which already
    /// stops the clip.
    /// </summary>
    [Theory]
    [InlineData(1f, 8, true, 0.3f)]
    [InlineData(2f, 3, false, 0f)]
    [InlineData(2f, 2, true, 0.4f)]
    [InlineData(-2f, 2, true, 0.4f)]
    [InlineData(0.5f, 9, true, 0.45f)]
    [InlineData(0.5f, 10, false, 0f)]
    public void CursorMovesAtThePitchAndLoopsWhenAsked(float pitch, int steps, bool playing, float time)
    {
        var source = NewSource(AudioOutputMode.None);
        source.Pitch = pitch;
        source.Loop = pitch == 1f;
        source.Play();
        // The added step is the starting frame, which doesn't move the cursor.
        EngineLoop.Run(1 + steps, Frame);
        Assert.Equal(playing, source.IsPlaying);
        Assert.Equal(time, source.Time, 4);
    }

    [Fact]
    public void AudioRunsOnRealTimeWhenGameTimeStands()
    {
        var source = NewSource(AudioOutputMode.None);
        // With game time standing still, the two counted frames must still give 0.2 seconds.
        Time.TimeScale = 0f;
        source.Play();
        EngineLoop.Run(3, Frame);
        Assert.Equal(0.2f, source.Time, 4);
    }

    [Fact]
    public void PauseHoldsTheCursorAndPlayOrUnPauseGoOnFromThere()
    {
        var source = NewSource(AudioOutputMode.None, clipSeconds: 2f);
        source.Play();
        EngineLoop.Run(4, Frame);
        source.Pause();
        EngineLoop.Run(5, Frame);
        Assert.False(source.IsPlaying);
        Assert.True(source.IsPaused);
        Assert.Equal(0.3f, source.Time, 4);
        // Going on after a pause has no starting frame: two steps add the full 0.2 to the held
        // 0.3.
        source.UnPause();
        EngineLoop.Run(2, Frame);
        Assert.Equal(0.5f, source.Time, 4);
        source.Pause();
        // Play on a paused source goes on from the held cursor, unlike Play on a playing one,
        // which starts over.
        source.Play();
        Assert.True(source.IsPlaying);
        Assert.Equal(0.5f, source.Time, 4);
    }

    [Fact]
    public void PlayWhilePlayingRestartsAndStopRewinds()
    {
        var source = NewSource(AudioOutputMode.None, clipSeconds: 2f);
        source.Play();
        EngineLoop.Run(5, Frame);
        // Play on a playing source rewinds at once; the cursor reads zero before another step has
        // run.
        source.Play();
        Assert.Equal(0f, source.Time);
        EngineLoop.Run(3, Frame);
        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
    }

    [Theory]
    [InlineData(AudioOutputMode.None)]
    [InlineData(AudioOutputMode.Loopback)]
    public void SeekingMovesThePlayingCursorOrWhereTheNextPlayStarts(AudioOutputMode mode)
    {
        var source = NewSource(mode, clipSeconds: 2f);
        // A time set before Play is kept as the starting point. Of the two steps after Play one
        // counts, which gives 1.6.
        source.Time = 1.5f;
        Assert.Equal(1.5f, source.Time);
        source.Play();
        EngineLoop.Run(2, Frame);
        Assert.Equal(1.6f, source.Time, 4);
        // Seeking while playing doesn't bring back the starting frame, so the next step counts in
        // full: 0.25 + 0.1 = 0.35.
        source.Time = 0.25f;
        EngineLoop.Step(Frame);
        Assert.Equal(0.35f, source.Time, 4);
        // A time past the end is held at the clip's length, 2 seconds.
        source.Time = 99f;
        Assert.Equal(2f, source.Time, 4);
    }

    [Theory]
    [InlineData(AudioOutputMode.None)]
    [InlineData(AudioOutputMode.Loopback)]
    public void OneShotsOverlapAndKeepTheSourcePlayingUntilTheLastEnds(AudioOutputMode mode)
    {
        var source = NewSource(mode, clipSeconds: 2f);
        // The short shot has 6615 samples (0.3 s) and the long one 11025 (0.5 s). After five
        // steps, four of them counted, both short ones are over and the long one is at 0.4; the
        // sixth step ends it.
        var shortShot = AudioClip.Create("short", 22050 * 3 / 10, 22050);
        var longShot = AudioClip.Create("long", 22050 / 2, 22050);
        source.PlayOneShot(shortShot);
        source.PlayOneShot(longShot);
        source.PlayOneShot(shortShot);
        Assert.Equal(3, source.Voices.Count());
        EngineLoop.Run(5, Frame);
        Assert.True(source.IsPlaying);
        Assert.Single(source.Voices);
        EngineLoop.Step(Frame);
        Assert.False(source.IsPlaying);
        // One-shots never touch the main clip's cursor.
        Assert.Equal(0f, source.Time);
    }

    [Fact]
    public void StopEndsOneShotsToo()
    {
        var source = NewSource(AudioOutputMode.None);
        // The one-shot and the main clip share the same AudioClip but are separate voices, and
        // Stop has to end both.
        source.PlayOneShot(source.Clip);
        source.Play();
        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Empty(source.Voices);
    }

    [Theory]
    [InlineData(AudioOutputMode.None)]
    [InlineData(AudioOutputMode.Loopback)]
    public void ClipAtPointLivesAsLongAsItsSound(AudioOutputMode mode)
    {
        EngineLoop.AddModule(new AudioModule(mode));
        var clip = AudioClip.Create("hit", 22050 / 2, 22050);
        var source = AudioSource.PlayClipAtPoint(clip, new Vector3(3, 1, 2), 0.5f)!;
        var go = source.GameObject;
        Assert.Equal(AudioSource.OneShotObjectName, go.Name);
        Assert.Equal(new Vector3(3, 1, 2), go.Transform.Position);
        Assert.Equal(1f, source.SpatialBlend);
        Assert.Equal(0.5f, source.Volume);
        // After five steps the sound stands at 0.4 of its 0.5 seconds, so its object is still
        // alive. The sixth step ends the sound, and the object is destroyed within that same step.
        EngineLoop.Run(5, Frame);
        Assert.True(EngineObject.IsAlive(go));
        EngineLoop.Step(Frame);
        Assert.False(EngineObject.IsAlive(go));
    }

    [Fact]
    public void OnlySourcesWithAVoiceAreMovedAndOneThatGoesQuietLeavesAfterItsLastFrame()
    {
        var speaker = NewSource(AudioOutputMode.None);
        // Fifty sources that never play show that AwakeCount follows voices and not the number of
        // sources.
        for (int i = 0; i < 50; i++) new GameObject("Silent" + i).AddComponent<AudioSource>();
        var module = EngineLoop.GetModule<AudioModule>()!;
        EngineLoop.Step(Frame);
        Assert.Equal(0, module.AwakeCount);
        // A one-shot and the main clip give the source two voices, yet it is counted once.
        speaker.PlayOneShot(speaker.Clip);
        speaker.Play();
        Assert.Equal(1, module.AwakeCount);
        EngineLoop.Run(6, Frame);
        Assert.False(speaker.IsPlaying);
        Assert.Equal(0, module.AwakeCount);
        // A paused source still holds a voice, so it stays counted however many frames pass.
        speaker.Play();
        speaker.Pause();
        EngineLoop.Run(3, Frame);
        Assert.Equal(1, module.AwakeCount);
        speaker.UnPause();
        EngineLoop.Run(6, Frame);
        Assert.Equal(0, module.AwakeCount);
        speaker.Play();
        // Disabling drops the source from the count immediately, without waiting for a step.
        speaker.Enabled = false;
        Assert.Equal(0, module.AwakeCount);
    }

    [Fact]
    public void DisablingTheSourceStopsIt()
    {
        var source = NewSource(AudioOutputMode.None);
        // With PlayOnAwake left on, activating the object again would start the clip and hide
        // whether the old playback had really ended.
        source.PlayOnAwake = false;
        source.Play();
        source.PlayOneShot(source.Clip);
        source.GameObject.SetActive(false);
        Assert.False(source.IsPlaying);
        source.GameObject.SetActive(true);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void PlayOnAwakeStartsTheClipWhenTheSourceIsEnabled()
    {
        // The clip is assigned after the component is created, so the source is switched off and
        // on again to enable it with a clip in place.
        var source = NewSource(AudioOutputMode.None);
        source.Enabled = false;
        source.Enabled = true;
        Assert.True(source.IsPlaying);
        source.PlayOnAwake = false;
        source.Enabled = false;
        source.Enabled = true;
        Assert.False(source.IsPlaying);
    }

    [Theory]
    [InlineData(AudioOutputMode.None)]
    [InlineData(AudioOutputMode.Loopback)]
    public void DestroyingAClipSilencesEverySourcePlayingIt(AudioOutputMode mode)
    {
        var source = NewSource(mode);
        var clip = source.Clip!;
        source.Play();
        source.PlayOneShot(clip);
        // Destroying the clip ends the main voice and the one-shot at once. The source isn't given
        // another clip, so the later Play finds a dead one and must start nothing.
        clip.Destroy();
        Assert.False(source.IsPlaying);
        Assert.False(EngineObject.IsAlive(clip));
        source.Play();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void ChangingTheClipStopsTheMainClip()
    {
        var source = NewSource(AudioOutputMode.None);
        source.Play();
        // A new clip ends the playback of the old one and doesn't start by itself, even though the
        // source was playing.
        source.Clip = AudioClip.Create("other", 100, 22050);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void BatchModeHasNoDeviceButKeepsTheBookkeeping()
    {
        // Batch mode is set before AudioModule.Current is read, and no module is added by hand, so
        // the mode must follow from the application's state.
        Application.SetBatchModeForTests(true);
        try
        {
            var source = new GameObject("s").AddComponent<AudioSource>();
            Assert.Equal(AudioOutputMode.None, AudioModule.Current.Mode);
            source.Clip = AudioClip.Create("c", 22050, 22050);
            source.Play();
            EngineLoop.Run(3, Frame);
            Assert.True(source.IsPlaying);
            Assert.Equal(0.2f, source.Time, 4);
        }
        finally
        {
            // The flag is static, so leaving it set after a failed assertion would change the
            // tests that run later.
            Application.SetBatchModeForTests(false);
        }
    }

    /// <summary>
    /// Each value goes to both volumes, with their own upper limits. 2 stays 2 on the source but
    /// becomes 1 on the listener; negative values become 0, NaN becomes 1, and infinity ends at the
    /// limit like any large number.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 1f, 1f)]
    [InlineData(-1f, 0f, 0f)]
    [InlineData(2f, 2f, 1f)]
    [InlineData(1e9f, AudioSource.MaxVolume, 1f)]
    [InlineData(float.PositiveInfinity, AudioSource.MaxVolume, 1f)]
    public void VolumeStaysInRange(float value, float source, float listener)
    {
        // A source may be louder than its clip (a voice turned up), up to OpenAL's own gain limit; the listener not.
        var s = NewSource(AudioOutputMode.None);
        s.Volume = value;
        Assert.Equal(source, s.Volume);
        AudioListener.Volume = value;
        Assert.Equal(listener, AudioListener.Volume);
    }

    [Fact]
    public void MaxDistanceNeverFallsBelowMinDistance()
    {
        // A maximum set below the minimum is raised to the minimum plus 0.01, here 2.01, so the
        // falloff range never has zero width.
        var source = NewSource(AudioOutputMode.None);
        source.MinDistance = 2f;
        source.MaxDistance = 1f;
        Assert.Equal(2.01f, source.MaxDistance, 4);
    }
}
