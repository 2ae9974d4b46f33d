/*
 * Appends one tree's triangles to two meshes that may already hold other trees: trunk shapes go to
 * bark, crowns to leaves. Add seeds its own generator from the spot, so a tree keeps its shape
 * whatever is planted around it, and the spot's kind picks the branch. Within a branch the order
 * of draws fixes the look, so a new draw in the middle changes what follows.
 */
using System.Numerics;

namespace Zelvaran.World.Town;

/// <summary>Low-poly trees: birches (white trunks with dark marks, light round crowns), larches (brown
/// trunks under stacked cones) and round bushes.</summary>
public static class TreeShapes
{
    public static void Add(MeshData bark, MeshData leaves, TreeSpot spot)
    {
        var rng = new Random(spot.Seed);
        var p = spot.Position;
        switch (spot.Kind)
        {
            case TreeKind.Birch:
            {
                float h = 6f + (float)rng.NextDouble() * 4f;
                float lean = ((float)rng.NextDouble() - 0.5f) * 0.5f;
                var top = p + new Vector3(lean, h, lean * 0.6f);
                // The trunk stops at 85% of the height, near the crown's centre, so its top needs
                // no cap: with h 8 and r 2 it ends at 6.8 and the first blob is centred at 6.2.
                bark.Frustum(p, 0.16f, 0.07f, h * 0.85f, 5, TownPalette.BirchBark, capTop: false);
                for (int i = 0; i < 4; i++)
                {
                    float y = 0.8f + (float)rng.NextDouble() * h * 0.55f;
                    float a = (float)rng.NextDouble() * MathF.Tau;
                    // The 0.13 offset lies just inside the trunk's 0.16 foot radius, so the marks
                    // sit at the bark's surface.
                    var at = p + new Vector3(MathF.Sin(a) * 0.13f, y, MathF.Cos(a) * 0.13f);
                    bark.Box(at, new Vector3(0.12f, 0.05f, 0.12f), TownPalette.BirchMark, MeshShapes.Faces.All);
                }
                var green = TownPalette.Jitter(TownPalette.BirchLeaves, rng, 0.12f);
                float r = 1.6f + (float)rng.NextDouble() * 0.8f;
                leaves.Blob(top - new Vector3(0, r * 0.9f, 0), new Vector3(r, r * 1.5f, r), green, rng, 0.22f);
                leaves.Blob(top - new Vector3(-0.6f, r * 2.1f, 0.4f), new Vector3(r * 0.8f, r * 1.0f, r * 0.8f), green, rng, 0.25f);
                break;
            }
            case TreeKind.Larch:
            {
                float h = 8f + (float)rng.NextDouble() * 6f;
                bark.Frustum(p, 0.25f, 0.1f, h * 0.4f, 5, TownPalette.LarchBark, capTop: false);
                var green = TownPalette.Jitter(TownPalette.LarchNeedles, rng, 0.1f);
                float r = 2.2f + (float)rng.NextDouble();
                for (int i = 0; i < 3; i++)
                {
                    // The tiers overlap: at h 10 they start at 2.5, 4.7 and 6.9 and are 4.5 tall,
                    // while their radii shrink to 72% and 44% of the first.
                    float y = h * (0.25f + 0.22f * i);
                    float ri = r * (1f - 0.28f * i);
                    leaves.Cone(p + new Vector3(0, y, 0), ri, h * 0.45f, 7, TownPalette.Jitter(green, rng, 0.06f), capBottom: true);
                }
                break;
            }
            // Also catches kinds without a case of their own. Nothing goes to bark, so a block of
            // bushes alone leaves its trunk mesh empty, and AddStructure skips it.
            default:
            {
                float r = 0.7f + (float)rng.NextDouble() * 0.6f;
                leaves.Blob(p + new Vector3(0, r * 0.7f, 0), new Vector3(r, r * 0.8f, r), TownPalette.Jitter(TownPalette.LawnGrass, rng, 0.15f), rng, 0.2f);
                break;
            }
        }
    }
}
