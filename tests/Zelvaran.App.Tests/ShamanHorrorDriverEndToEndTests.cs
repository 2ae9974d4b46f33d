using System.Globalization;
using static Zelvaran.App.Tests.AutoTestEndToEndTests;

namespace Zelvaran.App.Tests;

/// <summary>The play driver's pair playing the shaman investigation alone, its cases forced into horror on the host:
/// the horror self-test drives the session through a whole case, the client picks up and presses the van's bell and
/// drum over the network, and both sides end on the sealed lair with both presses counted. A pair of its own, beside
/// the driver's pair of every game.</summary>
[TakesAbout(100)]
public sealed class ShamanHorrorDriverEndToEndTests
{
    private static readonly TimeSpan RunLimit = TimeSpan.FromMinutes(6);
    private static readonly string[] Options = { "-autotest-games", "shamans", "-autotest-shaman-horror" };

    [Fact]
    public void TheHorrorSelfTestSealsTheLairAndCountsTheClientsBellAndDrumOnBothSides()
    {
        string folder = PlayerFolder();
        try
        {
            using var host = Host(folder, out int port, Options);
            using var client = Game(folder, new[] { "-autotest", "client", "-autotest-address", ServerLauncher.Loopback(port) }.Concat(Options).ToArray());
            Assert.True(host.WaitForExit(RunLimit), "host did not end\n" + string.Join("\n", host.Lines.TakeLast(40)));
            Assert.True(client.WaitForExit(RunLimit), "client did not end\n" + string.Join("\n", client.Lines.TakeLast(40)));
            var h = DriverLines(host);
            var c = DriverLines(client);
            string both = "HOST\n" + string.Join("\n", h) + "\nCLIENT\n" + string.Join("\n", c);
            Assert.True(host.ExitCode == 0 && client.ExitCode == 0, both);
            Assert.Equal("DONE failures=0", h.Last());
            Assert.Equal("DONE failures=0", c.Last());
            Assert.Equal("GAMES shamans", h.Single(l => l.StartsWith("GAMES ", StringComparison.Ordinal)));

            AssertInOrder(h, "GAME begin shamans", "HORROR shamans forced", "PROBE shamans n=1 state=threat=Watching clues=0 seal=0 ",
                "PROBE shamans n=2 state=threat=Warning ", "PROBE shamans done", "RANK shamans round=1 ", "GAME end shamans", "DONE failures=0");
            // the client stops watching once its probe is complete, which it checks itself
            AssertInOrder(c, "GAME begin shamans", "PROBE shamans done", "RANK shamans round=1 ", "GAME end shamans", "DONE failures=0");
            Assert.DoesNotContain(c, l => l.StartsWith("HORROR", StringComparison.Ordinal));

            // the last state: recovering after the second hunt, all clues and seals, charges back, both presses
            var hostProbes = ProbeStates(h, "shamans");
            var clientProbes = ProbeStates(c, "shamans");
            Assert.Matches(@"^threat=Recovering clues=3 seal=3 beats=0 flour=3 mirror=3 incense=4\.0 lair=-?\d+\.\d;-?\d+\.\d;-?\d+\.\d static=0 tools=3 pos=", hostProbes[^1]);
            Assert.Equal(hostProbes[^1], clientProbes[^1]);
            // before the first step the spirit still roams, so the spirit's position is left out of the comparison
            static List<string> WithoutPosition(List<string> states)
            {
                var list = new List<string>();
                foreach (var s in states.Select(s => s[..s.IndexOf(" pos=", StringComparison.Ordinal)]))
                    if (list.Count == 0 || list[^1] != s) list.Add(s);
                return list;
            }
            Assert.True(IsSubsequence(WithoutPosition(clientProbes), WithoutPosition(hostProbes)), both);
            Assert.Contains(hostProbes, s => s.StartsWith("threat=Hunting ", StringComparison.Ordinal) && s.Contains(" static=1 ", StringComparison.Ordinal));

            // the presses arrived through the tool request, after the seal, when the session had nothing more to say
            int bell = host.Lines.ToList().FindIndex(l => l.Contains("[ShamanRemoteTools] client=", StringComparison.Ordinal) && l.Contains(" tool=bell accepted", StringComparison.Ordinal));
            int drum = host.Lines.ToList().FindIndex(l => l.Contains("[ShamanRemoteTools] client=", StringComparison.Ordinal) && l.Contains(" tool=drum accepted", StringComparison.Ordinal));
            int accepted = host.Lines.ToList().FindIndex(l => l.Contains("[ShamanRemoteTools] accepted=3/3", StringComparison.Ordinal));
            Assert.True(bell >= 0 && drum > bell && accepted > drum, string.Join("\n", host.Lines.Where(l => l.Contains("ShamanRemoteTools", StringComparison.Ordinal))));
            Assert.DoesNotContain(host.Lines.Concat(client.Lines), l => l.Contains("Exception", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
