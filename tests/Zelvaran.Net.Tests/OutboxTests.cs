/*
 * Tests how Outbox packs messages into packets, holds reliable ones back and limits its queue. Add
 * queues a message and Flush passes packets to the transport, here a RecordingTransport that
 * stores what it is given. The tests steer the outbox through two of its fields: Pending, the
 * reliable backlog it reports, and MaxUnreliable, the largest unreliable packet it accepts.
 */
namespace Zelvaran.Net.Tests;

/// <summary>The per-peer send queue over a recording transport.</summary>
public class OutboxTests
{
    private sealed class RecordingTransport : Transport
    {
        public readonly List<(byte[] Data, Channel Channel)> Sent = new();
        public int Pending;
        public int MaxUnreliable = 1200;

        public override bool IsServerStarted => true;
        public override bool IsClientStarted => false;
        internal override bool StartServer() => true;
        internal override void StopServer(bool sendDisconnectMessages) { }
        internal override bool StartClient(string address, ushort port) => false;
        internal override void StopClient() { }
        internal override void Poll() { }

        internal override bool ServerSend(int transportId, ReadOnlySpan<byte> data, Channel channel)
        {
            // A span cannot be kept in a list, and its memory may be reused after the call, so the
            // bytes are copied.
            Sent.Add((data.ToArray(), channel));
            // Nothing here lowers the count again: a test plays the part of acknowledgements by
            // setting Pending itself.
            if (channel == Channel.Reliable) Pending++;
            return true;
        }

        internal override bool ClientSend(ReadOnlySpan<byte> data, Channel channel) => false;
        internal override void Kick(int transportId) { }
        internal override int MaxUnreliableSize(int transportId) => MaxUnreliable;
        internal override int PendingReliable(int transportId) => Pending;
        internal override long ClientRoundTripMs => 0;
        internal override void Shutdown() { }
    }

    private static byte[] Body(int size) => Enumerable.Repeat((byte)7, size).ToArray();

    [Fact]
    public void Messages_of_a_frame_share_packets_and_read_back_in_order()
    {
        var t = new RecordingTransport();
        var outbox = new Outbox(t, 0, toServer: false);
        for (byte i = 0; i < 10; i++) outbox.Add(i, new[] { i, i }, Channel.Reliable);
        outbox.Flush();
        // Ten small messages must leave as a single packet, in which each is a type byte followed
        // by a length-prefixed body.
        var packet = Assert.Single(t.Sent).Data;
        var r = new NetReader(packet);
        for (byte i = 0; i < 10; i++)
        {
            Assert.Equal(i, r.ReadByte());
            Assert.Equal(new[] { i, i }, r.ReadBytes());
        }
        Assert.True(r.EndOfData);
    }

    [Fact]
    public void Reliable_packets_wait_while_the_transport_window_is_full()
    {
        var t = new RecordingTransport();
        var outbox = new Outbox(t, 0, toServer: false);
        for (int i = 0; i < 5; i++) outbox.Add(1, Body(Outbox.ReliablePacketSize), Channel.Reliable);
        t.Pending = Outbox.ReliableWindow;
        outbox.Flush();
        Assert.Empty(t.Sent);
        Assert.True(outbox.QueuedBytes >= 5L * Outbox.ReliablePacketSize);

        // Two free places let two packets out: each send raises Pending by one, so the window is
        // full again and three packets stay queued.
        t.Pending = Outbox.ReliableWindow - 2;
        outbox.Flush();
        Assert.Equal(2, t.Sent.Count);
        t.Pending = 0;
        outbox.Flush();
        Assert.Equal(5, t.Sent.Count);
        Assert.Equal(0, outbox.QueuedBytes);
    }

    [Fact]
    public void A_peer_that_cannot_keep_up_is_flagged_instead_of_queueing_without_end()
    {
        var t = new RecordingTransport { Pending = Outbox.ReliableWindow };
        var outbox = new Outbox(t, 0, toServer: false);
        var block = Body(1024 * 1024);
        // The window is full from the start, so nothing drains. The bound of 60 blocks of 1 MiB
        // ends the loop even if the flag is never raised.
        for (int i = 0; i < 60 && !outbox.Overflowed; i++) outbox.Add(1, block, Channel.Reliable);
        Assert.True(outbox.Overflowed);
        // The queue may pass its limit by the block that tripped it, plus a few bytes of framing.
        Assert.True(outbox.QueuedBytes <= Outbox.MaxQueuedBytes + block.Length + 16);
    }

    [Fact]
    public void Unreliable_messages_fill_packets_up_to_the_limit_and_oversized_ones_are_dropped()
    {
        var t = new RecordingTransport { MaxUnreliable = 100 };
        var outbox = new Outbox(t, 0, toServer: false);
        Zelvaran.Engine.Log.WriteToConsole = false;
        for (int i = 0; i < 4; i++) outbox.Add(2, Body(40), Channel.Unreliable);
        outbox.Add(2, Body(200), Channel.Unreliable);
        outbox.Flush();
        Assert.Equal(2, t.Sent.Count);
        Assert.All(t.Sent, s => Assert.True(s.Data.Length <= 100 && s.Channel == Channel.Unreliable));
        // A 40-byte body takes 42 bytes with its type and length. Two make 84 and a third would
        // make 126, over the limit of 100, so four messages fill two packets and the 200-byte one
        // adds nothing.
        Assert.Equal(4 * 42, t.Sent.Sum(s => s.Data.Length));
    }
}
