using System.Collections.Concurrent;
using System.Diagnostics;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Net;
using Zelvaran.Networking;
using Zelvaran.Scenes;

namespace Zelvaran.TestPeer;

/// <summary>A headless game process that end-to-end tests drive: it boots the game as the real program does,
/// then hosts or joins through the session service (or runs as the dedicated server), prints what it sees as
/// "PEER …" lines and obeys commands read from its standard input ("stop", "quit", "connect &lt;address&gt;",
/// "say &lt;text&gt;" for a chat line, the avatar commands of <see cref="AvatarCommands"/>, the world commands of
/// <see cref="WorldCommands"/>, the activity commands of <see cref="ActivityCommands"/>, the prop and seat
/// commands of <see cref="PropCommands"/>, the cinema commands of <see cref="CinemaCommands"/>, the pack commands of
/// <see cref="PackCommands"/>, the views and room fixture commands of <see cref="ViewsCommands"/>, the fight commands of
/// <see cref="CombatCommands"/>, the menu report of <see cref="MenuCommands"/>, the attacker's of
/// <see cref="HostileCommands"/>, the touch-screen commands of <see cref="TouchCommands"/>, the emote,
/// spectator, voice and name-tag commands of <see cref="ExtrasCommands"/> and the seat, shove and carry commands
/// of <see cref="SeatAndShoveCommands"/>, the quiz studio's of <see cref="QuizCommands"/> and the shaman investigation's of <see cref="ShamanCommands"/> and the delivery's of <see cref="DeliveryCommands"/>).</summary>
public static class PeerHost
{
    public static int Run(string[] args)
    {
        string? join = null;
        // Joining through the menu's own join remembers the session, as a player's join does.
        string? menuJoin = null;
        int menuFrames = 0;
        bool host = false;
        bool dedicated = false;
        int port = 0;
        string? name = null;
        string data = Path.Combine(Path.GetTempPath(), "zvr-peer-" + Environment.ProcessId);
        // The play driver's options go to the game as they stand, each with the word behind it when that is no
        // option: a peer given them runs the driver instead of starting a session itself.
        var autotest = new List<string>();
        bool noReconnect = false;
        bool fixtures = false;
        bool deliveryHub = false;
        var gameOptions = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i].StartsWith("-autotest", StringComparison.OrdinalIgnoreCase))
            {
                autotest.Add(args[i]);
                if (i + 1 < args.Length && !args[i + 1].StartsWith('-')) autotest.Add(args[++i]);
                continue;
            }
            switch (args[i])
            {
                // A client whose lost host sends it back to the main menu, as before the reconnect handler.
                case "--no-reconnect": noReconnect = true; break;
                case AutoTestFixtures.Flag: fixtures = true; break;
                case DeliveryHubFixture.Flag: deliveryHub = true; break;
                case "--join" when i + 1 < args.Length: join = args[++i]; break;
                case "--menu-join" when i + 1 < args.Length: menuJoin = args[++i]; break;
                case "--host": host = true; break;
                // The dedicated server's own start-up, as the game runs it with its dedicated-server options
                // ("--port" is its "-zvr-port", and a host's port; a client is given its server's port with the
                // address).
                case "--dedicated": dedicated = true; break;
                case "--port" when i + 1 < args.Length && int.TryParse(args[i + 1], out int p) && p is > 0 and < 65536:
                    port = p;
                    i++;
                    break;
                case "--name" when i + 1 < args.Length: name = args[++i]; break;
                case "--data" when i + 1 < args.Length: data = args[++i]; break;
                // The game's own options with their values (a dedicated server's join deadline and cool-down, a
                // client's reconnect delay) go to the game as they stand.
                case var option when option.StartsWith("-zvr-", StringComparison.Ordinal) && i + 1 < args.Length:
                    gameOptions.Add(option);
                    gameOptions.Add(args[++i]);
                    break;
                default:
                    Console.Error.WriteLine("unknown argument: " + args[i]);
                    return 2;
            }
        }

        var commandLine = new List<string> { "peer", Application.BatchModeFlag, Application.DataFolderFlag, data };
        if (dedicated)
        {
            commandLine.Add(DedicatedServer.DedicatedFlag);
            if (port > 0)
            {
                commandLine.Add(DedicatedServer.PortFlag);
                commandLine.Add(port.ToString(System.Globalization.CultureInfo.InvariantCulture));
            }
        }
        // A batch-mode host listens on the one batch port; a test's host listens where the test says instead.
        else if (host && port > 0) NetworkSessionService.ListenPortForTests = (ushort)port;
        bool driver = autotest.Count > 0;
        if (driver)
        {
            commandLine.AddRange(autotest);
            if (port > 0)
            {
                commandLine.Add(DedicatedServer.PortFlag);
                commandLine.Add(port.ToString(System.Globalization.CultureInfo.InvariantCulture));
            }
        }
        commandLine.AddRange(gameOptions);
        Application.SetCommandLine(commandLine.ToArray());
        Log.OpenPlayerLog(Application.DataPath);
        EngineLoop.Initialize(new HeadlessBackend());
        GameScenes.RegisterAll();
        if (fixtures) AutoTestFixtures.Register();
        if (deliveryHub) DeliveryHubFixture.Register();
        EngineLoop.Boot(GameStartup.Hooks, SceneNames.Bootstrap);

        var commands = new ConcurrentQueue<string>();
        var reader = new Thread(() =>
        {
            string? line;
            while ((line = Console.In.ReadLine()) != null) commands.Enqueue(line.Trim());
            commands.Enqueue("quit");
        }) { IsBackground = true };
        reader.Start();

        bool started = false;
        bool worldRequested = false;
        string lastState = string.Empty;
        ITextChat? chat = null;
        var avatar = new AvatarCommands();
        var hostile = new HostileCommands();
        var world = new WorldCommands();
        var props = new PropCommands();
        var packs = new PackCommands();
        var touch = new TouchCommands();
        var extras = new ExtrasCommands();
        var clock = Stopwatch.StartNew();
        double last = 0;
        while (!Application.QuitRequested)
        {
            double now = clock.Elapsed.TotalSeconds;
            EngineLoop.Step((float)(now - last));
            last = now;

            ServiceLocator.TryGet<INetworkService>(out var net);
            var menu = menuJoin != null ? GameObject.FindFirst<Zelvaran.UI.MainMenuView>() : null;
            if (menu == null) menuFrames = 0;
            else menuFrames++;
            // The menu takes its first frame to start; a menu join waits until it has.
            bool ready = !dedicated && net != null && (menuJoin == null || (menu != null && menuFrames > 2));
            if (noReconnect && ServiceLocator.TryGet<IGameReconnectHandler>(out _)) ServiceLocator.Unregister<IGameReconnectHandler>();
            if (!started && ready && !driver)
            {
                started = true;
                net!.Disconnected += reason => Console.WriteLine("PEER disconnected=" + reason);
                bool ok;
                if (menu != null)
                {
                    if (name != null) menu.PlayerName = name;
                    menu.Address = menuJoin!;
                    menu.Join();
                    ok = menu.IsBusy;
                }
                else
                {
                    if (name != null) PlayerNameStore.Save(name);
                    ok = host ? net.StartHost() : join != null && net.StartClient(join);
                }
                Console.WriteLine("PEER start=" + (ok ? "ok" : "refused"));
            }
            if (host && net is { IsServer: true } && !worldRequested)
            {
                worldRequested = true;
                net.LoadGlobalScene(SceneNames.WorldNew);
            }

            // Every chat line this peer receives, as "PEER chat Kind|Name|Text".
            ServiceLocator.TryGet<ITextChat>(out var currentChat);
            if (!ReferenceEquals(currentChat, chat))
            {
                if (chat != null) chat.Received -= PrintChatLine;
                chat = currentChat;
                if (chat != null) chat.Received += PrintChatLine;
            }

            string state = Describe(net);
            if (state != lastState)
            {
                lastState = state;
                Console.WriteLine(state);
            }

            while (commands.TryDequeue(out var cmd))
            {
                if (cmd == "stop") net?.Stop();
                else if (cmd == "quit") Application.Quit(0);
                else if (cmd.StartsWith("say ", StringComparison.Ordinal)) chat?.Send(cmd[4..]);
                // A peer started without an address joins when the test says so (a player who comes later).
                else if (cmd.StartsWith("connect ", StringComparison.Ordinal) && net != null)
                    Console.WriteLine("PEER connect=" + (net.StartClient(cmd[8..].Trim()) ? "ok" : "refused"));
                else if (!avatar.Handle(cmd, now) && !world.Handle(cmd) && !ActivityCommands.Handle(cmd) && !props.Handle(cmd)
                         && !CinemaCommands.Handle(cmd) && !packs.Handle(cmd) && !ViewsCommands.Handle(cmd)
                         && !CombatCommands.Handle(cmd) && !MenuCommands.Handle(cmd)
                         && !hostile.Handle(cmd, now) && !touch.Handle(cmd) && !extras.Handle(cmd)
                         && !SeatAndShoveCommands.Handle(cmd) && !LogCommands.Handle(cmd) && !SquatCommands.Handle(cmd) && !CrowdCommands.Handle(cmd)
                         && !FishCommands.Handle(cmd) && !FootballCommands.Handle(cmd)
                         && !KhoomeiCommands.Handle(cmd) && !NaadymCommands.Handle(cmd)
                         && !QuizCommands.Handle(cmd, now) && !QuizMediaCommands.Handle(cmd) && !CarCommands.Handle(cmd)
                         && !ShamanCommands.Handle(cmd) && !ShamanScreenCommands.Handle(cmd) && !SpectralCommands.Handle(cmd) && !VenueCommands.Handle(cmd)
                         && !HorrorCommands.Handle(cmd) && !DeliveryCommands.Handle(cmd))
                    Console.WriteLine("PEER unknown command: " + cmd);
            }
            avatar.Tick(clock.Elapsed.TotalSeconds);
            ActivityCommands.Tick();
            ViewsCommands.Tick();
            LogCommands.Tick();
            SquatCommands.Tick();
            CrowdCommands.Tick();
            FishCommands.Tick();
            FootballCommands.Tick();
            KhoomeiCommands.Tick();
            ShamanCommands.Tick();
            SpectralCommands.Tick();
            HorrorCommands.Tick();
            hostile.Tick(clock.Elapsed.TotalSeconds);
            packs.Tick(clock.Elapsed.TotalSeconds);
            QuizCommands.Tick(clock.Elapsed.TotalSeconds);
            Thread.Sleep(10);
        }
        EngineLoop.Shutdown();
        Log.ClosePlayerLog();
        return Application.ExitCode;
    }

    private static void PrintChatLine(ChatLine line) =>
        Console.WriteLine("PEER chat " + line.Kind + "|" + line.Name + "|" + line.Text);

    /// <summary>"connected=" says False while this peer's client is not connected, Joining while it is but the
    /// world the server keeps for it has not all arrived, and True once it has: only then does a request of the
    /// client reach the town's objects (one sent sooner is dropped on the client).</summary>
    private static string Describe(INetworkService? net)
    {
        string players = ServiceLocator.TryGet<PlayerSession>(out var session)
            ? string.Join("|", session.Players.Select(p => p.ClientId + ":" + p.Name + (p.IsLocal ? "*" : "")))
            : string.Empty;
        bool connected = net?.IsClientConnected ?? false;
        return "PEER mode=" + (net?.Mode.ToString() ?? "none") +
               " connected=" + (!connected ? "False" : InWorld() ? "True" : "Joining") +
               " scene=" + SceneManager.ActiveScene.Name +
               " players=" + players +
               (GameObject.FindFirst<Zelvaran.UI.MainMenuView>() is { } menu ? " status=" + menu.Status : string.Empty);
    }

    /// <summary>The client's own player is here. When a client has loaded the world, the server sends it everything
    /// spawned there and then, in the same frame and on the same ordered channel, the player it makes for that
    /// client: the player's arrival means that everything sent before it has been applied. A new world scene takes
    /// the player away with the old one until the server sends the next.</summary>
    private static bool InWorld() =>
        NetworkManager.Instance?.Client.Connection?.FirstObject is { IsClientInitialized: true };
}
