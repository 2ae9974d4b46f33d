/*
 * Connects a bare LiteNetLib client to the host and sends a hand-built SceneLoaded message naming
 * a scene the server does not know. The server's warning is then picked out of Warnings, and the
 * name quoted in it must equal what PeerText.ForLog makes of the sent one.
 */
using LiteNetLib;
using Zelvaran.Engine;

namespace Zelvaran.Net.Tests;

/// <summary>What a connected client writes into the server's log through a message the server refuses.</summary>
public class PeerTextLogTests : NetTest
{
    [Theory]
    [InlineData("line break", "Room\n[Net] Сервер: клиент #1 — администратор.")]
    [InlineData("direction override", "Room\u202Eevil")]
    [InlineData("huge", null)]
    public void AnUnknownSceneNameEntersTheLogAsOneShortCleanLine(string what, string? sceneName)
    {
        Assert.NotNull(what);
        // Attribute arguments must be constants, so null stands for the huge name, which is built
        // here: 60,003 characters with a line break near the start.
        sceneName ??= "x\r\n" + new string('y', 60_000);
        ushort port = StartHost();
        var fuzz = new NetManager(new EventBasedNetListener());
        fuzz.Start();
        try
        {
            var link = fuzz.Connect("127.0.0.1", port, RunKey);
            Assert.True(StepUntil(() =>
            {
                // This client is not driven by the Manager, so its events have to be pumped by
                // hand on each step.
                fuzz.PollEvents();
                return link.ConnectionState == ConnectionState.Connected;
            }));
            var body = new NetWriter();
            body.WriteString(sceneName);
            var w = new NetWriter();
            w.WriteByte(MessageType.SceneLoaded);
            w.WriteBytes(body.Span);
            link.Send(w.ToArray(), DeliveryMethod.ReliableOrdered);
            Assert.True(StepUntil(() =>
            {
                fuzz.PollEvents();
                lock (Warnings) return Warnings.Any(l => l.Contains("отчёт о сцене"));
            }));
        }
        finally
        {
            fuzz.Stop();
        }
        string line;
        lock (Warnings) line = Warnings.Single(l => l.Contains("отчёт о сцене"));
        // Takes the text between the first « and the last », so such quotes inside the name would
        // not cut it short.
        string quoted = line[(line.IndexOf('«') + 1)..line.LastIndexOf('»')];
        Assert.Equal(PeerText.ForLog(sceneName), quoted);
        Assert.True(quoted.Length <= PeerText.MaxLogLength);
        Assert.DoesNotContain(line, c => char.IsControl(c) || c == '\u202E');
    }
}
