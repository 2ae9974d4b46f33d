namespace Zelvaran.Engine;

/// <summary>The frame loop. Per frame: events and input, fixed steps accumulated from game time, starts,
/// updates, routines, late updates, drawing (windowed only), end-of-frame destruction, then scene loads.</summary>
public static class EngineLoop
{
    /// <summary>At most this many fixed steps run in one frame; the rest of the backlog is dropped.</summary>
    public const int MaxFixedStepsPerFrame = 8;

    private static readonly List<EngineModule> Modules = new();
    private static readonly Dictionary<EngineModule, FaultReport> ModuleFaults = new();
    // The modules as the frame walks them: a fresh array whenever one joins, so a module added during a phase
    // waits for the next phase and a steady frame copies nothing.
    private static EngineModule[] _running = Array.Empty<EngineModule>();
    private static double _fixedAccumulator;
    private static bool _quitNotified;

    public static IEngineBackend? Backend { get; private set; }
    public static bool IsRunning { get; private set; }
    public static bool IsHeadless => Backend?.IsHeadless ?? true;

    /// <summary>Makes the engine ready on the backend (headless when none is given).</summary>
    public static void Initialize(IEngineBackend? backend = null)
    {
        if (IsRunning) Shutdown();
        Backend = backend ?? new HeadlessBackend();
        IsRunning = true;
        _fixedAccumulator = 0;
        _quitNotified = false;
        // Input and the UI work on every host (headless too); their modules start with the loop.
        foreach (var start in LoopStarts.Value) start();
    }

    private static readonly Lazy<Action[]> LoopStarts = new(FindLoopStarts);

    private static Action[] FindLoopStarts() =>
        typeof(EngineLoop).Assembly.GetTypes()
            .SelectMany(t => t.GetMethods(System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.Public |
                                          System.Reflection.BindingFlags.NonPublic))
            .Select(m => (Method: m, Mark: (StartsWithLoopAttribute?)Attribute.GetCustomAttribute(m, typeof(StartsWithLoopAttribute))))
            .Where(x => x.Mark != null && x.Method.GetParameters().Length == 0)
            .OrderBy(x => x.Mark!.Order)
            .Select(x => (Action)x.Method.CreateDelegate(typeof(Action)))
            .ToArray();

    /// <summary>The loop's module of type <typeparamref name="T"/>, made by <paramref name="create"/> and added
    /// when the loop has none yet. Every module joins the loop this way.</summary>
    public static T Join<T>(Func<T> create) where T : EngineModule
    {
        var existing = GetModule<T>();
        if (existing != null) return existing;
        var module = create();
        AddModule(module);
        return module;
    }

    /// <summary>Adds a module a host made itself (a chosen audio output, say). A module whose order another module
    /// of the loop holds is refused: two modules of one order would run in whichever order they joined.</summary>
    public static void AddModule(EngineModule module)
    {
        ArgumentNullException.ThrowIfNull(module);
        if (Modules.Contains(module)) return;
        var tie = Modules.FirstOrDefault(m => m.Order == module.Order);
        if (tie != null)
            throw new InvalidOperationException("Engine module " + module.GetType().Name + " has the order " + module.Order
                + " that " + tie.GetType().Name + " already holds; each module needs an order of its own.");
        Modules.Add(module);
        Modules.Sort((a, b) => a.Order.CompareTo(b.Order));
        _running = Modules.ToArray();
    }

    /// <summary>The modules in the order they run.</summary>
    public static IReadOnlyList<EngineModule> ModulesInOrder => Modules.ToArray();

    public static T? GetModule<T>() where T : EngineModule => Modules.OfType<T>().FirstOrDefault();

    /// <summary>Runs the start-up hooks by stage around the first scene, which loads at once.</summary>
    public static void Boot(IEnumerable<StartupHook> hooks, string firstScene)
    {
        if (!IsRunning) Initialize();
        var list = hooks.ToList();
        RunStage(list, StartupStage.BeforeAnything);
        RunStage(list, StartupStage.BeforeFirstScene);
        SceneManager.LoadNow(firstScene, SceneLoadMode.Single);
        RunStage(list, StartupStage.AfterFirstScene);
        // Components of the first scene start before the first frame.
        World.RunStarts();
    }

    private static void RunStage(List<StartupHook> hooks, StartupStage stage)
    {
        foreach (var h in hooks)
        {
            if (h.Stage != stage) continue;
            try
            {
                h.Run();
            }
            catch (Exception ex)
            {
                Log.Write("Start-up hook " + h.Name + " failed: " + ex.Message, LogKind.Exception, ex.StackTrace);
            }
        }
    }

    /// <summary>Runs one frame that lasted <paramref name="unscaledDelta"/> real seconds.</summary>
    public static void Step(float unscaledDelta)
    {
        if (!IsRunning) Initialize();
        if (unscaledDelta < 0f || float.IsNaN(unscaledDelta)) unscaledDelta = 0f;
        Time.FrameCount++;
        Time.UnscaledDeltaTime = unscaledDelta;
        Time.UnscaledTimeAsDouble += unscaledDelta;
        float delta = MathF.Min(unscaledDelta, Time.MaximumDeltaTime) * Time.TimeScale;
        Time.FrameDeltaTime = delta;
        Time.FrameTimeAsDouble += delta;

        Backend!.PollEvents();
        foreach (var m in _running) RunModule(m, ModulePhase.FrameStart, 0f);

        World.RunStarts();
        _fixedAccumulator += delta;
        int steps = 0;
        float fixedDt = Time.FixedDeltaTime;
        while (_fixedAccumulator >= fixedDt - 1e-7 && fixedDt > 0f)
        {
            if (steps == MaxFixedStepsPerFrame)
            {
                _fixedAccumulator = 0;
                break;
            }
            Time.InFixedStep = true;
            Time.FixedTimeAsDouble += fixedDt;
            try
            {
                World.RunFixedUpdate();
                foreach (var m in _running) RunModule(m, ModulePhase.FixedStep, fixedDt);
            }
            finally
            {
                Time.InFixedStep = false;
            }
            _fixedAccumulator -= fixedDt;
            steps++;
        }

        World.RunStarts();
        World.RunUpdate();
        World.RunRoutines();
        foreach (var m in _running) RunModule(m, ModulePhase.AfterUpdate, 0f);
        World.RunLateUpdate();
        foreach (var m in _running) RunModule(m, ModulePhase.FrameEnd, 0f);

        if (!Backend.IsHeadless) Backend.RenderFrame();

        World.FlushDestroyed();
        SceneManager.ProcessRequests();

        if (Backend.CloseRequested) Application.Quit(0);
        if (Application.QuitRequested && !_quitNotified)
        {
            _quitNotified = true;
            Application.RaiseQuitting();
        }
    }

    /// <summary>Runs frames of a fixed length (tests).</summary>
    public static void Run(int frames, float delta)
    {
        for (int i = 0; i < frames; i++) Step(delta);
    }

    private enum ModulePhase
    {
        FrameStart,
        FixedStep,
        AfterUpdate,
        FrameEnd,
    }

    /// <summary>One module's part of the frame. A module that throws is reported (rarely, if it keeps throwing)
    /// and the frame goes on: one broken system must not end the game or a server with all its players.</summary>
    private static void RunModule(EngineModule m, ModulePhase phase, float fixedDt)
    {
        try
        {
            switch (phase)
            {
                case ModulePhase.FrameStart: m.FrameStart(); break;
                case ModulePhase.FixedStep: m.FixedStep(fixedDt); break;
                case ModulePhase.AfterUpdate: m.AfterUpdate(); break;
                default: m.FrameEnd(); break;
            }
        }
        catch (Exception ex)
        {
            if (!ModuleFaults.TryGetValue(m, out var report)) ModuleFaults[m] = report = new FaultReport();
            report.Report("Engine module " + m.GetType().Name + " (" + phase + ")", ex);
        }
    }

    /// <summary>Faults caught from a module's steps since the engine started.</summary>
    internal static int ModuleFaultCount(EngineModule module) =>
        ModuleFaults.TryGetValue(module, out var report) ? report.Count : 0;

    /// <summary>Runs the immediate-mode GUI pass; the windowed backend calls it while drawing.</summary>
    public static void RunGuiPass() => World.RunGui();

    /// <summary>Destroys everything and forgets all engine state (between tests, at process end).</summary>
    public static void Shutdown()
    {
        World.Reset();
        foreach (var m in Modules.ToArray()) m.Shutdown();
        Modules.Clear();
        _running = Array.Empty<EngineModule>();
        ModuleFaults.Clear();
        SceneManager.Reset();
        Time.Reset();
        Application.Reset();
        Resources.Clear();
        Preferences.Reset();
        Backend?.Shutdown();
        Backend = null;
        IsRunning = false;
        _fixedAccumulator = 0;
        _quitNotified = false;
    }
}
