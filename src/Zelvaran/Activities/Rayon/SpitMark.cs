/*
 * Shows spit as short-lived quads that each client moves by itself. Spawn makes room in the static
 * list, builds the object, finds the landing point by a downward ray and fixes delay and size.
 * From then on Update feeds Advance, which derives the state from the accumulated age: waiting,
 * flying, lying, fading, destroyed. The static list, ray buffer and blob texture are shared by all
 * marks, so ResetStatics has to drop the list and the texture when they should not carry over.
 */
using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Engine.Physics3D;
using Zelvaran.Engine.Rendering;

namespace Zelvaran.Activities.Rayon;

/// <summary>A tough's spit on one client: a small white blob that flies in a short arc from the mouth to the
/// ground, lies there as a flat mark with a random turn for half a minute and fades out. Never synchronized; at
/// most 24 exist, the oldest giving way.</summary>
public sealed class SpitMark : Component
{
    public const int MaxMarks = 24;
    public const float FlightSeconds = 0.28f;
    public const float LifeSeconds = 30f;
    public const float FadeSeconds = 6f;
    public const float GroundLift = 0.012f;
    public const float FlightScale = 0.04f;
    public const float FlightArc = 0.12f;
    public const int BlobSize = 32;
    public static readonly Color Tint = new(0.94f, 0.97f, 0.92f, 0f);

    /// <summary>
    /// New marks are appended, so index 0 is the oldest; Spawn relies on that order when it evicts.
    /// </summary>
    private static readonly List<SpitMark> Marks = new();
    private static readonly RaycastHit[] Hits = new RaycastHit[16];
    private static Texture2D? _blob;

    private Texture2D? _sprite;
    private BillboardRenderer? _renderer;
    private Vector3 _from;
    private Vector3 _to;
    private float _delay;
    private float _age;
    private float _size;
    private bool _landed;

    public static int Count => Marks.Count;

    /// <summary>The live marks, oldest first.</summary>
    public static IReadOnlyList<SpitMark> Live => Marks;

    public Vector3 LandingPoint => _to;
    public float Size => _size;
    public bool Landed => _landed;
    public float Alpha => _renderer?.Color.A ?? 0f;

    public static SpitMark Spawn(Vector3 from, Vector3 spot, float delay)
    {
        // Room is made before the new mark is added, so the list does not grow past MaxMarks. The
        // entry leaves the list before its object is destroyed, and the later Remove in OnDestroy
        // then finds nothing and does no harm.
        while (Marks.Count >= MaxMarks)
        {
            var oldest = Marks[0];
            Marks.RemoveAt(0);
            if (IsAlive(oldest)) Destroy(oldest.GameObject);
        }
        var go = new GameObject("SpitMark");
        var mark = go.AddComponent<SpitMark>();
        mark._from = from;
        mark._to = FindGround(spot);
        // A NaN delay would make every comparison in Advance false: the mark would land at once
        // and its remaining time would never reach zero.
        mark._delay = float.IsFinite(delay) ? delay : 0f;
        mark._size = 0.12f + 0.08f * Random.Shared.NextSingle();
        go.Transform.Position = from;
        Marks.Add(mark);
        return mark;
    }

    /// <summary>The ground under a spot, from 2 m above it down to 3 m below, or the spot itself.</summary>
    public static Vector3 FindGround(Vector3 spot)
    {
        if (!MathEx.IsFinite(spot)) return spot;
        var origin = spot + new Vector3(0f, 2f, 0f);
        int count = Physics.RaycastNonAlloc(origin, -Vector3.UnitY, Hits, 5f, Physics.AllLayers, QueryTriggers.Ignore);
        for (int i = 0; i < count; i++)
            if (Hits[i].Collider != null) return Hits[i].Point + new Vector3(0f, GroundLift, 0f);
        return spot;
    }

    /// <summary>The shared 32 × 32 blob: white, its alpha falling off from the centre.</summary>
    public static Texture2D Blob
    {
        get
        {
            if (_blob != null && !_blob.IsDestroyed) return _blob;
            var texture = new Texture2D(BlobSize, BlobSize, "SpitBlob") { WrapMode = TextureWrapMode.Clamp };
            for (int y = 0; y < BlobSize; y++)
                for (int x = 0; x < BlobSize; x++)
                {
                    float d = Vector2.Distance(new Vector2(x, y), new Vector2(15.5f, 15.5f));
                    // The alpha is solid up to two thirds of the radius and then falls linearly to
                    // 0 at 16 pixels. At d = 12 it is (1 - 0.75) * 3 = 0.75; in the corners d is
                    // about 21.9, and the negative result is clamped to 0.
                    texture.SetPixel(x, y, new Color(1f, 1f, 1f, Math.Clamp((1f - d / 16f) * 3f, 0f, 1f)));
                }
            texture.Apply();
            return _blob = texture;
        }
    }

    public static void ResetStatics()
    {
        Marks.Clear();
        _blob = null;
    }

    protected override void Awake()
    {
        _sprite = Blob;
        _renderer = GameObject.AddComponent<BillboardRenderer>();
        _renderer.Texture = _sprite;
        // Facing the camera would override the rotation that Advance sets, and the landed mark
        // could not lie flat.
        _renderer.FaceCamera = false;
        // The tint's alpha is 0, so the blob stays invisible through the delay until Advance first
        // calls SetAlpha.
        _renderer.Color = Tint;
        _renderer.ShadowCasting = ShadowCastingMode.Off;
        _renderer.ReceiveShadows = false;
    }

    protected override void Update() => Advance(Time.DeltaTime);

    /// <summary>One frame of the mark's life.</summary>
    public void Advance(float deltaTime)
    {
        if (!float.IsFinite(deltaTime) || deltaTime < 0f) deltaTime = 0f;
        _age += deltaTime;
        // Time since the flight began; it is negative while the delay runs.
        float a = _age - _delay;
        if (a < 0f) return;
        var t = Transform;
        if (a < FlightSeconds)
        {
            float k = a / FlightSeconds;
            // The sine lifts the straight path by 0 at both ends and by the full FlightArc at k =
            // 0.5, so the flight ends exactly on the landing point.
            t.Position = _from + (_to - _from) * k + new Vector3(0f, FlightArc * MathF.Sin(k * MathF.PI), 0f);
            t.LocalScale = new Vector3(FlightScale);
            t.Rotation = Quaternion.Identity;
            SetAlpha(0.9f);
            return;
        }
        // Runs once, so the random turn stays fixed afterwards. A long frame that skips the whole
        // flight still passes through here and lands the mark properly.
        if (!_landed)
        {
            _landed = true;
            t.Position = _to;
            // The right-hand factor applies first: a quarter turn about X lays the quad flat, then
            // the random turn spins it about the vertical.
            t.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, Random.Shared.NextSingle() * MathF.PI * 2f) *
                         Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
            t.LocalScale = new Vector3(1.3f * _size, _size, 1f);
        }
        // Life counts from the landing, not from the spawn. Alpha holds at 0.8 until FadeSeconds
        // remain and then drops linearly: 3 s left gives 0.8 * 0.5 = 0.4.
        float left = LifeSeconds - (a - FlightSeconds);
        if (left <= 0f)
        {
            Destroy(GameObject);
            Marks.Remove(this);
            return;
        }
        SetAlpha(0.8f * Math.Clamp(left / FadeSeconds, 0f, 1f));
    }

    /// <summary>
    /// Covers marks destroyed from elsewhere, which would otherwise stay in the list and count
    /// towards the limit.
    /// </summary>
    protected override void OnDestroy() => Marks.Remove(this);

    private void SetAlpha(float alpha)
    {
        if (_renderer == null) return;
        var c = _renderer.Color;
        _renderer.Color = new Color(c.R, c.G, c.B, alpha);
    }
}
