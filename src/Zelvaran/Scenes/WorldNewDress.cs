/*
 * Dresses a town whose structures are already built: it adds sliding doors, floating place
 * markers, sign texts, lit house windows and night lights. Build runs five independent steps;
 * doors and markers work from fixed tables and the town plan, while signs, windows and string
 * lights look structures up by name and hang new objects on them. A structure or child that isn't
 * found is skipped without an error, so renaming one elsewhere silently removes its dressing. The
 * lighting steps share AddNightLight, which ties each point light and its glowing renderers to the
 * one day and night clock.
 */
using System.Numerics;
using Zelvaran.Engine.Physics3D;
using Zelvaran.Engine.Rendering;
using Zelvaran.Engine;
using Zelvaran.World.DayNight;
using Zelvaran.World.Doors;
using Zelvaran.World.Markers;
using Zelvaran.World.Town;

namespace Zelvaran.Scenes;

/// <summary>The town's automatic doors, place markers, localized signs and the lights that come on at night.</summary>
public static class WorldNewDress
{
    public const float MarkerHeight = 10f;
    /// <summary>
    /// An upper limit, since plots without a usable wall mesh are passed over.
    /// </summary>
    public const int LitWindows = 20;
    private const float LeafWidth = 2f;
    private const float LeafHeight = 2.4f;
    /// <summary>
    /// Measured in the door's local axes: 10 through the doorway, 3 high and 8 along the opening.
    /// </summary>
    private static readonly Vector3 SensorSize = new(10f, 3f, 8f);
    private static readonly Color Warm = new(1f, 0.78f, 0.5f);
    private static readonly Color NeonPink = new(1f, 0.35f, 0.75f);
    /// <summary>
    /// The smallest size a long sign text may shrink to, as a share of its full font size.
    /// </summary>
    private const float MinSignShare = 0.3f;

    /// <summary>Entrances with sliding doors, in the plan's order.</summary>
    public static readonly string[] DoorPlaces = { "TvCentre", "Cinema", "Grocery", "Pub", "DepotOffice" };

    /// <summary>Marked places: key, ground point; the arrow floats <see cref="MarkerHeight"/> above it.</summary>
    public static readonly (string Key, Vector3 Ground)[] Markers =
    {
        ("marker.house", new(0f, 0f, 29f)), ("marker.tvcentre", new(-40f, 0f, 52f)), ("marker.bureau", new(40f, 0f, 58f)),
        ("marker.cinema", new(-110f, 0f, 116f)), ("marker.stadium", new(-228f, 0f, 40f)), ("marker.logpool", new(-35f, 0f, -52f)),
        ("marker.track", new(35f, 0f, -54f)), ("marker.festival", new(0f, 0f, -200f)), ("marker.jetties", new(0f, 0f, -165f)),
        ("marker.depot", new(215f, 0f, 112f)), ("marker.obelisk", new(150f, 0f, 264f)),
    };

    /// <summary>Signs and boards: structure, anchor, localization key, text width and whether it glows at night.</summary>
    public static readonly (string Structure, string Anchor, string Key, float Width, bool Neon)[] Signs =
    {
        ("ActivityHouse", "HouseBoard", "sign.house", 5.4f, false),
        ("TvCentre", "Sign", "sign.tvcentre", 6.6f, true),
        ("Grocery", "Sign", "sign.grocery", 5f, true),
        ("Kiosk", "Sign", "sign.kiosk", 3f, true),
        ("Cinema", "Sign", "sign.cinema", 11f, true),
        ("Pub", "Sign", "sign.pub", 6f, true),
        ("Club", "Neon", "sign.club", 9f, true),
        ("DepotWarehouse", "OfficeSign", "sign.depot", 5f, false),
        ("FestivalGate", "Sign", "sign.festival", 9.5f, false),
        // The standings board's face carries the festival's standings instead of a sign (see WorldNewNaadym).
    };

    /// <summary>
    /// The clock must be the one that runs the town's day, because the lights made here are
    /// configured with it and keep no other source of time.
    /// </summary>
    public static void Build(TownSceneBuilder town, DayNightCycle clock)
    {
        BuildDoors(town);
        BuildMarkers(town);
        BuildSigns(town, clock);
        BuildWindows(town, clock);
        BuildStringLights(town, clock);
    }

    private static void BuildDoors(TownSceneBuilder town)
    {
        // One material serves both leaves of all the doors, so changing it changes every door.
        var glass = new Material(Shader.Lit, "DoorGlass") { Color = new Color(0.55f, 0.7f, 0.78f, 1f) };
        glass.SetFloat(Shader.Smoothness, 0.9f);
        foreach (var place in DoorPlaces)
        {
            // The place name must match a door in the town layout; a name without one gets no door
            // and the loop goes on.
            var plan = TownLayout.Doors.FirstOrDefault(d => d.Place == place);
            if (plan == null) continue;
            var go = new GameObject("AutoDoor_" + place);
            go.Transform.SetParent(town.Group(TownGroups.Props).Transform, false);
            go.Transform.Position = plan.Center;
            // Local x points out through the doorway, local z along the opening.
            go.Transform.Rotation = MathEx.FromEuler(0f, plan.OutwardYaw - 90f, 0f);
            // The leaf centres lie at z = 1 and z = -1 and each leaf is 2 wide, so together they
            // close the opening from -2 to 2. A centre at half the leaf height puts the lower edge
            // on the door's origin.
            var a = Leaf(go, "LeafA", new Vector3(0f, LeafHeight / 2f, LeafWidth / 2f), glass);
            var b = Leaf(go, "LeafB", new Vector3(0f, LeafHeight / 2f, -LeafWidth / 2f), glass);
            // The slide offset is one full leaf width along the opening. The sensor's centre is
            // raised by half its height, 1.5, so the box starts at floor level and reaches 3 up.
            go.AddComponent<AutoDoor>().Configure(a, b, new Vector3(0f, 0f, LeafWidth), new Vector3(0f, SensorSize.Y / 2f, 0f), SensorSize);
        }
    }

    private static Transform Leaf(GameObject door, string name, Vector3 at, Material glass)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(door.Transform, false);
        go.Transform.LocalPosition = at;
        // The unit cube is scaled to leaf size, with 0.08 as the thickness along local x, the way
        // through the door.
        go.Transform.LocalScale = new Vector3(0.08f, LeafHeight, LeafWidth);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = Primitives.CreateMesh(PrimitiveType.Cube);
        r.SharedMaterial = glass;
        go.AddComponent<BoxCollider>();
        return go.Transform;
    }

    private static void BuildMarkers(TownSceneBuilder town)
    {
        var arrowMaterial = new Material(Shader.Lit, "MarkerArrow") { Color = new Color(1f, 0.8f, 0.2f), EmissionColor = new Color(0.5f, 0.35f, 0.05f) };
        foreach (var (key, ground) in Markers)
        {
            // Takes the part after the first dot, so "marker.house" gives "PlaceMarker_house". A
            // key without a dot is used whole, because IndexOf returns -1 and the start becomes 0.
            var go = new GameObject("PlaceMarker_" + key.Substring(key.IndexOf('.') + 1));
            go.Transform.SetParent(town.Group(TownGroups.Markers).Transform, false);
            go.Transform.Position = ground + new Vector3(0f, MarkerHeight, 0f);
            var arrow = new GameObject("Arrow");
            arrow.Transform.SetParent(go.Transform, false);
            var mesh = arrow.AddComponent<MeshRenderer>();
            mesh.SharedMaterial = arrowMaterial;
            mesh.ShadowCasting = ShadowCastingMode.Off;
            var label = new GameObject("Label");
            label.Transform.SetParent(go.Transform, false);
            // Relative to the marker's root, which already floats at 10, so the label sits 11.7
            // above the ground point.
            label.Transform.LocalPosition = new Vector3(0f, 1.7f, 0f);
            var text = Text(label, 0.9f, new Vector2(12f, 1.4f), Color.White);
            label.AddComponent<LocalizedText>().SetKey(key);
            go.AddComponent<PlaceMarker>().Configure(mesh, text);
        }
    }

    /// <summary>
    /// Takes the letter height in metres and converts it to font units; the rect is in metres as
    /// well. Markers and signs both use it, so a change here shows on both.
    /// </summary>
    private static WorldText Text(GameObject go, float height, Vector2 rect, Color color)
    {
        var text = go.AddComponent<WorldText>();
        text.FontSize = height / WorldText.MetresPerFontUnit;
        text.RectSize = rect;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Bold = true;
        text.Color = color;
        text.ShadowCasting = ShadowCastingMode.Off;
        return text;
    }

    private static void BuildSigns(TownSceneBuilder town, DayNightCycle clock)
    {
        foreach (var (structure, anchorName, key, width, neon) in Signs)
        {
            var root = WorldNewLife.Find(town, structure);
            // An anchor may share its name with a mesh part (the club's "Neon"): the anchor is the one that draws nothing.
            var anchor = root?.Transform.Children.FirstOrDefault(c => c.GameObject.Name == anchorName && c.GameObject.GetComponent<Renderer>() == null);
            if (root == null || anchor == null) continue;
            var go = new GameObject("SignText");
            go.Transform.SetParent(anchor, false);
            // Texts are read from their back; the anchor faces the street.
            go.Transform.LocalRotation = MathEx.FromEuler(0f, 180f, 0f);
            go.Transform.LocalPosition = Vector3.Zero;
            // Letter height follows the width up to a cap: a width of 3 gives 0.5, 5.4 gives 0.9,
            // and from 6.6 upward it stays 1.1, as on the cinema's 11.
            float height = MathF.Min(1.1f, width / 6f);
            var sign = Text(go, height, new Vector2(width, height * 1.4f), neon ? new Color(1f, 0.95f, 0.85f) : new Color(0.98f, 0.96f, 0.9f));
            // A sign keeps to one line in every language: a longer name is set smaller, never broken mid-word.
            sign.WordWrap = false;
            sign.AutoSize = true;
            // Text has already set the full size, which becomes the ceiling; auto sizing can then
            // only shrink the sign, down to 0.3 of it.
            sign.FontSizeMax = sign.FontSize;
            sign.FontSizeMin = sign.FontSize * MinSignShare;
            go.AddComponent<LocalizedText>().SetKey(key);
            // Signs not marked as neon end here, with text but no light or glow.
            if (!neon) continue;
            var glow = new List<Renderer> { go.GetComponent<WorldText>()! };
            var neonMesh = root.Transform.Children.FirstOrDefault(c => c.GameObject.Name == "Neon")?.GameObject.GetComponent<Renderer>();
            if (neonMesh != null) glow.Add(neonMesh);
            // The light hangs on the anchor rather than on the text, which is turned by 180
            // degrees: a positive z offset from the anchor leads out towards the street.
            AddNightLight(anchor.GameObject, clock, new Vector3(0f, 0.5f, 1.5f), structure == "Club" || structure == "Cinema" ? NeonPink : Warm,
                1.6f, 9f, glow);
        }
        // The bureau has no entry in the sign table, so its lamp is handled on its own, with a
        // light and no glowing renderer.
        var bureau = WorldNewLife.Find(town, "ShamanBureau")?.Transform.Children.FirstOrDefault(c => c.GameObject.Name == "BureauLamp");
        if (bureau != null) AddNightLight(bureau.GameObject, clock, new Vector3(0f, 0f, 0.4f), Warm, 1.2f, 7f, null);
    }

    private static NightSwitchedLight AddNightLight(GameObject parent, DayNightCycle clock, Vector3 local, Color color, float intensity,
        float range, IEnumerable<Renderer>? glow)
    {
        var go = new GameObject("NightLight");
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = local;
        var light = go.AddComponent<Light>();
        light.Type = LightType.Point;
        light.Color = color;
        light.Range = range;
        // The light starts dark and disabled; the intensity argument goes to NightSwitchedLight,
        // which holds it as the night value.
        light.Intensity = 0f;
        light.CastShadows = false;
        light.Enabled = false;
        var switched = go.AddComponent<NightSwitchedLight>();
        switched.Configure(clock, light, intensity, glow, color);
        return switched;
    }

    /// <summary>Lit windows on the first <see cref="LitWindows"/> houses: a warm pane over the street-side wall.</summary>
    private static void BuildWindows(TownSceneBuilder town, DayNightCycle clock)
    {
        var pane = new Material(Shader.Lit, "LitWindow") { Color = new Color(0.3f, 0.25f, 0.15f) };
        int lit = 0;
        // Spreads the windows over the plot list: 65 plots give a step of 3, so plots 0, 3, 6 and
        // so on. With fewer than 20 plots the division gives 0, and the minimum of 1 keeps the
        // loop moving.
        int step = Math.Max(1, HousePlanner.Plots.Count / LitWindows);
        for (int i = 0; i < HousePlanner.Plots.Count && lit < LitWindows; i += step)
        {
            var plot = HousePlanner.Plots[i];
            var root = WorldNewLife.Find(town, plot.Name);
            var walls = root?.Transform.Children.FirstOrDefault(c => c.GameObject.Name == "Walls")?.GameObject.GetComponent<MeshRenderer>();
            if (root == null || walls?.Mesh == null) continue;
            // These are the mesh's own bounds, used below as positions under the house root. That
            // holds only while the Walls child has no offset, turn or scale of its own.
            var b = walls.Mesh.Bounds;
            var go = new GameObject("LitWindow");
            go.Transform.SetParent(root.Transform, false);
            go.Transform.LocalPosition = new Vector3(b.Center.X, 2.05f, b.Max.Z - 0.1f);
            // Leaves 0.75 of wall free on each side until the pane reaches 3.2: a wall 4 wide gets
            // a pane of 2.5, one 6 wide gets 3.2.
            go.Transform.LocalScale = new Vector3(MathF.Min(3.2f, b.Size.X - 1.5f), 0.9f, 0.02f);
            var r = go.AddComponent<MeshRenderer>();
            r.Mesh = Primitives.CreateMesh(PrimitiveType.Cube);
            r.SharedMaterial = pane;
            r.ShadowCasting = ShadowCastingMode.Off;
            // A window is dark by day.
            AddNightLight(root, clock, new Vector3(b.Center.X, 2.2f, b.Max.Z + 1.2f), Warm, 0.9f, 6f, new[] { r }).DaylightGlow = 0f;
            // Counted only once a window is built, so skipped houses don't use up the limit.
            lit++;
        }
    }

    private static void BuildStringLights(TownSceneBuilder town, DayNightCycle clock)
    {
        var lights = WorldNewLife.Find(town, "FestivalStringLights");
        var bulbs = lights?.Transform.Children.FirstOrDefault(c => c.GameObject.Name == "Bulbs")?.GameObject.GetComponent<Renderer>();
        if (lights == null || bulbs == null) return;
        // A single wide light stands in for the whole string, while the bulbs, drawn by one
        // renderer, glow together. The offset is local to the string's root.
        AddNightLight(lights, clock, new Vector3(0f, 4.5f, -240f), Warm, 1.4f, 30f, new[] { bulbs });
    }
}
