using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Animation;
using Zelvaran.Scenes;

namespace Zelvaran.Tests.Scenes;

/// <summary>Who poses an avatar's bones every frame: every process that may read them (a host's own avatar, a
/// client, a play driver's peers), but not a dedicated server that runs no play driver, where only a falling rag
/// doll asks for the pose.</summary>
public sealed class AvatarPosesTests : GameTest
{
    [Theory]
    [InlineData(new[] { "game" }, false)]
    [InlineData(new[] { "game", "-batchmode" }, false)]
    [InlineData(new[] { "game", "-batchmode", "-autotest", "host" }, false)]
    [InlineData(new[] { "game", "-batchmode", "-zvr-dedicated", "-autotest", "host" }, false)]
    [InlineData(new[] { "game", "-batchmode", "-zvr-dedicated" }, true)]
    public void An_avatar_poses_on_demand_only_where_nothing_else_reads_its_bones(string[] commandLine, bool onDemand)
    {
        Application.SetCommandLine(commandLine);
        DedicatedServer.ResetForTests();
        var avatar = NetworkPrefabs.BuildAvatar(NetworkPrefabs.AvatarParts);
        var animators = avatar.GetComponentsInChildren<Animator>(true);
        Assert.NotEmpty(animators);
        foreach (var animator in animators) Assert.Equal(onDemand, animator.PosesOnDemand);
    }
}
