using Zelvaran.Engine;
using Zelvaran.Engine.Physics3D;

namespace Zelvaran.Player;

/// <summary>The two forms of an avatar: the owner's local one (input, movement, camera, HUD) and everybody
/// else's remote one, and the spectator's form laid over either. It keeps which of the owner's components the
/// spectating stopped, so that leaving it restarts only those and a seat's own switch-off stays.</summary>
internal sealed class AvatarForms
{
    private readonly List<Component> _localOnlyBehaviours = new();
    private readonly List<GameObject> _localOnlyObjects = new();
    private readonly List<Component> _offWhileSpectating = new();
    private readonly List<Component> _stoppedBySpectating = new();
    private bool _applied;

    public List<Component> LocalOnlyBehaviours => _localOnlyBehaviours;
    public List<Component> OffWhileSpectating => _offWhileSpectating;
    public List<GameObject> LocalOnlyObjects => _localOnlyObjects;

    /// <summary>A form has been applied at least once.</summary>
    public bool Applied => _applied;

    public bool IsLocal { get; private set; }

    public void SetLocal(GameObject avatar, bool local, Rigidbody? body, RagdollController? ragdoll, bool spectating)
    {
        if (_applied && IsLocal == local) return;
        _applied = true;
        IsLocal = local;
        avatar.Name = local ? NetworkPlayer.LocalName : NetworkPlayer.RemoteName;
        foreach (var go in _localOnlyObjects)
            if (EngineObject.IsAlive(go)) go.SetActive(local);
        foreach (var c in _localOnlyBehaviours)
            if (EngineObject.IsAlive(c)) c.Enabled = local;
        if (body != null)
        {
            body.IsKinematic = !local;
            if (!local) body.Interpolation = RigidbodyInterpolation.None;
        }
        ragdoll?.SetRemote(!local);
        if (spectating) StopWhileSpectating(local);
    }

    public void ApplySpectating(GameObject avatar, bool on)
    {
        var capsule = avatar.GetComponent<CapsuleCollider>();
        if (capsule != null) capsule.IsTrigger = on;
        var ghost = avatar.GetComponent<SpectatorGhost>();
        if (on)
        {
            ghost ??= avatar.AddComponent<SpectatorGhost>();
            ghost.Enabled = true;
        }
        else if (ghost != null) ghost.Enabled = false;
        StopWhileSpectating(on && IsLocal);
    }

    private void StopWhileSpectating(bool stop)
    {
        if (stop)
        {
            foreach (var c in _offWhileSpectating)
            {
                if (!EngineObject.IsAlive(c) || !c.Enabled) continue;
                c.Enabled = false;
                if (!_stoppedBySpectating.Contains(c)) _stoppedBySpectating.Add(c);
            }
            return;
        }
        foreach (var c in _stoppedBySpectating)
            if (EngineObject.IsAlive(c)) c.Enabled = true;
        _stoppedBySpectating.Clear();
    }
}
