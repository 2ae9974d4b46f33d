/*
 * Builds a new controller on each call, with one layer, "Base", whose "Idle" state takes
 * HumanPoses.Idle() and is the default state.
 */
using Zelvaran.Engine.Animation;

namespace Zelvaran.Player;

/// <summary>The avatar's animator controller: its states and parameters.</summary>
public static class PlayerAnimatorSetup
{
    public static AnimatorController CreateController()
    {
        var controller = new AnimatorController("PlayerAnimator");
        var layer = controller.AddLayer("Base");
        layer.DefaultState = layer.AddState("Idle", HumanPoses.Idle());
        return controller;
    }
}
