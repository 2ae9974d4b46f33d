/*
 * Bake turns the colliders into one flat array of surface heights, addressed as (z * width + x) *
 * layers + layer, where NaN means no surface. Link reads that array and gives each surface eight
 * links, storing only the neighbour's layer because the direction already tells the column. Erode
 * then changes both arrays in place. The order matters: Erode finds edges by their missing side
 * links, and NavigationData counts and lists the walkable nodes in its constructor, so it has to
 * receive the finished arrays.
 */
using System.Numerics;
using Zelvaran.Engine.Physics3D;

namespace Zelvaran.Engine.Navigation;

/// <summary>
/// Bakes a walkable grid from the physics world's static, solid colliders (every layer but the one queries skip):
/// one downward ray per column finds the surfaces, a surface is walkable when it is flat enough and has head room,
/// neighbours within a step are joined, and the result is eroded by the agent's radius.
/// </summary>
public static class NavigationBuilder
{
    /// <summary>
    /// This bounds the raw hits per column, before steep, covered and non-static ones are rejected,
    /// so it is well above the 16 layers a column can keep.
    /// </summary>
    private const int HitBuffer = 64;
    private const float HeadRoomStart = 0.05f;

    /// <summary>A box (centre and size in the reference's local space, the world without one) baked into a grid
    /// in that same local space.</summary>
    public static NavigationData Bake(NavigationSettings settings, Vector3 boxCenter, Vector3 boxSize, Transform? reference = null)
    {
        // NaN fails the comparison and infinity the finite check, so both fall back to 0.25 along
        // with sizes that are too small.
        float cell = settings.CellSize > 0.01f && float.IsFinite(settings.CellSize) ? settings.CellSize : 0.25f;
        int layers = Math.Clamp(settings.MaxSurfaces, 1, 16);
        // The corrected values go back into the settings because Link, Erode and NavigationData
        // take the array stride and cell size from there.
        settings = settings with { CellSize = cell, MaxSurfaces = layers };
        var size = Vector3.Abs(boxSize);
        // Rounding up covers the whole box: 10.1 wide with cells of 0.25 gives 41 columns, 10.25
        // across. A flat box still gets one column.
        int width = Math.Max(1, (int)MathF.Ceiling(size.X / cell));
        int depth = Math.Max(1, (int)MathF.Ceiling(size.Z / cell));
        if (!float.IsFinite(size.X) || !float.IsFinite(size.Z) || (long)width * depth > NavigationSettings.MaxColumns)
        {
            Log.Warning($"[Navigation] bake refused: a box of {boxSize} makes more than {NavigationSettings.MaxColumns} columns");
            // A refused bake still returns a usable grid, a single column at the box's centre,
            // rather than null.
            width = depth = 1;
        }

        // Only position and rotation are applied, not scale, so cell size, step height and radius
        // stay in world units.
        var position = reference?.Position ?? Vector3.Zero;
        var rotation = reference?.Rotation ?? Quaternion.Identity;
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        // Measured from the rounded-up column count, so the grid stays centred on the box and
        // overhangs both sides equally. The vector's Y holds the local z.
        var origin = new Vector2(boxCenter.X - width * cell * 0.5f, boxCenter.Z - depth * cell * 0.5f);
        float top = boxCenter.Y + size.Y * 0.5f;
        float bottom = boxCenter.Y - size.Y * 0.5f;
        // The Y of a unit normal is the cosine of its slope, so a 60 degree limit asks for about
        // 0.5; the small allowance keeps slopes exactly at the limit.
        float minNormalY = MathF.Cos(settings.MaxSlopeDegrees * MathF.PI / 180f) - 1e-4f;
        var inverse = Quaternion.Inverse(rotation);

        var heights = new float[width * depth * layers];
        Array.Fill(heights, float.NaN);
        var hits = new RaycastHit[HitBuffer];
        var up1 = new RaycastHit[8];
        var inside = new Collider[8];

        for (int z = 0; z < depth; z++)
        for (int x = 0; x < width; x++)
        {
            var local = new Vector3(origin.X + (x + 0.5f) * cell, top, origin.Y + (z + 0.5f) * cell);
            var start = position + Vector3.Transform(local, rotation);
            int count = Physics.RaycastNonAlloc(start, -up, hits, top - bottom, Physics.DefaultRaycastLayers, QueryTriggers.Ignore);
            int found = 0;
            // Layers fill in the order the hits arrive, and further surfaces are dropped once the
            // column is full. Closest compares all layers, so linking does not depend on that
            // order.
            for (int i = 0; i < count && found < layers; i++)
            {
                var hit = hits[i];
                if (!IsStatic(hit.Collider)) continue;
                // Turned into the grid's space so that slope is measured against the reference's
                // up, not the world's.
                var normal = Vector3.Transform(hit.Normal, inverse);
                if (normal.Y < minNormalY) continue;
                var above = hit.Point + up * HeadRoomStart;
                if (BlockedAbove(above, up, settings.AgentHeight, up1, inside)) continue;
                float height = Vector3.Transform(hit.Point - position, inverse).Y;
                heights[(z * width + x) * layers + found++] = height;
            }
        }

        var links = Link(settings, width, depth, heights);
        Erode(settings, width, depth, heights, links);
        return new NavigationData(settings, origin, width, depth, heights, links);
    }

    private static bool IsStatic(Collider? collider) => collider != null && !collider.IsTrigger && collider.AttachedRigidbody == null;

    /// <summary>Something solid over the surface within the agent's height, or the surface lies inside a solid.</summary>
    private static bool BlockedAbove(Vector3 from, Vector3 up, float height, RaycastHit[] hits, Collider[] inside)
    {
        int count = Physics.RaycastNonAlloc(from, up, hits, height, Physics.DefaultRaycastLayers, QueryTriggers.Ignore);
        for (int i = 0; i < count; i++)
            if (IsStatic(hits[i].Collider)) return true;
        // A ray that starts inside a collider does not report it: a floor under a wall would look open.
        int overlapping = Physics.OverlapSphereNonAlloc(from + up * 0.05f, 0.04f, inside, Physics.DefaultRaycastLayers, QueryTriggers.Ignore);
        // The sphere sits 0.1 above the surface with radius 0.04, so it spans 0.06 to 0.14 and
        // does not touch the flat floor being tested.
        for (int i = 0; i < overlapping; i++)
            if (IsStatic(inside[i])) return true;
        return false;
    }

    private static sbyte[] Link(NavigationSettings settings, int width, int depth, float[] heights)
    {
        int layers = settings.MaxSurfaces;
        var links = new sbyte[heights.Length * 8];
        Array.Fill(links, NavigationData.NoLink);
        for (int z = 0; z < depth; z++)
        for (int x = 0; x < width; x++)
        for (int l = 0; l < layers; l++)
        {
            int node = (z * width + x) * layers + l;
            float h = heights[node];
            if (float.IsNaN(h)) continue;
            // Each surface picks its own closest neighbour, so a link may have no link back: with
            // a step of 0.4, a surface at 0 beside ones at -0.1 and 0.3 links to -0.1, yet the one
            // at 0.3 links to it.
            for (int d = 0; d < 4; d++)
                links[node * 8 + d] = Closest(heights, width, depth, layers, x + NavigationData.Direction(d).X, z + NavigationData.Direction(d).Z, h, settings.StepHeight);
        }
        // Diagonals only where both sides are open from this surface and lead on to the same one.
        for (int z = 0; z < depth; z++)
        for (int x = 0; x < width; x++)
        for (int l = 0; l < layers; l++)
        {
            int node = (z * width + x) * layers + l;
            float h = heights[node];
            if (float.IsNaN(h)) continue;
            for (int d = 4; d < 8; d++)
            {
                var (dx, dz) = NavigationData.Direction(d);
                // These are the side directions making up the diagonal: direction 6 is (-1, 1),
                // giving sides 1 and 2. Both links existing also proves the diagonal column is
                // inside the grid.
                int sideX = dx > 0 ? 0 : 1, sideZ = dz > 0 ? 2 : 3;
                if (links[node * 8 + sideX] == NavigationData.NoLink || links[node * 8 + sideZ] == NavigationData.NoLink) continue;
                sbyte target = Closest(heights, width, depth, layers, x + dx, z + dz, h, settings.StepHeight);
                if (target == NavigationData.NoLink) continue;
                int diagonal = ((z + dz) * width + x + dx) * layers + target;
                int viaX = ((z) * width + x + dx) * layers + links[node * 8 + sideX];
                int viaZ = ((z + dz) * width + x) * layers + links[node * 8 + sideZ];
                if (links[viaX * 8 + sideZ] == NavigationData.NoLink || links[viaZ * 8 + sideX] == NavigationData.NoLink) continue;
                // With a step of 0.4, from height 0 the closest diagonal surface may be 0.1, while
                // going through a side at 0.4 leads to one at 0.5; no diagonal is made then.
                if (((z + dz) * width + x + dx) * layers + links[viaX * 8 + sideZ] != diagonal) continue;
                links[node * 8 + d] = target;
            }
        }
        return links;
    }

    private static sbyte Closest(float[] heights, int width, int depth, int layers, int x, int z, float h, float step)
    {
        // Columns outside the grid give no link, so the grid's border counts as an edge in Erode.
        if (x < 0 || z < 0 || x >= width || z >= depth) return NavigationData.NoLink;
        sbyte best = NavigationData.NoLink;
        float bestGap = step;
        for (int l = 0; l < layers; l++)
        {
            float other = heights[(z * width + x) * layers + l];
            if (float.IsNaN(other)) continue;
            float gap = MathF.Abs(other - h);
            // Starting at the step height, the gap only narrows, apart from the allowance that
            // lets a gap equal to the step survive rounding. On a tie the later layer wins.
            if (gap <= bestGap + 1e-4f)
            {
                best = (sbyte)l;
                bestGap = gap;
            }
        }
        return best;
    }

    /// <summary>Drops every surface whose centre lies nearer than the agent's radius to an edge of the walkable area.</summary>
    private static void Erode(NavigationSettings settings, int width, int depth, float[] heights, sbyte[] links)
    {
        int n = heights.Length;
        var distance = new float[n];
        Array.Fill(distance, float.PositiveInfinity);
        var queue = new Queue<int>();
        int layers = settings.MaxSurfaces;
        for (int node = 0; node < n; node++)
        {
            if (float.IsNaN(heights[node])) continue;
            // Only sides decide what is an edge; the break queues each edge surface once, at
            // distance zero.
            for (int d = 0; d < 4; d++)
            {
                if (links[node * 8 + d] != NavigationData.NoLink) continue;
                distance[node] = 0f;
                queue.Enqueue(node);
                break;
            }
        }
        // Chamfer distances over the links, in cells, relaxed until nothing shortens.
        while (queue.Count > 0)
        {
            int node = queue.Dequeue();
            int column = node / layers;
            int x = column % width, z = column / width;
            for (int d = 0; d < 8; d++)
            {
                sbyte l = links[node * 8 + d];
                if (l == NavigationData.NoLink) continue;
                int next = ((z + NavigationData.Direction(d).Z) * width + x + NavigationData.Direction(d).X) * layers + l;
                float candidate = distance[node] + (d < 4 ? 1f : 1.41421356f);
                // A surface is queued again only when its distance drops by more than the
                // tolerance, which keeps rounding from prolonging the loop.
                if (candidate >= distance[next] - 1e-4f) continue;
                distance[next] = candidate;
                queue.Enqueue(next);
            }
        }
        float cell = settings.CellSize;
        for (int node = 0; node < n; node++)
        {
            if (float.IsNaN(heights[node])) continue;
            // The half cell is the way from an edge cell's centre to its rim. With cells of 0.25
            // and a radius of 0.4, distances 0 and 1 give 0.125 and 0.375 and are dropped, while 2
            // gives 0.625 and stays.
            if ((distance[node] + 0.5f) * cell >= settings.AgentRadius) continue;
            // The slot is emptied but not closed up, since links refer to layers by number.
            heights[node] = float.NaN;
        }
        // Unlink what was dropped.
        for (int node = 0; node < n; node++)
        {
            int column = node / layers;
            int x = column % width, z = column / width;
            for (int d = 0; d < 8; d++)
            {
                sbyte l = links[node * 8 + d];
                if (l == NavigationData.NoLink) continue;
                int next = ((z + NavigationData.Direction(d).Z) * width + x + NavigationData.Direction(d).X) * layers + l;
                // Checking both ends also clears links from surviving surfaces into dropped ones,
                // so a remaining link can be followed without testing the height.
                if (float.IsNaN(heights[node]) || float.IsNaN(heights[next])) links[node * 8 + d] = NavigationData.NoLink;
            }
        }
    }
}
