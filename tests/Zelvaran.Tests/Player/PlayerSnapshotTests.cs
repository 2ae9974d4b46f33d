/*
 * Pins down the bytes of a PlayerSnapshot, which sender and receiver must agree on. Bytes writes a
 * record through NetWriter, and the tests then inspect offsets, read it back or damage it first.
 * The last test checks the network config's defaults.
 */
using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Net;
using Zelvaran.Player;

namespace Zelvaran.Tests.Player;

public class PlayerSnapshotTests
{
    private static readonly PlayerSnapshot Sample = new(
        Yaw: 271.5f, Speed: 5.25f, VerticalSpeed: -3f,
        Grounded: true, Crouching: false, Emoting: true, EmoteIndex: 7, Ragdolled: false, Seated: true,
        HipsPosition: new Vector3(1.5f, 0.9f, -30f),
        HipsRotation: MathEx.FromEuler(10f, 90f, 0f));

    private static byte[] Bytes(PlayerSnapshot s)
    {
        var w = new NetWriter(64);
        PlayerSnapshot.Write(w, s);
        return w.ToArray();
    }

    [Fact]
    public void TheWireFormIs34BytesInFieldOrder()
    {
        byte[] b = Bytes(Sample);
        Assert.Equal(PlayerSnapshot.WireSize, b.Length);
        Assert.Equal(271.5f, BitConverter.ToSingle(b, 0));
        Assert.Equal(5.25f, BitConverter.ToSingle(b, 4));
        Assert.Equal(-3f, BitConverter.ToSingle(b, 8));
        // Grounded, Crouching, Emoting, EmoteIndex, Ragdolled and Seated take a byte apiece after
        // three 4-byte floats. Three more floats and a 4-byte rotation follow: 12 + 6 + 12 + 4 =
        // 34.
        Assert.Equal(new byte[] { 1, 0, 1, 7, 0, 1 }, b[12..18]);
        Assert.Equal(1.5f, BitConverter.ToSingle(b, 18));
        Assert.Equal(-30f, BitConverter.ToSingle(b, 26));
        Assert.Equal(CompressedQuaternion.Compress(Sample.HipsRotation).Value, BitConverter.ToUInt32(b, 30));
    }

    [Fact]
    public void ItRoundTripsWithTheRotationWithinTheCompressionStep()
    {
        var back = PlayerSnapshot.Read(new NetReader(Bytes(Sample)));
        // Packing the rotation loses precision, so the value read back is substituted and the
        // other fields must match exactly.
        Assert.Equal(Sample with { HipsRotation = back.HipsRotation }, back);
        Assert.True(MathEx.Angle(Sample.HipsRotation, back.HipsRotation) < 0.5f);
    }

    [Fact]
    public void ABoolByteOtherThanZeroOrOneIsRefusedAndATruncatedRecordToo()
    {
        byte[] b = Bytes(Sample);
        // Offset 12 is Grounded, the first of the bools.
        b[12] = 2;
        // The layer's reader refuses both; the layer then drops the message.
        var bad = Assert.ThrowsAny<Exception>(() => PlayerSnapshot.Read(new NetReader(b)));
        Assert.Equal("NetReadException", bad.GetType().Name);
        // One byte short of the 34.
        var cut = Assert.ThrowsAny<Exception>(() => PlayerSnapshot.Read(new NetReader(Bytes(Sample)[..33])));
        Assert.Equal("NetReadException", cut.GetType().Name);
    }

    [Fact]
    public void ConfigDefaultsAndSendInterval()
    {
        var c = new PlayerNetworkConfig();
        Assert.Equal(0.05f, c.SendInterval, 5);
        Assert.Equal(0.2f, c.SpeedTolerance);
        Assert.Equal(40f, c.RagdollMaxSpeed);
        // A rate of zero falls back to 20 per second, which matches the default interval of 0.05
        // s.
        Assert.Equal(20f, new PlayerNetworkConfig(sendRate: 0f).SendRate);
    }
}
