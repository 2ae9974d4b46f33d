/*
 * Shows a marker over the seat the local player's interactor points at, provided the seat is
 * available and belongs to this hall. Configure builds the marker once from four thin bars and
 * leaves it hidden. LateUpdate then decides on every frame whether to show it, and places and
 * turns it. The interactor and camera come from Follow or, when there is no living interactor,
 * from the local network player through FindLocal.
 */
using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Engine.Rendering;
using Zelvaran.Interaction;
using Zelvaran.Player;

namespace Zelvaran.Cinema;

/// <summary>A small square frame over the free seat of this hall that the local player aims at, turned to face
/// the camera.</summary>
public sealed class CinemaSeatGuide : Component
{
    public const string MarkerName = "CinemaSeatFocus";
    public const float Width = 0.52f;
    public const float Bar = 0.025f;
    public const float Thickness = 0.012f;
    public const float Above = 0.85f;

    /// <summary>
    /// Seats count when they sit below this transform in the hierarchy; with a null root the marker
    /// stays hidden.
    /// </summary>
    private Transform? _root;
    private GameObject? _marker;
    private Material? _material;
    private Interactor? _interactor;
    private Camera? _camera;

    public bool IsShowing => _marker != null && _marker.ActiveSelf;
    public GameObject? Marker => _marker;

    public void Configure(Transform? root, Color color)
    {
        _root = root;
        _material = new Material(Shader.Unlit, "CinemaSeatFocus") { Color = color * 2f };
        _marker = new GameObject(MarkerName);
        _marker.Transform.SetParent(Transform, false);
        // Half the width, 0.26: the bars' centres lie that far from the middle on X and Z, so the
        // frame is built flat with Y as its normal.
        float h = Width / 2f;
        AddBar(new Vector3(-h, 0f, 0f), new Vector3(Bar, Thickness, Width));
        AddBar(new Vector3(h, 0f, 0f), new Vector3(Bar, Thickness, Width));
        AddBar(new Vector3(0f, 0f, -h), new Vector3(Width, Thickness, Bar));
        AddBar(new Vector3(0f, 0f, h), new Vector3(Width, Thickness, Bar));
        _marker.SetActive(false);
    }

    /// <summary>
    /// Needs _marker and _material to be set first, as Configure does.
    /// </summary>
    private void AddBar(Vector3 at, Vector3 size)
    {
        var bar = Primitives.Create(PrimitiveType.Cube, _material, "Bar");
        bar.Transform.SetParent(_marker!.Transform, false);
        bar.Transform.LocalPosition = at;
        bar.Transform.LocalScale = size;
        bar.GetComponent<MeshRenderer>()!.ShadowCasting = ShadowCastingMode.Off;
    }

    /// <summary>For tests and scenes without a networked avatar: the interactor and camera to follow.</summary>
    public void Follow(Interactor? interactor, Camera? camera)
    {
        _interactor = interactor;
        _camera = camera;
    }

    protected override void LateUpdate()
    {
        if (_marker == null) return;
        // The search repeats each frame until it succeeds, since the player may spawn after the
        // hall, and starts again if the interactor is destroyed.
        if (!EngineObject.IsAlive(_interactor)) FindLocal();
        var spot = EngineObject.IsAlive(_interactor) ? _interactor.Current as SeatSpot : null;
        // A non-null spot implies a living interactor, so CurrentAvailable can be read at the end
        // of the chain.
        bool show = spot != null && _root != null && spot.Transform.IsChildOf(_root) && _interactor!.CurrentAvailable;
        if (_marker.ActiveSelf != show) _marker.SetActive(show);
        if (!show) return;
        var at = spot!.Transform.Position + Vector3.UnitY * Above;
        _marker.Transform.Position = at;
        if (EngineObject.IsAlive(_camera))
        {
            // From the marker to the camera, so the frame faces the viewer and not the seat's own
            // direction.
            var look = _camera.Transform.Position - at;
            // The quarter turn about X is applied first and takes the frame's normal from Y to Z,
            // the axis that LookRotation then aims at the camera. Below a distance of 0.0001 the
            // direction can't be normalised reliably, so the seat's rotation is used.
            _marker.Transform.Rotation = look.LengthSquared() > 1e-8f
                ? MathEx.LookRotation(Vector3.Normalize(look), Vector3.UnitY) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f)
                : spot.Transform.Rotation;
        }
        else _marker.Transform.Rotation = spot.Transform.Rotation;
    }

    private void FindLocal()
    {
        // Cleared first so that every early return leaves no destroyed interactor behind.
        _interactor = null;
        var client = Zelvaran.Net.NetworkManager.Instance?.Client;
        if (client == null || !client.IsAuthenticated) return;
        // The player found under this client's id must also be owned here before its interactor is
        // followed.
        if (!NetworkPlayer.TryFind(client.ClientId, out var player) || player == null || !player.IsOwner) return;
        _interactor = player.GetComponentInChildren<Interactor>();
        // Inactive objects are searched too, so the camera is found even while its object is
        // switched off.
        _camera = player.GetComponentInChildren<PlayerCamera>(includeInactive: true)?.Camera;
    }
}
