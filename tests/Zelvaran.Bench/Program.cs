using BenchmarkDotNet.Running;
using Zelvaran.Bench;

// "demo-screenshot <file.png>" and "demo-fps [frames]" run the rendering demo directly (under Xvfb);
// "video-realtime [seconds] [window]" plays films at 720p, 1080p and 2160p against real time (in a window: under Xvfb); "cinema-bytes [seconds]"
// counts the cinema screen's bytes per client; anything else goes to the benchmark switcher.
if (args.Length >= 2 && args[0] == "demo-screenshot") return RenderDemoScene.Screenshot(args[1]);
if (args.Length >= 1 && args[0] == "demo-fps")
    return RenderDemoScene.MeasureFps(args.Length >= 2 && int.TryParse(args[1], out int n) && n > 0 ? n : 600);

// "mirror-frames [frames]" draws the dark horror location with the hand mirror held and not held (under Xvfb).
if (args.Length >= 1 && args[0] == "mirror-frames")
    return ShamanMirrorFrames.Measure(args.Length >= 2 && int.TryParse(args[1], out int mf) && mf > 0 ? mf : 300);
if (args.Length >= 1 && args[0] == "life-fps")
    return WorldLifeFrames.Measure(args.Length >= 2 && int.TryParse(args[1], out int f) && f > 0 ? f : 60);
// "town-fps [frames] [rounds] [--presets] [--shots dir]" times a player's frame in the town: own avatar, HUD, chat, a joined peer.
if (args.Length >= 1 && args[0] == "town-fps")
    return TownFrames.Measure(args);
if (args.Length >= 2 && args[0] == "town-shots") return TownFrames.Shots(args[1]);
// "town-presets [frames] [rounds] [--no-msaa] [--shots dir]" times the square at each quality preset.
if (args.Length >= 1 && args[0] == "town-presets") return TownPresetFrames.Measure(args);
if (args.Length >= 1 && args[0] == "town-server")
    return TownServerFrames.Measure(args.Length >= 2 && int.TryParse(args[1], out int ts) && ts > 0 ? ts : 5);
// "real-server [seconds] [rounds] [--before <Zelvaran.App.dll>] [--counts 0,8,…]" times the real dedicated server process.
if (args.Length >= 1 && args[0] == "real-server") return RealServerBench.Run(args);
// "solo-start [rounds] [ab]" times Play solo from the menu to the avatar in fresh windowed processes (under Xvfb);
// "solo-start-once [bare] [alloc] [shot=<file.png>]" is one such process (bare: a menu that makes nothing ahead), and can also count what a frame of the
// town allocates or leave a screenshot.
if (args.Length >= 1 && args[0] == "solo-start") return SoloStart.Run(args);
if (args.Length >= 1 && args[0] == "solo-start-once") return SoloStart.Once(args);
if (args.Length >= 1 && args[0] == "town-build")
    return TownBuildCost.Measure(args.Length >= 2 && int.TryParse(args[1], out int tb) && tb > 0 ? tb : 5);
if (args.Length >= 1 && args[0] == "sync-ab")
    return PlayerSyncAlternating.Measure(args.Length >= 2 && int.TryParse(args[1], out int sr) && sr > 0 ? sr : 15);
if (args.Length >= 1 && args[0] == "video-realtime")
    return VideoRealtime.Run(args.Length >= 2 && int.TryParse(args[1], out int s) && s > 0 ? s : 20,
        window: args.Contains("window"));
if (args.Length >= 1 && args[0] == "quiz-studio") return QuizStudioBytes.Run();
// "quiz-media-bytes" counts what a 2 MB question file costs in the server's chunk calls against its size.
if (args.Length >= 1 && args[0] == "quiz-media-bytes") return QuizMediaBytes.Run();
// "stadium-bytes [seconds]" counts the stadium music's bytes per client, idle and playing, and the light show's changes.
if (args.Length >= 1 && args[0] == "stadium-bytes")
    return StadiumMusicBytes.Run(args.Length >= 2 && int.TryParse(args[1], out int sb) && sb > 0 ? sb : 5);
if (args.Length >= 1 && args[0] == "cinema-bytes")
    return CinemaScreenBytes.Run(args.Length >= 2 && int.TryParse(args[1], out int b) && b > 0 ? b : 10);
// "carry-bytes [seconds]" counts what a carrier of a shared prop sends against its poses' payload.
if (args.Length >= 1 && args[0] == "carry-bytes")
    return CarryPoseBytes.Run(args.Length >= 2 && int.TryParse(args[1], out int cb) && cb > 0 ? cb : 5);
// "crowd-bytes" prints the street crowd's snapshot size and bytes per client per second.
if (args.Length >= 1 && args[0] == "crowd-bytes")
    return Zelvaran.Bench.CrowdServerBench.Bytes();
// "car-bytes [seconds]" counts a car's bytes per client, parked and driven, against none.
if (args.Length >= 1 && args[0] == "car-bytes")
    return CarBytes.Run(args.Length >= 2 && int.TryParse(args[1], out int carb) && carb > 0 ? carb : 5);
// "ball-bytes [seconds]" counts the football's bytes per client, at rest and in play, against none.
if (args.Length >= 1 && args[0] == "ball-bytes")
    return BallBytes.Run(args.Length >= 2 && int.TryParse(args[1], out int bb) && bb > 0 ? bb : 5);
// "khoomei-hud [frames]" times the throat-singing HUD's frame with 64 notes against none and counts its allocations.
if (args.Length >= 1 && args[0] == "khoomei-hud")
    return KhoomeiHudFrames.Run(args.Length >= 2 && int.TryParse(args[1], out int kh) && kh is > 0 and <= 200 ? kh : 100);
// "shaman-bytes [seconds]" counts the shaman investigation's bytes per client: idle, a case running, per sound call.
if (args.Length >= 1 && args[0] == "shaman-bytes")
    return ShamanBytes.Run(args.Length >= 2 && int.TryParse(args[1], out int shb) && shb > 0 ? shb : 5);
// "horror-bytes [seconds]" counts a horror case's bytes per client in each phase of its spirit's threat.
if (args.Length >= 1 && args[0] == "horror-bytes")
    return HorrorBytes.Run(args.Length >= 2 && int.TryParse(args[1], out int hb) && hb > 0 ? hb : 5);
// "delivery-bytes [seconds]" counts the delivery van's bytes per client driven with its six secured crates and alone.
if (args.Length >= 1 && args[0] == "delivery-bytes")
    return DeliveryCrateBytes.Run(args.Length >= 2 && int.TryParse(args[1], out int db) && db > 0 ? db : 5);
// "quiz-bytes [seconds]" counts the quiz studio's bytes per client beside a plain activity runner's.
if (args.Length >= 1 && args[0] == "quiz-bytes")
    return QuizStudioTraffic.Run(args.Length >= 2 && int.TryParse(args[1], out int qb) && qb > 0 ? qb : 3);

// "film-transfer" runs the film transfer's halves: throughput, the rate limit as a ratio, bytes per chunk, busy frames.
if (args.Length >= 1 && args[0] == "film-transfer") return FilmTransferBench.Run();

// "autotest-phases [Zelvaran.App.dll]" runs the play driver's host and client pair and prints each phase's time.
if (args.Length >= 1 && args[0] == "autotest-phases") return AutoTestPhases.Run(args.Length >= 2 ? args[1] : null);

BenchmarkSwitcher.FromAssembly(typeof(FrameLoopBench).Assembly).Run(args);
return 0;
