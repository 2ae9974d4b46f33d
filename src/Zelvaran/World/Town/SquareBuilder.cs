using System.Numerics;
using static Zelvaran.World.Town.MeshShapes;

namespace Zelvaran.World.Town;

/// <summary>The central square's fountain: a round basin 8 m across with its rim, a column with two bowls,
/// and the rim spot where its button goes.</summary>
public static class SquareBuilder
{
    public static TownStructure Fountain()
    {
        var c = TownLayout.FountainCenter;
        var s = new TownStructure(TownGroups.Buildings, "Fountain", c);
        var stone = s.Mesh(TownMaterials.Stone, "Basin");
        float r = TownLayout.FountainRadius;
        stone.Frustum(Vector3.Zero, r, r, 0.7f, 24, TownPalette.Rgb(0.66f, 0.62f, 0.56f), capTop: false);
        stone.Annulus(new Vector3(0, 0.7f, 0), r - 0.4f, r + 0.05f, 24, TownPalette.Rgb(0.74f, 0.70f, 0.64f));
        stone.Frustum(Vector3.Zero, r - 0.4f, r - 0.4f, 0.7f, 24, TownPalette.Rgb(0.58f, 0.56f, 0.52f), capTop: false, inward: true);
        stone.Disc(new Vector3(0, 0.15f, 0), r - 0.4f, 24, TownPalette.Rgb(0.40f, 0.42f, 0.44f));
        stone.Cylinder(new Vector3(0, 0.15f, 0), 0.45f, 2.2f, 8, TownPalette.Rgb(0.70f, 0.66f, 0.60f));
        stone.Frustum(new Vector3(0, 1.3f, 0), 0.5f, 1.5f, 0.35f, 12, TownPalette.Rgb(0.72f, 0.68f, 0.62f), capTop: true, capBottom: true);
        stone.Frustum(new Vector3(0, 2.35f, 0), 0.3f, 0.8f, 0.25f, 10, TownPalette.Rgb(0.72f, 0.68f, 0.62f), capTop: true, capBottom: true);
        stone.Cone(new Vector3(0, 2.6f, 0), 0.25f, 0.6f, 8, TownPalette.Gold);
        var water = s.Mesh(TownMaterials.River, "FountainWater");
        water.Disc(new Vector3(0, 0.55f, 0), r - 0.42f, 24, TownPalette.Rgb(0.30f, 0.52f, 0.62f));
        water.Disc(new Vector3(0, 1.64f, 0), 1.4f, 12, TownPalette.Rgb(0.34f, 0.56f, 0.66f));
        // The basin wall and the column are solid; the water is not.
        for (int i = 0; i < 16; i++)
        {
            float a = MathF.Tau * (i + 0.5f) / 16f;
            var p = new Vector3(MathF.Sin(a) * (r - 0.2f), 0.35f, MathF.Cos(a) * (r - 0.2f));
            s.Solid(p, new Vector3(0.4f, 0.7f, 2f * MathF.PI * r / 16f + 0.1f), a * 180f / MathF.PI + 90f);
        }
        s.Solid(new Vector3(0, 1.3f, 0), new Vector3(0.9f, 2.6f, 0.9f));
        // The button's spot lies just outside the basin: a short stone post carries it at rim height.
        var button = TownLayout.FountainButton - c;
        stone.Box(new Vector3(button.X, (button.Y - 0.05f) / 2f, button.Z), new Vector3(0.5f, button.Y - 0.05f, 0.5f),
            TownPalette.Rgb(0.70f, 0.66f, 0.60f));
        s.Solid(new Vector3(button.X, (button.Y - 0.05f) / 2f, button.Z), new Vector3(0.5f, button.Y - 0.05f, 0.5f));
        s.Anchors.Add(new TownMarker("ButtonSpot", button, 180f));
        return s;
    }

    /// <summary>Round flower beds with a stone border at the square's edges, clear of the spawn row, the call
    /// strip, the benches and the ways to the house and the shops; the two by the house hold a birch.</summary>
    public static readonly IReadOnlyList<(Vector3 Center, float Radius, bool Tree)> FlowerBeds = new[]
    {
        (new Vector3(-20f, 0f, 28f), 2.6f, true), (new Vector3(20f, 0f, 28f), 2.6f, true),
        (new Vector3(-38f, 0f, -16f), 2.2f, false), (new Vector3(28f, 0f, -31f), 2.2f, false),
    };

    public static TownStructure FlowerBed(int index)
    {
        var (c, r, tree) = FlowerBeds[index];
        var s = new TownStructure(TownGroups.Buildings, "FlowerBed_" + index, c);
        var stone = s.Mesh(TownMaterials.Stone, "Border");
        stone.Frustum(Vector3.Zero, r, r, 0.45f, 16, TownPalette.Rgb(0.62f, 0.60f, 0.56f), capTop: false);
        stone.Annulus(new Vector3(0, 0.45f, 0), r - 0.3f, r, 16, TownPalette.Rgb(0.70f, 0.68f, 0.64f));
        var soil = s.Mesh(TownMaterials.Garden, "Flowers");
        soil.Disc(new Vector3(0, 0.38f, 0), r - 0.3f, 16, TownPalette.Garden);
        var rng = new Random(index * 7 + 3);
        var colours = new[] { TownPalette.Red, TownPalette.Gold, TownPalette.FrameWhite, TownPalette.Neon };
        for (int i = 0; i < 22; i++)
        {
            float a = (float)rng.NextDouble() * MathF.Tau, d = (float)Math.Sqrt(rng.NextDouble()) * (r - 0.5f);
            var p = new Vector3(MathF.Sin(a) * d, 0.45f, MathF.Cos(a) * d);
            soil.Blob(p, new Vector3(0.25f, 0.18f, 0.25f), i % 3 == 0 ? TownPalette.LawnGrass : colours[rng.Next(colours.Length)], rng, 0.2f);
        }
        if (tree)
        {
            TreeShapes.Add(s.Mesh(TownMaterials.Bark, "Trunk"), s.Mesh(TownMaterials.Foliage, "Crown"),
                new TreeSpot(new Vector3(0, 0.38f, 0), TreeKind.Birch, 9000 + index));
        }
        s.Cylinders.Add((new Vector3(0, 0.225f, 0), r, 0.45f, "Border"));
        return s;
    }
}
