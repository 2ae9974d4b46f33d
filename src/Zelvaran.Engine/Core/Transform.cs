using System.Numerics;

namespace Zelvaran.Engine;

/// <summary>Position, rotation and scale of a scene object, local to its parent, with the hierarchy.</summary>
public sealed class Transform
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    // World pose, worked out on the first read after this transform or an ancestor changed; the renderer,
    // physics and the UI read it many times a frame while most of the scene stands still.
    private bool _worldDirty = true;
    private Matrix4x4 _localToWorld;
    private Vector3 _position;
    private Quaternion _rotation;
    private Vector3 _lossyScale;

    // Physics hears of moves of the transforms that hold fixed colliders here, so it never walks the still ones.
    private List<Transform>? _movedSink;
    private bool _queuedAsMoved;

    // A change is spread down to mark the world poses below out of date. A child already out of date has its whole
    // tree so (a pose is worked out only after its parent's), and it is passed over unless something in its tree
    // must hear of every move: a transform that reports its moves, or a UI rect. This counts those in the tree.
    private int _listening;
    private bool _isRect;

    // This transform's own changes; its version adds those of its ancestors.
    private int _ownVersion;

    internal Transform(GameObject owner) => GameObject = owner;

    public GameObject GameObject { get; }
    public Transform? Parent { get; private set; }
    public IReadOnlyList<Transform> Children => _children;
    public int ChildCount => _children.Count;

    /// <summary>Bumped on every change of this transform or an ancestor's, so caches can tell: the sum of its own
    /// changes and its ancestors', so a move of a parent needs no walk over the children to be seen below.</summary>
    public int Version
    {
        get
        {
            int v = 0;
            for (var t = this; t != null; t = t.Parent) v = unchecked(v + t._ownVersion);
            return v;
        }
    }

    // Writing the value a transform already has changes nothing, so it is no change: resting bodies shown at
    // their pose and parts put back where they stand every frame wake no cache and no physics.
    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            if (Same(_localPosition, value)) return;
            _localPosition = value;
            Touch();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            var q = Quaternion.Normalize(value);
            if (Same(_localRotation, q)) return;
            _localRotation = q;
            Touch();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            if (Same(_localScale, value)) return;
            _localScale = value;
            Touch();
        }
    }

    // Bit for bit: −0 written over 0 is a change, as it is to the matrices made from them.
    private static bool Same(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X) &&
        BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y) &&
        BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    private static bool Same(Quaternion a, Quaternion b) =>
        Same(new Vector3(a.X, a.Y, a.Z), new Vector3(b.X, b.Y, b.Z)) &&
        BitConverter.SingleToInt32Bits(a.W) == BitConverter.SingleToInt32Bits(b.W);

    public Vector3 LocalEulerAngles
    {
        get => MathEx.ToEuler(_localRotation);
        set => LocalRotation = MathEx.FromEuler(value);
    }

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) *
        Matrix4x4.CreateTranslation(_localPosition);

    /// <summary>Local-to-world matrix (row vectors: v * M).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (_worldDirty) RefreshWorld();
            return _localToWorld;
        }
    }

    public Matrix4x4 WorldToLocal => Matrix4x4.Invert(LocalToWorld, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 Position
    {
        get
        {
            if (_worldDirty) RefreshWorld();
            return _position;
        }
        set => LocalPosition = Parent == null ? value : Vector3.Transform(value, Parent.WorldToLocal);
    }

    public Quaternion Rotation
    {
        get
        {
            if (_worldDirty) RefreshWorld();
            return _rotation;
        }
        set => LocalRotation = Parent == null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => MathEx.ToEuler(Rotation);
        set => Rotation = MathEx.FromEuler(value);
    }

    /// <summary>The scale seen in the world, ignoring shear.</summary>
    public Vector3 LossyScale
    {
        get
        {
            if (_worldDirty) RefreshWorld();
            return _lossyScale;
        }
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>Sets the local rotation (and position, when asked) without telling the hierarchy, and answers whether
    /// either changed. A caller that poses many transforms of one tree at once then calls <see cref="TouchHierarchy"/>
    /// on each changed one that has no changed ancestor, so each changed subtree hears of it once.</summary>
    internal bool SetLocalPoseQuietly(Vector3 position, Quaternion rotation, bool withPosition)
    {
        var q = Quaternion.Normalize(rotation);
        bool changed = false;
        if (!Same(_localRotation, q))
        {
            _localRotation = q;
            changed = true;
        }
        if (withPosition && !Same(_localPosition, position))
        {
            _localPosition = position;
            changed = true;
        }
        return changed;
    }

    internal void TouchHierarchy() => Touch();

    /// <summary>Both at once, as the two setters would leave them, with one change for the transform and everything
    /// under it (a walker's body and its bones are told once, not twice).</summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        var p = Parent == null ? position : Vector3.Transform(position, Parent.WorldToLocal);
        var q = Quaternion.Normalize(Parent == null ? rotation : Quaternion.Inverse(Parent.Rotation) * rotation);
        if (Same(_localPosition, p) && Same(_localRotation, q)) return;
        _localPosition = p;
        _localRotation = q;
        Touch();
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>Turns so that forward points at the target, keeping the given up as far as it can.</summary>
    public void LookAt(Vector3 target, Vector3? up = null)
    {
        var dir = target - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = MathEx.LookRotation(dir, up ?? Vector3.UnitY);
    }

    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        var q = MathEx.FromEuler(eulerDegrees);
        if (worldSpace) Rotation = q * Rotation;
        else LocalRotation = _localRotation * q;
    }

    public void Translate(Vector3 delta, bool worldSpace = false) =>
        Position += worldSpace ? delta : TransformDirection(delta);

    /// <summary>Re-parents; with <paramref name="worldPositionStays"/> the world pose is kept.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException("A transform cannot become its own ancestor.");
        Vector3 pos = Position;
        Quaternion rot = Rotation;
        Vector3 scale = LossyScale;
        bool wasRoot = Parent == null;
        int version = Version;
        Parent?._children.Remove(this);
        if (_listening > 0)
            for (var p = Parent; p != null; p = p.Parent) p._listening -= _listening;
        Parent = parent;
        World.HierarchyChanged();
        parent?._children.Add(this);
        if (_listening > 0)
            for (var p = parent; p != null; p = p.Parent) p._listening += _listening;
        // Under the new parent the version goes on from where it was, never back to a value seen before.
        _ownVersion = unchecked(version - (parent?.Version ?? 0) + 1);
        if (worldPositionStays)
        {
            Position = pos;
            Rotation = rot;
            var ps = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(SafeDiv(scale.X, ps.X), SafeDiv(scale.Y, ps.Y), SafeDiv(scale.Z, ps.Z));
        }
        Touch();
        GameObject.OnParentChanged(wasRoot);
    }

    public Transform? Find(string name)
    {
        foreach (var c in _children)
            if (c.GameObject.Name == name) return c;
        return null;
    }

    public Transform GetChild(int index) => _children[index];

    /// <summary>The place among the parent's children (drawing and layout order); 0 for a root.</summary>
    public int GetSiblingIndex() => Parent?._children.IndexOf(this) ?? 0;

    /// <summary>Moves this transform to a place among its siblings (clamped); a root stays where it is.</summary>
    public void SetSiblingIndex(int index)
    {
        if (Parent == null) return;
        var list = Parent._children;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        Parent._ownVersion++;
        if (IsRect) RectChanges++;
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public bool IsChildOf(Transform other)
    {
        for (var p = this; p != null; p = p.Parent)
            if (p == other) return true;
        return false;
    }

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.Parent != null) t = t.Parent;
            return t;
        }
    }

    internal void DetachChild(Transform child) => _children.Remove(child);

    /// <summary>From now on every change of this transform or an ancestor adds it once to <paramref name="sink"/>,
    /// until the owner of the sink takes it out with <see cref="TakenFromMovedSink"/>.</summary>
    internal void ReportMovesTo(List<Transform> sink)
    {
        if (_movedSink == sink) return;
        if (_movedSink == null) Listen(1);
        _movedSink = sink;
        _queuedAsMoved = false;
    }

    private void Listen(int change)
    {
        for (var t = this; t != null; t = t.Parent) t._listening += change;
    }

    internal void TakenFromMovedSink() => _queuedAsMoved = false;

    /// <summary>Its changes are no longer added to the sink given to <see cref="ReportMovesTo"/>, and a change of an
    /// ancestor no longer walks down to it for that.</summary>
    internal void StopReportingMoves()
    {
        if (_movedSink == null) return;
        Listen(-1);
        _movedSink = null;
    }

    /// <summary>Whether its changes are reported to a sink (tests read it).</summary>
    internal bool ReportsMoves => _movedSink != null;

    /// <summary>Set on the transforms of UI rects, whose changes (scale, parent, order) lay their canvas out again.</summary>
    internal bool IsRect
    {
        get => _isRect;
        set
        {
            if (_isRect == value) return;
            _isRect = value;
            Listen(value ? 1 : -1);
        }
    }

    /// <summary>Bumped on every change of a UI rect's transform or its place among its siblings.</summary>
    internal static int RectChanges { get; private set; }

    private void Touch()
    {
        _ownVersion++;
        Spread();
    }

    private void Spread()
    {
        if (_isRect) RectChanges++;
        _worldDirty = true;
        if (_movedSink != null && !_queuedAsMoved)
        {
            _queuedAsMoved = true;
            _movedSink.Add(this);
        }
        for (int i = 0; i < _children.Count; i++)
        {
            var c = _children[i];
            if (c._worldDirty && c._listening == 0) continue;
            c.Spread();
        }
    }

    // The same formulas as a walk up the chain on every read, so cached values equal recomputed ones bit for bit.
    private void RefreshWorld()
    {
        if (Parent == null)
        {
            _localToWorld = LocalMatrix;
            _position = _localPosition;
            _rotation = _localRotation;
            _lossyScale = _localScale;
        }
        else
        {
            var parentMatrix = Parent.LocalToWorld;
            _localToWorld = LocalMatrix * parentMatrix;
            _position = Vector3.Transform(_localPosition, parentMatrix);
            _rotation = Quaternion.Normalize(Parent.Rotation * _localRotation);
            _lossyScale = _localScale * Parent.LossyScale;
        }
        _worldDirty = false;
    }

    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-9f ? a : a / b;
}
