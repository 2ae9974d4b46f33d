/*
 * Lights the hall in one pass over the mesh renderers below a root, inactive ones included,
 * choosing by object name what each gets. Configure does the work once: Glow swaps in emissive
 * material copies and Lamp creates point lights under this component's own transform. The centres
 * of the sconces met so far decide whether another one still needs a light. Fill lights and the
 * seat guide follow only when at least one sconce was found. OnDestroy destroys the material
 * copies.
 */
using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Engine.Rendering;

namespace Zelvaran.Cinema;

/// <summary>The hall's own lamps: the aisle steps and the wall sconces glow, each sconce (those closer than half a
/// metre count as one) gets a real warm light 0.35 m towards the hall's middle, two cool fill lights hang over
/// the seats, and the seat guide is added. The glowing copies of the lamps' materials are this component's.</summary>
public sealed class CinemaSideLights : Component
{
    public const string LampName = "CinemaSideLight";
    public const string SconcePrefix = "WallSconce_";
    public const string AislePrefix = "AisleLight_";
    public const string FillName = "CinemaSeatFill";
    public const float SameSconce = 0.5f;
    public const float Inwards = 0.35f;

    public static readonly Color FillColor = new(0.7f, 0.78f, 1f, 1f);
    public static IReadOnlyList<Vector3> FillPoints { get; } = new[] { new Vector3(-12f, 7f, 4f), new Vector3(12f, 7f, 4f) };

    /// <summary>
    /// Owned here: each copy Glow makes is recorded so that OnDestroy can destroy it.
    /// </summary>
    private readonly List<Material> _made = new();
    private readonly List<Light> _lights = new();
    private bool _configured;

    public bool IsConfigured => _configured;
    public IReadOnlyList<Light> Lights => _lights;
    public CinemaSeatGuide? Guide { get; private set; }

    /// <summary>
    /// A call with a null root or config changes nothing and leaves the component open for a later
    /// one; after a full call, further calls are ignored, which keeps lights and copies from
    /// doubling.
    /// </summary>
    public void Configure(Transform? root, CinemaConfig? config)
    {
        if (_configured || config == null || root == null) return;
        _configured = true;
        var centres = new List<Vector3>();
        foreach (var renderer in root.GameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            string name = renderer.GameObject.Name;
            if (name.StartsWith(AislePrefix, StringComparison.Ordinal))
            {
                Glow(renderer, config.AisleLightColor * config.AisleLightEmission);
                continue;
            }
            if (!name.StartsWith(SconcePrefix, StringComparison.Ordinal)) continue;
            var c = renderer.WorldBounds.Center;
            // Measured against the first sconce of a group, which stays its reference: with one at
            // 0, another at 0.3 shares its light, while one at 0.6 gets its own.
            if (!centres.Any(p => Vector3.Distance(p, c) < SameSconce))
            {
                centres.Add(c);
                // The side is judged in the root's local space, so a turned hall works too. In an
                // unturned, unscaled hall centred on 0, a sconce at X 5 has side 1 and its light
                // sits at 4.65; one at -5 gets -4.65.
                float side = root.InverseTransformPoint(c).X >= 0f ? 1f : -1f;
                _lights.Add(Lamp(LampName, c - root.Right * side * Inwards, config.SideLightColor, config.SideLightIntensity, config.SideLightRange));
            }
            // Outside the distance check, so a sconce that shares a light still glows.
            Glow(renderer, config.SideLightColor * config.SideLightEmission);
        }
        // A hall without sconces gets neither fill lights nor a guide, though its aisle steps
        // already glow.
        if (centres.Count == 0) return;
        foreach (var local in FillPoints)
            _lights.Add(Lamp(FillName, root.TransformPoint(local), FillColor, config.SeatFillIntensity, config.SeatFillRange));
        Guide = GameObject.AddComponent<CinemaSeatGuide>();
        Guide.Configure(root, config.AisleLightColor);
    }

    private Light Lamp(string name, Vector3 at, Color color, float intensity, float range)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(Transform, false);
        // The given point is in world space, so it is assigned after parenting, through the world
        // position.
        go.Transform.Position = at;
        var light = go.AddComponent<Light>();
        light.Type = LightType.Point;
        light.Color = color;
        light.Intensity = intensity;
        light.Range = range;
        light.CastShadows = false;
        return light;
    }

    /// <summary>Every material of the renderer becomes a glowing copy of itself.</summary>
    private void Glow(Renderer renderer, Color emission)
    {
        // Works on an array of its own, handed back as a whole below; empty slots stay empty, so
        // the others keep their index.
        var materials = renderer.SharedMaterials.ToArray();
        for (int i = 0; i < materials.Length; i++)
        {
            if (materials[i] == null) continue;
            // Copied because a shared material may also be on other renderers, which would
            // otherwise start to glow as well.
            var copy = new Material(materials[i]!) { EmissionColor = emission };
            _made.Add(copy);
            materials[i] = copy;
        }
        renderer.SetSharedMaterials(materials);
    }

    protected override void OnDestroy()
    {
        foreach (var m in _made) m.Destroy();
        _made.Clear();
    }
}
