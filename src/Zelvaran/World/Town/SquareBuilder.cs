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
        s.Anchors.Add(new TownMarker("ButtonSpot", TownLayout.FountainButton - c, 180f));
        return s;
    }
}
