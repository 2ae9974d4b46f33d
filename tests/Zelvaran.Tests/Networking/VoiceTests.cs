/*
 * Covers the two halves of voice playback state: VoiceBuffer, a ring of samples filled from 16-bit
 * PCM bytes, and VoiceRoster, which keeps volume, mute and speaking time by client id. The buffer
 * is written, read back and compared as floats. The roster takes its times as arguments, so no
 * clock is needed.
 */
using Zelvaran.Core;
using Zelvaran.Networking;

namespace Zelvaran.Tests.Networking;

public class VoiceTests : GameTest
{
    [Theory]
    [InlineData(0, 1)]
    [InlineData(-5, 1)]
    [InlineData(480, 480)]
    public void CapacityIsAtLeastOne(int capacity, int expected) =>
        Assert.Equal(expected, new VoiceBuffer(capacity).Capacity);

    [Fact]
    public void WritesPairsOfBytesAsSamplesAndIgnoresATrailingByte()
    {
        var buf = new VoiceBuffer(16);
        // Low byte first: 00 80 is -32768, which over 32768 gives -1, and FF 7F is 32767. The
        // fifth byte has no partner and is dropped.
        buf.WritePcm16(new byte[] { 0x00, 0x80, 0xFF, 0x7F, 0x01 }, 5);
        Assert.Equal(2, buf.Count);
        var data = new float[10];
        // Filled with 9 to show that Read writes zeros past the samples it had.
        Array.Fill(data, 9f);
        Assert.Equal(2, buf.Read(data));
        Assert.Equal(-1f, data[0]);
        Assert.Equal(32767f / 32768f, data[1]);
        Assert.All(data[2..], v => Assert.Equal(0f, v));
        Assert.Equal(0, buf.Count);
    }

    [Fact]
    public void AFullRingKeepsTheNewestSamples()
    {
        var buf = new VoiceBuffer(3);
        var pcm = new byte[10];
        for (short i = 0; i < 5; i++)
        {
            pcm[2 * i] = (byte)(i & 0xFF);
            pcm[2 * i + 1] = 0;
        }
        // Samples 0 to 4 go into three places, so 0 and 1 are lost.
        buf.WritePcm16(pcm, 10);
        var data = new float[3];
        Assert.Equal(3, buf.Read(data));
        Assert.Equal(new[] { 2 / 32768f, 3 / 32768f, 4 / 32768f }, data);
        buf.WritePcm16(pcm, 4);
        buf.Clear();
        Assert.Equal(0, buf.Read(data));
    }

    [Fact]
    public void RosterVolumesClampMuteAndSpeakingHold()
    {
        var roster = VoiceRoster.GetOrCreate();
        Assert.Same(roster, VoiceRoster.GetOrCreate());
        Assert.Same(roster, ServiceLocator.Get<VoiceRoster>());
        // Volumes are held to 0 to 2, and an unknown id has 1.
        roster.SetVolume(1, 3f);
        roster.SetVolume(2, -1f);
        Assert.Equal(2f, roster.VolumeOf(1));
        Assert.Equal(0f, roster.VolumeOf(2));
        Assert.Equal(1f, roster.VolumeOf(3));
        roster.SetMuted(1, true);
        Assert.Equal(0f, roster.VolumeOf(1));
        Assert.True(roster.IsMuted(1));

        roster.MarkSpeaking(7, 0f);
        roster.MarkSpeaking(4, 0.2f);
        Assert.True(roster.IsSpeaking(7, VoiceRoster.SpeakingHold));
        Assert.False(roster.IsSpeaking(7, 0.36f));
        // Sorted by id, not by time marked. At 0.4 client 7 has lapsed, while 4 was heard 0.2 s
        // before.
        Assert.Equal(new[] { 4, 7 }, roster.Speakers(0.3f));
        Assert.Equal(new[] { 4 }, roster.Speakers(0.4f));
        roster.Forget(1);
        Assert.False(roster.IsMuted(1));
        Assert.Equal(1f, roster.VolumeOf(1));
    }
}
