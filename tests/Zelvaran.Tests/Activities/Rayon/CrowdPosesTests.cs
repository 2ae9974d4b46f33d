using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Animation;
using Zelvaran.Scenes;

namespace Zelvaran.Tests.Activities.Rayon;

/// <summary>Who poses the street crowd's bones: every process that may read them (a host, a client, a play
/// driver's peers), but not a dedicated server that runs no play driver, where they only draw.</summary>
public sealed class CrowdPosesTests : GameTest
{
    [Theory]
    [InlineData(new[] { "game" }, true)]
    [InlineData(new[] { "game", "-batchmode" }, true)]
    [InlineData(new[] { "game", "-batchmode", "-autotest", "client" }, true)]
    [InlineData(new[] { "game", "-batchmode", "-zvr-dedicated", "-autotest", "host" }, true)]
    [InlineData(new[] { "game", "-batchmode", "-zvr-dedicated" }, false)]
    public void The_crowd_is_posed_wherever_something_may_read_its_bones(string[] commandLine, bool posed)
    {
        Application.SetCommandLine(commandLine);
        DedicatedServer.ResetForTests();
        var crowd = WorldNewCrowd.BuildCrowd(null);
        var animators = crowd.GetComponentsInChildren<Animator>(true);
        Assert.Equal(WorldNewCrowd.Bodies, animators.Length);
        foreach (var animator in animators) Assert.Equal(!posed, animator.PosesOnlyForTheEye);
    }
}
