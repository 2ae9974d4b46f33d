/*
 * Describes the kinds of loose prop as data, lists where each one stands, and turns every entry
 * into a networked physics object. Build walks Placements in order and passes each kind, base
 * point and running number to Create. Create assembles the components on a root object and hangs
 * the visible model under it. A new prop therefore usually needs only a Kind and a line in
 * Placements.
 */
using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Engine.Physics3D;
using Zelvaran.Engine.Rendering;
using Zelvaran.Interaction;
using Zelvaran.Net;
using Zelvaran.World.Town;

namespace Zelvaran.Scenes;

/// <summary>The hub's networked physics props under "Props": bottles at the kiosk and the pub terrace, crates,
/// barrels, cones, balls, chairs, tyres, and two props that two players carry together.</summary>
public static class WorldNewProps
{
    /// <summary>
    /// Picks both the visible primitive and the collider in Create; a value without its own case
    /// there becomes a box in both.
    /// </summary>
    public enum Shape
    {
        Box,
        Cylinder,
        Sphere,
    }

    /// <summary>One kind of prop: its look, its weight, and what it can do besides being carried.</summary>
    public sealed record Kind(string Name, Shape Shape, Vector3 Size, float Mass, Color Color, bool Breakable = false,
        DrinkKind? Drink = null, int MaxHolders = 1);

    /// <summary>
    /// Size is the full extent in metres, with Y as the height. Cylinders take their collider
    /// radius from X alone, so X and Z should stay equal, as here with 0.07.
    /// </summary>
    public static readonly Kind Beer = new("BeerBottle", Shape.Cylinder, new Vector3(0.07f, 0.26f, 0.07f), 0.6f,
        new Color(0.45f, 0.28f, 0.08f), Breakable: true, Drink: DrinkKind.Beer);
    public static readonly Kind Vodka = new("VodkaBottle", Shape.Cylinder, new Vector3(0.08f, 0.3f, 0.08f), 0.8f,
        new Color(0.85f, 0.9f, 0.92f), Breakable: true, Drink: DrinkKind.Vodka);
    public static readonly Kind Crate = new("WoodenCrate", Shape.Box, new Vector3(0.6f, 0.45f, 0.45f), 8f,
        new Color(0.62f, 0.45f, 0.25f), Breakable: true);
    public static readonly Kind Barrel = new("Barrel", Shape.Cylinder, new Vector3(0.6f, 0.9f, 0.6f), 25f,
        new Color(0.35f, 0.25f, 0.15f));
    public static readonly Kind Cone = new("TrafficCone", Shape.Cylinder, new Vector3(0.3f, 0.5f, 0.3f), 1.5f,
        new Color(0.95f, 0.45f, 0.1f));
    public static readonly Kind Ball = new("Ball", Shape.Sphere, new Vector3(0.24f), 0.45f, new Color(0.9f, 0.9f, 0.9f));
    public static readonly Kind Chair = new("PlasticChair", Shape.Box, new Vector3(0.45f, 0.8f, 0.45f), 3f,
        new Color(0.92f, 0.92f, 0.88f));
    public static readonly Kind Tyre = new("Tyre", Shape.Cylinder, new Vector3(0.65f, 0.22f, 0.65f), 9f,
        new Color(0.12f, 0.12f, 0.12f));
    /// <summary>
    /// Two holders are allowed here and on the sofa; the other kinds keep the default of one.
    /// </summary>
    public static readonly Kind LogBench = new("LogBench", Shape.Box, new Vector3(2.2f, 0.4f, 0.4f), 40f,
        new Color(0.5f, 0.36f, 0.2f), MaxHolders: 2);
    public static readonly Kind Sofa = new("Sofa", Shape.Box, new Vector3(1.9f, 0.8f, 0.85f), 45f,
        new Color(0.45f, 0.2f, 0.2f), MaxHolders: 2);

    /// <summary>Every prop with the point its base stands on.</summary>
    public static IEnumerable<(Kind Kind, Vector3 Base)> Placements()
    {
        // The kiosk's bottles are offsets from the counter point, so they follow it when the
        // layout moves. Beer runs from x −1.6 to 0.65 and vodka stands at 1.2 and 1.6, which keeps
        // the two rows apart.
        var counter = TownLayout.KioskCounter;
        for (int i = 0; i < 6; i++) yield return (Beer, counter + new Vector3(-1.6f + 0.45f * i, 0f, 0f));
        for (int i = 0; i < 2; i++) yield return (Vodka, counter + new Vector3(1.2f + 0.4f * i, 0f, 0f));
        // The pub terrace's four tables: beer on each, vodka on each, two more beers on the first two.
        var tables = new[] { (194.5f, 246.5f), (207.5f, 246.5f), (194.5f, 251.5f), (207.5f, 251.5f) };
        // Height of the bottles' bases; it has to match the table tops, or the bottles start
        // inside them or drop onto them.
        const float tableTop = 0.77f;
        for (int t = 0; t < tables.Length; t++)
        {
            var top = new Vector3(tables[t].Item1, tableTop, tables[t].Item2);
            yield return (Beer, top + new Vector3(-0.5f, 0f, 0f));
            yield return (Vodka, top + new Vector3(0.5f, 0f, 0.1f));
            if (t < 2) yield return (Beer, top + new Vector3(0f, 0f, -0.2f));
        }
        // Four x values times two z values give eight crates, 5 m apart along x and 6 m along z.
        foreach (float x in new[] { 210f, 215f, 220f, 225f })
        foreach (float z in new[] { 104f, 110f })
            yield return (Crate, new Vector3(x, 0f, z));
        foreach (float x in new[] { -5.5f, -4.5f, 14.5f, 15.5f }) yield return (Crate, new Vector3(x, 0f, -275f));
        // On the depot's loading dock (1.2 m high, z 121 to 125): at its foot they stood inside it and were thrown
        // out through the yard.
        for (int i = 0; i < 4; i++) yield return (Barrel, new Vector3(230f + 1.2f * i, 1.2f, 123f));
        for (int i = 0; i < 6; i++) yield return (Cone, new Vector3(-48f + 3.2f * i, 0f, -39.5f));
        yield return (Ball, new Vector3(20f, 0f, -50f));
        yield return (Ball, new Vector3(22f, 0f, -52f));
        for (int i = 0; i < 8; i++) yield return (Chair, new Vector3(34f + 1.7f * i, 0f, -241f));
        // Two rows of three: the remainder picks the column and the whole-number division the row.
        // Tyre 4 gets column 1 and row 1, so it lies at x 281.6, z 383.4.
        for (int i = 0; i < 6; i++) yield return (Tyre, new Vector3(280f + 1.6f * (i % 3), 0f, 385f - 1.6f * (i / 3)));
        yield return (LogBench, new Vector3(20f, 0f, -215f));
        yield return (Sofa, new Vector3(285f, 0f, 370f));
    }

    public static void Build(TownSceneBuilder town)
    {
        var parent = town.Group(TownGroups.Props).Transform;
        int n = 0;
        // The number runs on across all kinds, so the first vodka bottle, after six beers, is
        // VodkaBottle_6. Inserting a placement early in the list renames every prop behind it.
        foreach (var (kind, at) in Placements()) Create(kind, at, parent, n++);
    }

    /// <summary>A networked prop standing on the point: body, collider, look, hand, network and highlight.</summary>
    public static NetworkedPhysicsProp Create(Kind kind, Vector3 basePoint, Transform? parent = null, int index = 0)
    {
        var go = new GameObject($"{kind.Name}_{index}");
        if (parent != null) go.Transform.SetParent(parent, false);
        // The root sits at the prop's centre, so it is raised by half the height plus 1 cm to
        // start just clear of the surface. A crate 0.45 m high on the ground gets y 0.235.
        go.Transform.Position = basePoint + new Vector3(0f, kind.Size.Y / 2f + 0.01f, 0f);
        go.AddComponent<NetworkObject>();
        go.AddComponent<NetworkTransform>();
        var look = new Material(Shader.Lit, kind.Name) { Color = kind.Color };
        var model = Primitives.Create(kind.Shape switch
        {
            Shape.Cylinder => PrimitiveType.Cylinder,
            Shape.Sphere => PrimitiveType.Sphere,
            _ => PrimitiveType.Cube,
        }, look, "Model");
        model.Transform.SetParent(go.Transform, false);
        // Only the model is scaled; the root keeps its scale, so collider sizes below stay in
        // metres. The cylinder's Y is halved because the primitive is two units tall: a 0.26 m
        // bottle gets 0.13, while its collider takes the full height.
        model.Transform.LocalScale = kind.Shape == Shape.Cylinder ? new Vector3(kind.Size.X, kind.Size.Y / 2f, kind.Size.Z) : kind.Size;
        switch (kind.Shape)
        {
            case Shape.Sphere:
                go.AddComponent<SphereCollider>().Radius = kind.Size.X / 2f;
                break;
            case Shape.Cylinder:
                var cylinder = go.AddComponent<CylinderCollider>();
                cylinder.Radius = kind.Size.X / 2f;
                cylinder.Height = kind.Size.Y;
                break;
            default:
                go.AddComponent<BoxCollider>().Size = kind.Size;
                break;
        }
        go.AddComponent<Rigidbody>().Mass = kind.Mass;
        var grabbable = go.AddComponent<GrabbableProp>();
        grabbable.MaxHolders = kind.MaxHolders;
        go.AddComponent<ImpactDealer>();
        if (kind.Breakable) go.AddComponent<BreakableProp>().Config = new BreakableConfig();
        // Only kinds with a drink set get this component; null means the prop can't be drunk.
        if (kind.Drink is { } drink) go.AddComponent<DrinkProp>().Configure(drink);
        go.AddComponent<InteractableHighlight>();
        return go.AddComponent<NetworkedPhysicsProp>();
    }
}
