namespace Zelvaran.Player;

/// <summary>What a remote ragdoll does with a snapshot.</summary>
public enum RemoteRagdollAction
{
    None,
    Knockdown,
    FollowHips,
    GetUp,
}
