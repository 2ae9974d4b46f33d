using System.Numerics;
using Zelvaran.Engine;

namespace Zelvaran.Activities.Shamans;

/// <summary>
/// The horror spirit as this peer draws it: a model made from the case's ghost when it first shows, faded in and out
/// by its ghost visual (or switched on and off when it has none), gliding after the synchronized spirit or drifting
/// to the lair, and replaced when a new case begins.
/// </summary>
public sealed class HorrorSpiritView
{
    public const string ModelName = "ShamanHorrorSpirit";

    private GameObject? _model;
    private ShamanGhostVisual? _ghost;
    private uint _shownRevision;

    public GameObject? Model => EngineObject.IsAlive(_model) ? _model : null;
    public ShamanGhostVisual? Ghost => EngineObject.IsAlive(_ghost) ? _ghost : null;
    public uint ShownRevision => _shownRevision;

    /// <summary>A new revision (a new case) drops the model; true when it did, so the caller also stops its loops.</summary>
    public bool Revise(uint revision)
    {
        if (revision == _shownRevision) return false;
        _shownRevision = revision;
        Clear();
        return true;
    }

    public void Clear()
    {
        if (EngineObject.IsAlive(_model)) _model.Destroy();
        _model = null;
        _ghost = null;
    }

    /// <summary>One frame: make the model on its first visible frame, show or hide it, move it while visible.</summary>
    public void Step(bool visible, Func<GameObject>? template, HorrorThreat threat, Vector3 spirit, Vector3 lair, float time, float deltaTime)
    {
        if (!EngineObject.IsAlive(_model)) _model = null;
        if (visible && _model == null && template != null)
        {
            var made = template();
            if (EngineObject.IsAlive(made))
            {
                made.Name = ModelName;
                made.Transform.Position = spirit;
                _model = made;
                _ghost = made.GetComponent<ShamanGhostVisual>();
            }
        }
        if (_model == null) return;
        if (EngineObject.IsAlive(_ghost))
        {
            if (!_model.ActiveSelf) _model.SetActive(true);
            _ghost.SetVisible(visible);
        }
        else if (_model.ActiveSelf != visible) _model.SetActive(visible);
        if (!visible) return;
        var from = _model.Transform.Position;
        var to = HorrorPresentationRules.Follow(from, HorrorPresentationRules.Target(threat, spirit, lair), time, deltaTime);
        _model.Transform.Position = to;
        if (HorrorPresentationRules.Facing(from, to, out var facing)) _model.Transform.Rotation = facing;
    }
}
