/*
 * Times the way from the menu's Play solo to the local avatar, one child process per round. Run
 * starts the children through RunChild, which reads back a single prefixed line of key=value
 * pairs, and then prints medians. In the child, Once boots the game, hooks the town's scene
 * builder, the scene-loaded event and two probe modules, and presses Play solo. These all write
 * into one Marks object, whose clock gives every time a common origin. Once then turns the marks
 * into phases by subtraction, so the hooks must be in place before the boot.
 */
using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Physics3D;
using Zelvaran.Engine.Rendering;
using Zelvaran.Scenes;
using Zelvaran.UI;
using Zelvaran.World.Town;

namespace Zelvaran.Bench;

/// <summary>"Play solo" from the main menu to the player's own avatar in the town, as a player meets it
/// ("solo-start [rounds]"): each round is a fresh process (the code's first compilation is part of what a player
/// waits for) that opens a 1280×720 window as the game does, boots to the menu, presses Play solo through the menu
/// view and steps real frames until the local avatar has its client id. The parent prints each phase's median and
/// its share of the whole, with the counts of what the town woke.</summary>
public static class SoloStart
{
    /// <summary>
    /// Marks the one line of the child's output that RunChild parses; other console output is
    /// passed over.
    /// </summary>
    private const string Prefix = "SOLO ";

    /// <summary>The phases in the order they happen; the child reports each in milliseconds.</summary>
    private static readonly string[] Phases =
    {
        "host", "builders", "awake", "draw+unload", "frame1.rest", "f2.start", "f2.fixed", "f2.physics", "f2.update",
        "f2.late", "f2.render", "later", "total",
    };

    public static int Run(string[] args)
    {
        // args[0] is the command's own name. A missing, unreadable, zero or negative count falls
        // back to 5, so there is at least one round and Median gets a non-empty set.
        int rounds = args.Length >= 2 && int.TryParse(args[1], out int r) && r > 0 ? r : 5;
        // "ab": rounds alternate between a menu that makes nothing ahead and the game's menu, which makes the town's
        // geometry ahead while it shows (TownPrebuild), in one run.
        bool alternate = args.Length >= 3 && args[2] == "ab";
        var runs = new Dictionary<bool, List<Dictionary<string, double>>> { [true] = new(), [false] = new() };
        string counts = string.Empty;
        // With "ab", 5 rounds mean 10 children: even i runs the bare menu, odd i the game's own.
        // Interleaving them spreads slow drift of the machine over both sets.
        for (int i = 0; i < rounds * (alternate ? 2 : 1); i++)
        {
            bool ahead = !alternate || i % 2 == 1;
            var (values, line) = RunChild(ahead);
            if (values == null)
            {
                Console.WriteLine("round " + (i + 1) + " failed: " + line);
                return 1;
            }
            runs[ahead].Add(values);
            // Overwritten each round, so the summary at the end shows the counts of the last round
            // only.
            counts = line;
            Console.WriteLine($"round {i + 1}{(alternate ? ahead ? " (made ahead)" : " (not ahead)" : "")}: {values["total"]:0} ms to the avatar in {values["frames"]:0} frames ({line})");
        }
        foreach (bool ahead in alternate ? new[] { false, true } : new[] { true })
        {
            var set = runs[ahead];
            double total = Median(set.Select(v => v["total"]));
            Console.WriteLine($"Play solo to the avatar{(alternate ? ahead ? ", geometry made ahead" : ", nothing made ahead" : "")}: median {total:0} ms (best {set.Min(v => v["total"]):0}, worst {set.Max(v => v["total"]):0}) over {set.Count} fresh processes");
            foreach (var phase in Phases)
            {
                if (phase == "total") continue;
                // The lookup throws on a missing key, so each name in Phases must be one that Once
                // writes. Each phase gets its own median, possibly from different rounds, so the
                // shares need not add up to 1.
                double m = Median(set.Select(v => v[phase]));
                Console.WriteLine($"  {phase,-12} {m,7:0} ms  {m / total,5:0.000} of the whole");
            }
        }
        // Below 1 means making ahead is faster: medians of 800 ms and 1000 ms print 0.80.
        if (alternate)
            Console.WriteLine($"  ratio made ahead / not: {Median(runs[true].Select(v => v["total"])) / Median(runs[false].Select(v => v["total"])):0.00}");
        Console.WriteLine("  counts: " + counts);
        return 0;
    }

    private static (Dictionary<string, double>? Values, string Line) RunChild(bool ahead)
    {
        // A new folder per child keeps saved data of one round from reaching the next; the finally
        // block removes it.
        string data = Path.Combine(Path.GetTempPath(), "zvr-solo-start-" + Guid.NewGuid().ToString("N"));
        var info = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, RedirectStandardError = true };
        // Under the dotnet host the process path is dotnet itself, so the entry assembly has to
        // come first among the arguments.
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet")
            info.ArgumentList.Add(Assembly.GetEntryAssembly()!.Location);
        info.ArgumentList.Add("solo-start-once");
        if (!ahead) info.ArgumentList.Add(Bare);
        info.Environment[Application.DataFolderVariable] = data;
        try
        {
            using var child = Process.Start(info)!;
            // Standard error is drained in the background while standard output is read. Otherwise
            // a child that filled the error pipe would block, and the parent would wait for output
            // that never comes.
            var stderr = child.StandardError.ReadToEndAsync();
            string output = child.StandardOutput.ReadToEnd();
            if (!child.WaitForExit(180_000)) child.Kill(entireProcessTree: true);
            string? line = output.Split('\n').FirstOrDefault(l => l.StartsWith(Prefix, StringComparison.Ordinal));
            // Without a result line the round counts as failed, and both streams are handed back
            // as the explanation.
            if (line == null) return (null, output + stderr.Result);
            var values = new Dictionary<string, double>();
            string counts = string.Empty;
            foreach (var pair in line[Prefix.Length..].Trim().Split(' '))
            {
                int eq = pair.IndexOf('=');
                if (eq < 0) continue;
                string key = pair[..eq];
                // Keys that start with "n." are counts for display, even when numeric, and lose
                // that prefix: "n.bodies=12" becomes "bodies=12". The other numeric pairs become
                // values. The invariant culture matches how Once writes them.
                if (double.TryParse(pair[(eq + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out double v) && !key.StartsWith("n.", StringComparison.Ordinal))
                    values[key] = v;
                else counts += pair[2..] + " ";
            }
            return (values, counts.Trim());
        }
        finally
        {
            try
            {
                if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    private const string Bare = "bare";
    private const int AllocFrames = 300;

    /// <summary>One round, in this process: prints one line of phases and counts.</summary>
    public static int Once(string[] args)
    {
        Log.WriteToConsole = false;
        var marks = new Marks();
        SoloWindow? solo = null;
        try
        {
            solo = SoloWindow.Boot("Zelvaran solo start", beforeBoot: () =>
            {
                // The game's menu makes the town's geometry ahead while it shows; the other round's menu makes nothing ahead.
                if (args.Contains(Bare)) SceneRegistry.Register(SceneNames.MainMenu, MainMenuScene.BuildMenu);
                // Replaces the builder that GameScenes.RegisterAll set, which works because
                // SoloWindow.Boot calls beforeBoot after that registration. The wrapper still runs
                // the real builder, with a mark on each side.
                SceneRegistry.Register(SceneNames.WorldNew, scene =>
                {
                    marks.BuildStart = marks.Now;
                    WorldNewScene.Build(scene);
                    marks.BuildEnd = marks.Now;
                });
                SceneManager.SceneLoaded += (scene, _) =>
                {
                    if (scene.Name == SceneNames.WorldNew) marks.Loaded = marks.Now;
                };
                EngineLoop.AddModule(new Probe(int.MinValue, marks, first: true));
                EngineLoop.AddModule(new Probe(int.MaxValue, marks, first: false));
            });
            var window = solo.Window;
            void Frame() => solo.Frame();
            var menu = solo.WaitForMenu();
            double menuShown = marks.Now;
            // These frames run without BeginFrame, so Current is null and the probes record
            // nothing for them.
            solo.Frames(30); // the menu's own first frames

            marks.Frames.Clear();
            double start = marks.Now;
            // Read before the press, so the count tells whether the geometry was ready when the
            // player asked for the town.
            bool ready = TownPrebuild.IsReady;
            solo.PlaySolo(menu, marks.BeginFrame, marks.EndFrame);
            // PlaySolo calls Host before its first marked frame, so that frame's start is where
            // hosting ended. With no frame at all, the current time serves instead.
            double hosted = marks.Frames.Count > 0 ? marks.Frames[0].Start : marks.Now;
            // Taken before the optional measurements below; their frames are neither timed into
            // the total nor added to marks.Frames.
            double end = marks.Now;
            // "alloc": what a frame of the town allocates with the avatar, its HUD and the chat, and of which types
            // (the runtime's allocation samples, one each 100 KB or so).
            if (args.Contains("alloc"))
            {
                for (int i = 0; i < 120; i++) Frame();
                using var ticks = new AllocTicks();
                // This counter covers the calling thread only, while the samples by type come from
                // the whole process, so the two need not agree.
                long t0 = GC.GetAllocatedBytesForCurrentThread();
                for (int i = 0; i < AllocFrames; i++) Frame();
                long total = GC.GetAllocatedBytesForCurrentThread() - t0;
                Console.WriteLine($"ALLOC {total / AllocFrames} B a frame on the main thread over {AllocFrames} frames");
                // Samples can arrive from other threads while the list is sorted, hence the same
                // lock as in OnEventWritten.
                lock (ticks.ByType)
                    foreach (var (k, n) in ticks.ByType.OrderByDescending(x => x.Value).Take(15))
                        Console.WriteLine($"ALLOC   {n / AllocFrames,8} B a frame  {k}");
            }
            // "rss": the process's resident memory and the managed heap once the town has drawn a while.
            if (args.Contains("rss"))
            {
                for (int i = 0; i < 300; i++) Frame();
                // The second collection frees objects that the first one only handed to their
                // finalizers.
                GC.Collect();
                GC.WaitForPendingFinalizers();
                GC.Collect();
                // This path exists on Linux; where it is missing the read throws, and the catch
                // below ends the round with code 1.
                string status = File.ReadAllText("/proc/self/status");
                // Takes the number after the key: "VmRSS: 204800 kB" gives 204800, printed as
                // 200.0 MB. A key that is not in the file gives 0.
                long Kb(string key)
                {
                    foreach (var l in status.Split('\n'))
                        if (l.StartsWith(key, StringComparison.Ordinal))
                            return long.Parse(l[key.Length..].Trim().Split(' ')[0], CultureInfo.InvariantCulture);
                    return 0;
                }
                var info = GC.GetGCMemoryInfo();
                Console.WriteLine($"RSS {Kb("VmRSS:") / 1024.0:0.0} MB (anonymous {Kb("RssAnon:") / 1024.0:0.0}, files {Kb("RssFile:") / 1024.0:0.0}), " +
                                  $"managed heap {info.HeapSizeBytes / 1048576.0:0.0} MB, committed {info.TotalCommittedBytes / 1048576.0:0.0} MB");
            }
            // "shot=<file.png>": the town a few seconds after the avatar came, to compare by eye.
            string? shot = args.FirstOrDefault(a => a.StartsWith("shot=", StringComparison.Ordinal))?[5..];
            if (shot != null)
            {
                for (int i = 0; i < 120; i++) Frame();
                window.RequestCapture(shot);
                for (int i = 0; i < 3; i++) Frame();
            }

            // The frame that loaded the town, and the first frame in it, by part.
            int loadFrame = marks.Frames.FindIndex(f => f.Loaded > 0);
            // Only the frame during which the town finished loading has Loaded set. Marked frames
            // before it count toward the total but toward no phase.
            if (loadFrame < 0) throw new InvalidOperationException("the town did not load");
            var f1 = marks.Frames[loadFrame];
            var v = new Dictionary<string, double>
            {
                ["host"] = hosted - start,
                ["builders"] = marks.BuildEnd - marks.BuildStart,
                ["awake"] = marks.Loaded - marks.BuildEnd,
            };
            // Single loads destroy the menu first: the time from the frame's draw to the builders' start.
            v["draw+unload"] = marks.BuildStart - f1.Drawn;
            // The loading frame without the stretch already split into unload, builders and awake.
            // A frame from 100 to 900, drawn at 140 and loaded at 850, leaves 800 - 710 = 90 ms.
            v["frame1.rest"] = f1.End - f1.Start - (marks.Loaded - f1.Drawn);
            if (loadFrame + 1 < marks.Frames.Count)
            {
                var f2 = marks.Frames[loadFrame + 1];
                v["f2.start"] = f2.StartsDone - f2.Start;
                v["f2.fixed"] = f2.FixedComponents;
                v["f2.physics"] = f2.FixedModules;
                // FixedEnd is the end of the last fixed step, or the end of the starts when the
                // frame had none, so this difference holds in both cases.
                v["f2.update"] = f2.UpdateDone - f2.FixedEnd;
                v["f2.late"] = f2.LateDone - f2.UpdateDone;
                v["f2.render"] = f2.End - f2.LateDone;
                v["later"] = end - f2.End;
            }
            else
            {
                // The avatar came in the loading frame itself, so there is no second frame; the
                // zeros keep the keys that Run looks up.
                foreach (var k in new[] { "f2.start", "f2.fixed", "f2.physics", "f2.update", "f2.late", "f2.render" }) v[k] = 0;
                v["later"] = end - f1.End;
            }
            v["total"] = end - start;
            v["frames"] = marks.Frames.Count;
            var line = new System.Text.StringBuilder(Prefix);
            // A space separates pairs and '=' splits them, so a key must contain neither.
            foreach (var (k, x) in v) line.Append(k).Append('=').Append(x.ToString("0.0", CultureInfo.InvariantCulture)).Append(' ');
            var meshes = GameObject.FindAll<MeshCollider>();
            line.Append("n.mesh-colliders=").Append(meshes.Length).Append(' ');
            line.Append("n.mesh-triangles=").Append(meshes.Sum(m => m.TriangleCount)).Append(' ');
            line.Append("n.box-colliders=").Append(GameObject.FindAll<BoxCollider>().Length).Append(' ');
            line.Append("n.bodies=").Append(GameObject.FindAll<Rigidbody>().Length).Append(' ');
            line.Append("n.batches=").Append(GameObject.FindAll<StaticBatch>().Length).Append(' ');
            line.Append("n.menu-ms=").Append((start - menuShown).ToString("0", CultureInfo.InvariantCulture)).Append(' ');
            line.Append("n.made-ahead-by-then=").Append(ready ? "yes" : "no");
            Console.WriteLine(line.ToString());
            return 0;
        }
        catch (Exception ex)
        {
            // This message lacks the prefix, so the parent finds no result line and reports the
            // round as failed with this text.
            Console.WriteLine("solo start failed: " + ex.Message);
            return 1;
        }
        finally
        {
            solo?.Dispose();
        }
    }

    private static double Median(IEnumerable<double> values)
    {
        var s = values.OrderBy(v => v).ToList();
        // For an even count this takes the upper of the two middle values: 1, 2, 3, 4 gives 3. An
        // empty sequence throws.
        return s[s.Count / 2];
    }

    /// <summary>When each part of each frame ended, in milliseconds since the round began.</summary>
    private sealed class Marks
    {
        private readonly Stopwatch _clock = Stopwatch.StartNew();
        public double Now => _clock.Elapsed.TotalMilliseconds;
        public double BuildStart, BuildEnd, Loaded;
        public readonly List<FrameMarks> Frames = new();
        /// <summary>
        /// Null outside a measured frame, which is how the probes and EndFrame know to do nothing.
        /// </summary>
        public FrameMarks? Current;

        public void BeginFrame()
        {
            Current = new FrameMarks { Start = Now };
            Frames.Add(Current);
        }

        public void EndFrame()
        {
            if (Current == null) return;
            Current.End = Now;
            // Gives the load to the frame it happened in: with Loaded at 500, a frame begun at 450
            // takes it, and the next one, begun at 520, does not.
            if (Loaded >= Current.Start) Current.Loaded = Loaded;
            if (Current.Drawn == 0) Current.Drawn = Current.LateDone;
            Current = null;
        }
    }

    private sealed class FrameMarks
    {
        public double Start, StartsDone, FixedModulesStart, FixedEnd, UpdateDone, LateDone, Drawn, End, Loaded;
        /// <summary>
        /// Sums over the fixed steps of one frame, since a frame may run several or none.
        /// </summary>
        public double FixedComponents, FixedModules;
    }

    /// <summary>Two modules, first and last of the loop, that mark the boundaries of the frame's parts.</summary>
    private sealed class Probe : EngineModule
    {
        private readonly Marks _marks;
        private readonly bool _first;

        public Probe(int order, Marks marks, bool first)
        {
            Order = order;
            _marks = marks;
            _first = first;
        }

        public override int Order { get; }

        /// <summary>
        /// Only the last probe marks here, after the other modules' FrameStart. FixedEnd starts at
        /// the same moment, as the base from which the first fixed step is measured.
        /// </summary>
        public override void FrameStart()
        {
            var f = _marks.Current;
            if (f == null || _first) return;
            f.StartsDone = _marks.Now;
            f.FixedEnd = f.StartsDone;
        }

        /// <summary>
        /// The first probe closes the components' time and the last closes the modules'. With
        /// starts done at 10 and the probes hit at 13, 18, 20 and 24, components get 3 + 2 = 5 and
        /// modules 5 + 4 = 9.
        /// </summary>
        public override void FixedStep(float fixedDeltaTime)
        {
            var f = _marks.Current;
            if (f == null) return;
            double now = _marks.Now;
            if (_first)
            {
                f.FixedComponents += now - f.FixedEnd;
                f.FixedModulesStart = now;
            }
            else
            {
                f.FixedModules += now - f.FixedModulesStart;
                f.FixedEnd = now;
            }
        }

        public override void AfterUpdate()
        {
            var f = _marks.Current;
            if (f != null && !_first) f.UpdateDone = _marks.Now;
        }

        public override void FrameEnd()
        {
            var f = _marks.Current;
            if (f != null && !_first) f.LateDone = _marks.Now;
        }
    }

    /// <summary>The runtime's allocation samples by type while it lives.</summary>
    private sealed class AllocTicks : System.Diagnostics.Tracing.EventListener
    {
        /// <summary>
        /// Also the lock object. Field initializers run before the base constructor, so the
        /// dictionary exists even if the listener is called back during construction.
        /// </summary>
        public readonly Dictionary<string, long> ByType = new();
        protected override void OnEventSourceCreated(System.Diagnostics.Tracing.EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime")
                EnableEvents(source, System.Diagnostics.Tracing.EventLevel.Verbose, (System.Diagnostics.Tracing.EventKeywords)0x1);
        }
        protected override void OnEventWritten(System.Diagnostics.Tracing.EventWrittenEventArgs e)
        {
            if (e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload == null) return;
            // Fields are looked up by name, so their position in the payload does not matter. An
            // event without a type name is dropped; one without an amount counts as 100,000 bytes.
            int ti = e.PayloadNames!.IndexOf("TypeName"), ai = e.PayloadNames.IndexOf("AllocationAmount64");
            if (ti < 0) return;
            string t = e.Payload[ti]?.ToString() ?? "?";
            long a = ai >= 0 ? Convert.ToInt64(e.Payload[ai]) : 100_000;
            lock (ByType) ByType[t] = ByType.GetValueOrDefault(t) + a;
        }
    }
}
