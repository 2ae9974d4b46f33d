using Zelvaran.Engine.Animation;

namespace Zelvaran.Player;

/// <summary>Gives the humanoid rig its physical bones for the rag doll.</summary>
public static class RagdollRig
{
    public static void Build(Rig rig)
    {
    }
}
