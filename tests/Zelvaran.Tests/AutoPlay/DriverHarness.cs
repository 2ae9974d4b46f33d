using System.Collections;
using Zelvaran.AutoPlay;

namespace Zelvaran.Tests.AutoPlay;

/// <summary>Steps a driver routine frame by frame over a scripted world; before each frame the test's reactions
/// run (what the other process and the server would do), and after it the clock moves on.</summary>
internal sealed class DriverHarness
{
    private readonly List<Action> _reactions = new();

    public DriverHarness(AutoTestRole role, params string[] options)
    {
        World = new ScriptedWorld();
        World.Arguments.AddRange(options);
        var args = AutoTestArgs.Parse(World.Arguments.Concat(new[] { AutoTestArgs.RoleKey, role.ToString() }).ToList());
        Context = new AutoTestContext(args, World);
        Run = new AutoTestRun(Context);
    }

    public ScriptedWorld World { get; }
    public AutoTestContext Context { get; }
    public AutoTestRun Run { get; }
    public int Frames { get; private set; }

    public void Each(Action reaction) => _reactions.Add(reaction);

    /// <summary>Runs a routine to its end (or the frame limit); true when it ended.</summary>
    public bool Drive(IEnumerator routine, int maxFrames = 200_000)
    {
        var guarded = new ScenarioRoutine(Context, routine);
        return Drive(guarded.MoveNext, maxFrames);
    }

    /// <summary>Runs the whole start routine until it asks to quit.</summary>
    public bool DriveRun(int maxFrames = 200_000)
    {
        var steps = Run.Routine;
        return Drive(() => steps.MoveNext() && World.ExitCode == null, maxFrames);
    }

    private bool Drive(Func<bool> step, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            foreach (var r in _reactions) r();
            bool more = step();
            Frames++;
            World.Now += World.FrameDelta;
            if (!more) return true;
        }
        return false;
    }
}
