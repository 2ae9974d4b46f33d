using System.Globalization;
using System.Numerics;

namespace Zelvaran.App.Tests;

/// <summary>One avatar as a peer reports its emote, ghost, name tag and voice ("PEER extra …").</summary>
public sealed record ExtraReport(IReadOnlyDictionary<string, string> Values, string Line)
{
    public static ExtraReport Parse(string line)
    {
        var v = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var word in line.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            int eq = word.IndexOf('=');
            if (eq > 0) v[word[..eq]] = word[(eq + 1)..];
        }
        return new ExtraReport(v, line);
    }

    public string this[string key] => Values[key];

    public int Id => Int("id");
    public int Int(string key) => int.Parse(Values[key], CultureInfo.InvariantCulture);
    public bool Is(string key) => Values[key] == "True";
    public string Text => Uri.UnescapeDataString(Values["text"]);

    public Vector3 Vector(string key)
    {
        var p = Values[key].Split(',').Select(s => float.Parse(s, CultureInfo.InvariantCulture)).ToArray();
        return new Vector3(p[0], p[1], p[2]);
    }

    public override string ToString() => Line;
}

/// <summary>A dedicated server and three test-peer clients in the town, shared by the scenarios of one class.</summary>
public sealed class ExtrasWorld : IDisposable
{
    public const string BName = "<b>x</b>";
    private static int _tag;

    public ExtrasWorld()
    {
        Server = ServerLauncher.Peer(out int port);
        try
        {
            A = AppProcess.Peer("--join", ServerLauncher.Loopback(port), "--name", "Анна");
            B = AppProcess.Peer("--join", ServerLauncher.Loopback(port), "--name", BName);
            C = AppProcess.Peer("--join", ServerLauncher.Loopback(port), "--name", "Вера");
            foreach (var p in new[] { A, B, C })
                Assert.True(p.WaitForLine("mode=Client connected=True scene=WorldNew", AvatarWorld.Boot), Dump());
            // Asked again while a loaded machine keeps a peer from answering in time.
            int a = -1, b = -1, c = -1;
            Assert.True(AvatarWorld.Eventually(() => All.All(p => Extras(p).Count == 3) &&
                                                     (a = Own(A).Id) >= 0 && (b = Own(B).Id) >= 0 && (c = Own(C).Id) >= 0,
                AvatarWorld.Boot), Dump());
            AId = a;
            BId = b;
            CId = c;
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    public AppProcess Server { get; }
    public AppProcess A { get; } = null!;
    public AppProcess B { get; } = null!;
    public AppProcess C { get; } = null!;
    public int AId { get; }
    public int BId { get; }
    public int CId { get; }

    public AppProcess[] All => new[] { Server, A, B, C };

    public string Dump() => string.Join("\n----- next process -----\n",
        new[] { Server, A, B, C }.Where(p => p != null).Select(p => string.Join("\n", p.Lines.Where(l => !l.StartsWith("[UiSkin]", StringComparison.Ordinal)).TakeLast(80))));

    public static List<ExtraReport> Extras(AppProcess peer)
    {
        string tag = "x" + Interlocked.Increment(ref _tag).ToString(CultureInfo.InvariantCulture);
        peer.Send("extras " + tag);
        if (!peer.WaitForLine("PEER extras " + tag + " end", TimeSpan.FromSeconds(10))) return new List<ExtraReport>();
        string mark = "PEER extra tag=" + tag + " ";
        return peer.Lines.Where(l => l.StartsWith(mark, StringComparison.Ordinal)).Select(ExtraReport.Parse).ToList();
    }

    public static ExtraReport Own(AppProcess peer) => Extras(peer).Single(a => a["local"] == "True");

    public static ExtraReport Of(AppProcess peer, int id) => Extras(peer).Single(a => a.Id == id);

    public void Dispose()
    {
        foreach (var p in new[] { A, B, C, Server })
        {
            if (p == null) continue;
            try
            {
                p.Send("quit");
            }
            catch (Exception)
            {
                // Gone already.
            }
        }
        foreach (var p in new[] { A, B, C, Server }) p?.Dispose();
    }
}

/// <summary>Emotes, the spectator's ghost, voice and name tags between separate processes: a dedicated server
/// and three clients played with queued keys and server commands.</summary>
public sealed class ExtrasEndToEndTests : IClassFixture<ExtrasWorld>
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(20);
    private readonly ExtrasWorld _w;

    public ExtrasEndToEndTests(ExtrasWorld world) => _w = world;

    private static bool Eventually(Func<bool> condition) => AvatarWorld.Eventually(condition, Wait);

    private static ExtraReport Of(AppProcess p, int id) => ExtrasWorld.Of(p, id);

    [Fact]
    public void B_sees_As_emotes_cycle_on_As_copy_and_end_when_A_walks()
    {
        _w.A.Send("release");
        string[] states = { "Emote_Dance", "Emote_SitIdle", "Emote_Talk", "Emote_Squat" };
        // The key goes on cycling from wherever an earlier press left it.
        int first = ExtrasWorld.Own(_w.A).Int("emote");
        var seen = new List<int>();
        try
        {
            for (int i = 0; i < 5; i++)
            {
                _w.A.Send("hold T 0.1");
                int expected = -1;
                Assert.True(Eventually(() =>
                {
                    var own = ExtrasWorld.Own(_w.A);
                    expected = own.Int("emote");
                    return expected >= 0 && (seen.Count == 0 ? expected != first || first < 0 : expected != seen[^1]);
                }), _w.Dump());
                seen.Add(expected);
                Assert.True(Eventually(() =>
                {
                    var copy = Of(_w.B, _w.AId);
                    return copy.Int("emote") == expected && copy["state"] == states[expected];
                }), "B's copy of A does not show emote " + expected + "\n" + _w.Dump());
            }
            for (int i = 1; i < seen.Count; i++) Assert.Equal((seen[i - 1] + 1) % 4, seen[i]);

            _w.A.Send("hold W 0.8");
            Assert.True(Eventually(() => Of(_w.B, _w.AId).Int("emote") == -1 && Of(_w.B, _w.AId)["state"] == "Locomotion"),
                _w.Dump());
            Assert.Equal(-1, ExtrasWorld.Own(_w.A).Int("emote"));
        }
        finally
        {
            // The next case finds A out of his emote (its third-person camera would turn the name tags' view)
            // even when this one failed half-way: a jump ends an emote where he stands.
            if (ExtrasWorld.Extras(_w.A).FirstOrDefault(x => x["local"] == "True") is { } a && a.Int("emote") >= 0)
            {
                _w.A.Send("hold Space 0.1");
                Assert.True(Eventually(() => ExtrasWorld.Own(_w.A).Int("emote") == -1), _w.Dump());
            }
        }
    }

    [Fact]
    public void B_sees_A_in_the_seated_pose_on_a_bench_until_he_stands_up()
    {
        _w.A.Send("benchspot");
        Assert.True(_w.A.WaitForLine("PEER benchspot seat=", Wait), _w.Dump());
        var line = ExtraReport.Parse(_w.A.Lines.Last(l => l.StartsWith("PEER benchspot seat=", StringComparison.Ordinal)));
        var seat = line.Vector("seat");
        var exit = line.Vector("exit");
        var start = ExtrasWorld.Own(_w.A).Vector("pos");
        try
        {
            _w.Server.Send("serverteleport " + _w.AId + " " + F(exit + new Vector3(0f, 0.5f, 0f)));
            Assert.True(Eventually(() => Vector3.Distance(ExtrasWorld.Own(_w.A).Vector("pos"), exit) < 1.5f), _w.Dump());
            // The server grants the seat; a press made while the avatar still settled from the teleport may miss.
            bool seated = false;
            for (int attempt = 0; attempt < 3 && !seated; attempt++)
            {
                _w.A.Send("aim " + F(seat));
                _w.A.Send("hold E 0.1");
                seated = AvatarWorld.Eventually(() => ExtrasWorld.Own(_w.A).Is("seated"), TimeSpan.FromSeconds(5));
            }
            Assert.True(seated, _w.Dump());
            Assert.Equal(1, ExtrasWorld.Own(_w.A).Int("emote"));
            Assert.True(Eventually(() => Of(_w.B, _w.AId) is { } a && a.Int("emote") == 1 && a["state"] == "Emote_SitIdle"),
                _w.Dump());
            // Getting up ends the pose on every peer.
            _w.A.Send("hold E 0.1");
            Assert.True(Eventually(() => !ExtrasWorld.Own(_w.A).Is("seated")), _w.Dump());
            Assert.True(Eventually(() => Of(_w.B, _w.AId).Int("emote") == -1), _w.Dump());
        }
        finally
        {
            _w.Server.Send("serverteleport " + _w.AId + " " + F(start + new Vector3(0f, 0.3f, 0f)));
            Assert.True(Eventually(() => Vector3.Distance(ExtrasWorld.Own(_w.A).Vector("pos"), start) < 1f), _w.Dump());
        }
    }

    private static string F(Vector3 v) => string.Join(" ", new[] { v.X, v.Y, v.Z }.Select(c => c.ToString("0.00", CultureInfo.InvariantCulture)));

    /// <summary>A turns to look at B's head and reports his tag of B.</summary>
    private ExtraReport ATagOfB(bool facing)
    {
        var a = ExtrasWorld.Own(_w.A).Vector("pos");
        var b = Of(_w.A, _w.BId).Vector("pos");
        var head = b + new Vector3(0f, 2.15f, 0f);
        _w.A.Send("aim " + F(facing ? head : a - (head - a)));
        _w.A.WaitForLine("PEER aim", Wait);
        return Of(_w.A, _w.BId);
    }

    [Fact]
    public void Name_tags_show_the_others_as_typed_fade_with_distance_and_hide_behind_the_camera()
    {
        Assert.Equal("none", ExtrasWorld.Own(_w.A)["nametag"]);
        Assert.Equal("none", ExtrasWorld.Own(_w.B)["nametag"]);
        var start = ExtrasWorld.Own(_w.B).Vector("pos");
        var a = ExtrasWorld.Own(_w.A).Vector("pos");
        try
        {
            // Near and in view: fully opaque, the markup-like name shown as typed.
            // (Once B is quiet: while he speaks the tag reads as the speaking tag around his name.)
            Assert.True(Eventually(() => ATagOfB(true) is { } r && r["nametag"] == "shown" && r["alpha"] == "1.00"
                                         && r.Text.Replace("<noparse><</noparse>", "<") == ExtrasWorld.BName), _w.Dump());
            Assert.True(Eventually(() => ATagOfB(false)["nametag"] == "hidden"), _w.Dump());

            // 20 m off the tag fades; beyond 35 m it is gone, in view or not.
            foreach (var (distance, shown) in new[] { (20f, true), (37f, false) })
            {
                var to = a + new Vector3(0f, 0.5f, distance);
                _w.Server.Send("serverteleport " + _w.BId + " " + F(to));
                Assert.True(Eventually(() => MathF.Abs(Of(_w.A, _w.BId).Vector("pos").Z - to.Z) < 0.5f), _w.Dump());
                if (shown)
                    Assert.True(Eventually(() => ATagOfB(true) is { } r && r["nametag"] == "shown"
                        && float.Parse(r["alpha"], CultureInfo.InvariantCulture) is > 0.45f and < 0.85f), _w.Dump());
                else
                    Assert.True(Eventually(() => ATagOfB(true)["nametag"] == "hidden"), _w.Dump());
            }
        }
        finally
        {
            _w.Server.Send("serverteleport " + _w.BId + " " + F(start + new Vector3(0f, 0.3f, 0f)));
            Assert.True(Eventually(() => Vector3.Distance(ExtrasWorld.Own(_w.B).Vector("pos"), start) < 1f), _w.Dump());
        }
    }

    [Fact]
    public void A_spectator_hides_as_a_ghost_follows_B_cycles_to_C_and_comes_back_when_it_ends()
    {
        _w.Server.Send("spectate " + _w.AId + " on");
        _w.A.Send("feed " + _w.BId + "," + _w.CId);
        // Every peer: the body hidden, the capsule a trigger, the orb there.
        foreach (var p in _w.All.Skip(1))
            Assert.True(Eventually(() =>
            {
                var a = Of(p, _w.AId);
                return a.Is("spectating") && a.Is("ghost") && a["body"] == "hidden" && a.Is("trigger") && a["orb"] != "none";
            }), _w.Dump());
        var own = ExtrasWorld.Own(_w.A);
        Assert.False(own.Is("interaction"));
        Assert.False(own.Is("push"));
        Assert.False(own.Is("combat"));
        // The camera chases B, the first player of the feed, and the others learn it.
        Assert.True(Eventually(() => ExtrasWorld.Own(_w.A)["chase"] == _w.BId.ToString(CultureInfo.InvariantCulture)), _w.Dump());
        Assert.True(Eventually(() => Of(_w.B, _w.AId).Int("synctarget") == _w.BId), _w.Dump());
        // B sees A's orb circle him: 1.5 m out, about 2.2 m above his root's feet.
        Assert.True(Eventually(() =>
        {
            var a = Of(_w.B, _w.AId);
            var b = ExtrasWorld.Own(_w.B);
            var d = a.Vector("orb") - b.Vector("pos");
            float flat = new Vector2(d.X, d.Z).Length();
            return flat > 1.2f && flat < 1.8f && d.Y > 1.8f && d.Y < 2.6f;
        }), _w.Dump());

        _w.A.Send("hold E 0.1");
        Assert.True(Eventually(() => ExtrasWorld.Own(_w.A)["chase"] == _w.CId.ToString(CultureInfo.InvariantCulture)), _w.Dump());
        _w.A.Send("hold Q 0.1");
        Assert.True(Eventually(() => ExtrasWorld.Own(_w.A)["chase"] == _w.BId.ToString(CultureInfo.InvariantCulture)), _w.Dump());

        _w.Server.Send("spectate " + _w.AId + " off");
        foreach (var p in _w.All.Skip(1))
            Assert.True(Eventually(() =>
            {
                var a = Of(p, _w.AId);
                return !a.Is("spectating") && !a.Is("ghost") && a["body"] == "shown" && !a.Is("trigger") && a["orb"] == "none";
            }), _w.Dump());
        own = ExtrasWorld.Own(_w.A);
        Assert.True(own.Is("interaction"));
        Assert.True(own.Is("push"));
        Assert.True(own.Is("combat"));
        Assert.Equal("-", own["chase"]);
        _w.A.Send("feed none");
    }

    [Fact]
    public void Voice_reaches_the_others_only_with_a_transport_and_a_flooding_speaker_is_cut_at_his_budget()
    {
        // No transport: nothing is sent, nothing is heard.
        var before = Of(_w.B, _w.CId).Int("heard");
        Assert.Equal("False", ExtrasWorld.Own(_w.C)["sending"]);
        foreach (var p in new[] { _w.A, _w.B, _w.C }) p.Send("voice on");
        foreach (var p in new[] { _w.A, _w.B, _w.C }) Assert.True(p.WaitForLine("PEER voice on", Wait), _w.Dump());
        // C speaks; the others, standing near the spawn, hear him.
        Assert.True(Eventually(() => Of(_w.A, _w.CId).Int("heard") > 20 && Of(_w.B, _w.CId).Int("heard") > before + 20), _w.Dump());
        Assert.True(Of(_w.Server, _w.CId).Int("relayed") > 0);
        Assert.Equal(0, Of(_w.Server, _w.CId).Int("dropped"));

        // A floods at far more than 16 KiB a second: the server drops what exceeds the budget.
        _w.A.Send("voice bytes 4000");
        Assert.True(Eventually(() => Of(_w.Server, _w.AId).Int("dropped") > 50), _w.Dump());
        int relayed = Of(_w.Server, _w.AId).Int("relayed");
        int dropped = Of(_w.Server, _w.AId).Int("dropped");
        Assert.True(dropped > relayed / 2, $"relayed {relayed}, dropped {dropped}");
        foreach (var p in new[] { _w.A, _w.B, _w.C }) p.Send("voice off");
    }
}
