using Zelvaran.Engine;
using Zelvaran.Player;

namespace Zelvaran.Activities.Shamans;

/// <summary>The local avatar in a horror case: no attack hint, sprint on stamina with its bar, and no jumping; all given
/// back when the case lets go of him. An avatar without combat or movement is simply left as it is.</summary>
public sealed class HorrorLocalAvatar
{
    public PlayerCombat? Combat { get; private set; }
    public PlayerMovement? Movement { get; private set; }
    public StaminaHud? StaminaDisplay { get; private set; }

    /// <summary>No attack hint while the case has him.</summary>
    public void TakeOverCombat(GameObject? avatar)
    {
        Combat = null;
        if (avatar == null || !EngineObject.IsAlive(avatar)) return;
        if (avatar.GetComponent<PlayerCombat>() is not { } combat) return;
        Combat = combat;
        combat.SuppressAttackHint = true;
    }

    /// <summary>Sprint on stamina, refilled, with its bar; no jumping.</summary>
    public void TakeOverMovement(GameObject? avatar)
    {
        Movement = null;
        StaminaDisplay = null;
        if (avatar == null || !EngineObject.IsAlive(avatar)) return;
        if (avatar.GetComponentInChildren<PlayerMovement>(includeInactive: true) is not { } movement) return;
        Movement = movement;
        movement.Stamina.Enabled = true;
        movement.Stamina.Refill();
        movement.JumpEnabled = false;
        var display = movement.GameObject.GetComponent<StaminaHud>() ?? movement.GameObject.AddComponent<StaminaHud>();
        display.Bind(movement);
        StaminaDisplay = display;
    }

    /// <summary>The attack hint comes back; so do jumping and the unlimited sprint, and the stamina bar goes.</summary>
    public void RestoreCombat()
    {
        if (Combat != null && EngineObject.IsAlive(Combat)) Combat.SuppressAttackHint = false;
        Combat = null;
    }

    public void RestoreMovement()
    {
        if (Movement == null) return;
        if (EngineObject.IsAlive(Movement))
        {
            Movement.Stamina.Enabled = false;
            Movement.JumpEnabled = true;
        }
        if (StaminaDisplay != null && EngineObject.IsAlive(StaminaDisplay)) StaminaDisplay.Destroy();
        StaminaDisplay = null;
        Movement = null;
    }
}
