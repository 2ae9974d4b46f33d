/*
 * Builds small scenes of cubes under one root, hands the root to StaticBatching.Combine and checks
 * what the returned batches draw. The merged mesh and the DrawnByBatch flags are brought up to
 * date by validation, so a test changes a source, validates, and only then asserts. Tests of a
 * single change validate one batch directly, while those about settling and merge budgets go
 * through Frames or ValidateAll with engine steps in between. Enabled, SettleFrames and
 * MergeBudgetMs are static settings, so they act on every batch and must be set before the steps
 * that depend on them.
 */
using System.Numerics;
using Zelvaran.Engine.Rendering;

namespace Zelvaran.Engine.Tests.Rendering;

/// <summary>Static batches: what they take in, the merged mesh in world space, sources that drop out and back
/// in or leave when they change and join a new batch once they settle, and first merges spread over frames.</summary>
public sealed class StaticBatchTests : EngineTest
{
    /// <summary>
    /// _white and _alsoWhite are separate instances with equal shader and colour, so a batch
    /// holding both shows that grouping goes by how a material draws, not by its reference or name.
    /// </summary>
    private readonly Material _white = new(Shader.Lit, "White") { Color = Color.White };
    private readonly Material _alsoWhite = new(Shader.Lit, "Snow") { Color = Color.White };
    private readonly Material _red = new(Shader.Lit, "Red") { Color = new Color(1f, 0f, 0f) };
    private readonly GameObject _root;

    // Field initialisers run before the base constructor starts the engine.
    public StaticBatchTests() => _root = new GameObject("Town");

    /// <summary>
    /// Sets the position after parenting, so the given point is where the cube ends up. CreateMesh
    /// is called for each cube: the mesh-edit cases change one cube's mesh and rely on its
    /// neighbour staying in the batch.
    /// </summary>
    private MeshRenderer Cube(string name, Vector3 at, Material m)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(_root.Transform, false);
        go.Transform.Position = at;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = Primitives.CreateMesh(PrimitiveType.Cube);
        r.SharedMaterial = m;
        return r;
    }

    [Fact]
    public void Renderers_that_draw_alike_in_one_cell_share_a_batch_whose_mesh_is_in_world_space()
    {
        var a = Cube("A", new Vector3(1f, 0f, 1f), _white);
        var b = Cube("B", new Vector3(5f, 2f, 3f), _alsoWhite);
        b.Transform.LocalScale = new Vector3(2f, 1f, 1f);
        Cube("Red", new Vector3(2f, 0f, 2f), _red);
        Cube("Far", new Vector3(300f, 0f, 2f), _white);
        var batches = StaticBatching.Combine(new[] { _root }, 64f);
        // With 64-unit cells the split is A with B, Red alone because of its colour, and Far alone
        // because x = 300 lies in another cell.
        Assert.Equal(3, batches.Count);
        var shared = batches.Single(x => x.SourceCount == 2);
        shared.Validate();
        Assert.Equal(2, shared.InCount);
        Assert.True(a.DrawnByBatch && b.DrawnByBatch);
        var mesh = shared.Renderer!.Mesh!;
        // Both sources are the same primitive, so the merge holds exactly twice the vertices; B's
        // scale moves vertices but adds none.
        Assert.Equal(a.Mesh!.VertexCount * 2, mesh.VertexCount);
        // B's cube spans x 4..6 once scaled and moved: the merged bounds reach it.
        Assert.Equal(6f, mesh.Bounds.Max.X, 3);
        // A's unit cube centred on x = 1 starts at 1 - 0.5 = 0.5; left in local coordinates it
        // would start at -0.5.
        Assert.Equal(0.5f, mesh.Bounds.Min.X, 3);
        Assert.Equal(a.Mesh.Triangles.Length * 2, mesh.Triangles.Length);
    }

    /// <summary>
    /// The first four are switches that can be turned back, after which the merged data still fits
    /// the source. The last four alter what was merged, so the source leaves that batch for good.
    /// </summary>
    public enum Change { Hide, Disable, Deactivate, Overrides, Move, OtherMaterial, MaterialRecoloured, MeshEdited }

    [Theory]
    [InlineData(Change.Hide, true)]
    [InlineData(Change.Disable, true)]
    [InlineData(Change.Deactivate, true)]
    [InlineData(Change.Overrides, true)]
    [InlineData(Change.Move, false)]
    [InlineData(Change.OtherMaterial, false)]
    [InlineData(Change.MaterialRecoloured, false)]
    [InlineData(Change.MeshEdited, false)]
    public void A_changed_source_draws_itself_and_comes_back_only_when_the_change_was_a_switch(Change change, bool comesBack)
    {
        var keep = Cube("Keep", new Vector3(1f, 0f, 1f), _white);
        var r = Cube("Changed", new Vector3(3f, 0f, 1f), _white);
        var batch = StaticBatching.Combine(new[] { _root }, 64f).Single();
        batch.Validate();
        int full = batch.Renderer!.Mesh!.VertexCount;
        // Stays empty for the last four changes, so their second validation runs with nothing
        // reverted and must still leave the source out.
        Action undo = () => { };
        switch (change)
        {
            case Change.Hide:
                r.Hide("test");
                undo = () => r.Show("test");
                break;
            case Change.Disable:
                r.Enabled = false;
                undo = () => r.Enabled = true;
                break;
            case Change.Deactivate:
                r.GameObject.SetActive(false);
                undo = () => r.GameObject.SetActive(true);
                break;
            case Change.Overrides:
                r.Overrides.SetColor(Shader.EmissionColor, Color.White);
                undo = () => r.Overrides.Clear();
                break;
            case Change.Move:
                r.Transform.Position += Vector3.UnitY;
                break;
            case Change.OtherMaterial:
                // The new material looks the same as the old one, yet swapping it still takes the
                // source out of its batch.
                r.SharedMaterial = _alsoWhite;
                break;
            case Change.MaterialRecoloured:
                _white.Color = new Color(0.5f, 0.5f, 0.5f);
                break;
            case Change.MeshEdited:
                // Vertex positions stay as they were; an edit of the mesh is enough by itself to
                // make the source leave.
                r.Mesh!.RecalculateNormals();
                break;
        }
        batch.Validate();
        Assert.False(r.DrawnByBatch);
        if (change == Change.MaterialRecoloured)
        {
            // Every source of the material leaves: the batch drew it with the old colour.
            Assert.Equal(0, batch.InCount);
            Assert.False(keep.DrawnByBatch);
            return;
        }
        Assert.Equal(1, batch.InCount);
        Assert.True(keep.DrawnByBatch);
        // The two cubes have equal vertex counts, so half the mesh remains once one has left: its
        // geometry is really removed, not merely flagged as out.
        Assert.Equal(full / 2, batch.Renderer.Mesh.VertexCount);
        undo();
        batch.Validate();
        Assert.Equal(comesBack, r.DrawnByBatch);
        Assert.Equal(comesBack ? 2 : 1, batch.InCount);
    }

    [Fact]
    public void Switched_off_batching_lets_every_source_draw_itself_and_hides_the_batch()
    {
        var r = Cube("A", Vector3.Zero, _white);
        var batch = StaticBatching.Combine(new[] { _root }, 64f).Single();
        batch.Validate();
        Assert.True(r.DrawnByBatch && batch.Renderer!.IsVisible);
        StaticBatching.Enabled = false;
        batch.Validate();
        Assert.False(r.DrawnByBatch);
        // With its sources drawing themselves, a batch left visible would draw the same cubes a
        // second time.
        Assert.False(batch.Renderer.IsVisible);
        StaticBatching.Enabled = true;
        batch.Validate();
        Assert.True(r.DrawnByBatch && batch.Renderer.IsVisible);
    }

    [Fact]
    public void See_through_and_multi_material_renderers_stay_out_hidden_ones_wait_and_a_full_batch_starts_another()
    {
        Cube("Glass", Vector3.Zero, new Material(Shader.Sprite, "Glass"));
        var two = Cube("Two", Vector3.Zero, _white);
        two.SetSharedMaterials(_white, _red);
        var hidden = Cube("Hidden", Vector3.Zero, _white);
        hidden.Hide("zone");
        var only = StaticBatching.Combine(new[] { _root }, 64f).Single();
        // Only the hidden cube counts as a source. Glass and Two are never taken in, whereas
        // Hidden belongs to the batch but is not in its mesh until it is shown.
        Assert.Equal(1, only.SourceCount);
        only.Validate();
        Assert.Equal(0, only.InCount);
        Assert.False(only.Renderer!.IsVisible);
        hidden.Show("zone");
        only.Validate();
        Assert.True(hidden.DrawnByBatch);
        hidden.GameObject.Destroy();
        only.GameObject.Destroy();
        // The step lets both destroys go through, so the next Combine finds neither the old cube
        // nor its batch. Glass and Two are still under the root and must again be left out.
        EngineLoop.Step(0.02f);

        var big = new Mesh("Big");
        var verts = new Vector3[40000];
        // Lays out 200 columns by 200 rows, both running from 0 to 1.99, so the whole mesh fits
        // well inside one 64-unit cell and only its vertex count can force a split.
        for (int i = 0; i < verts.Length; i++) verts[i] = new Vector3(i % 200 * 0.01f, i / 200 * 0.01f, 0f);
        big.SetVertices(verts);
        big.SetTriangles(new[] { 0, 1, 2 });
        for (int i = 0; i < 2; i++)
        {
            var go = new GameObject("Big" + i);
            go.Transform.SetParent(_root.Transform, false);
            var r = go.AddComponent<MeshRenderer>();
            r.Mesh = big;
            r.SharedMaterial = _white;
        }
        var batches = StaticBatching.Combine(new[] { _root }, 64f);
        // One mesh of 40000 vertices fits a batch but two, 80000 together, do not, although cell
        // and material are the same.
        Assert.Equal(2, batches.Count);
        Assert.All(batches, b => Assert.Equal(1, b.SourceCount));
    }

    /// <summary>Runs frames with the passes' check of every batch, as a window would.</summary>
    private static void Frames(int n, Action? each = null)
    {
        for (int i = 0; i < n; i++)
        {
            // Runs before the check, so validation in the same frame already sees the change.
            each?.Invoke();
            StaticBatch.ValidateAll();
            EngineLoop.Step(0.02f);
        }
    }

    [Theory]
    [InlineData(Change.Move)]
    [InlineData(Change.OtherMaterial)]
    [InlineData(Change.MaterialRecoloured)]
    [InlineData(Change.MeshEdited)]
    public void A_source_that_left_joins_a_new_batch_once_it_has_stayed_as_it_is(Change change)
    {
        // Kept small so that a few frames are enough to settle; the frame counts below are derived
        // from it.
        StaticBatching.SettleFrames = 5;
        var keep = Cube("Keep", new Vector3(1f, 0f, 1f), _white);
        var r = Cube("Changed", new Vector3(3f, 0f, 1f), _white);
        var first = StaticBatching.Combine(new[] { _root }, 64f).Single();
        Frames(1);
        Assert.True(r.DrawnByBatch);
        switch (change)
        {
            case Change.Move:
                // Far enough from x = 3 that the bounds check below fails if the new batch still
                // draws the source at its old place.
                r.Transform.Position = new Vector3(20f, 0f, 1f);
                break;
            case Change.OtherMaterial:
                // Unlike _alsoWhite, red draws differently from white, so the draw key comparison
                // below can tell the new material from the old.
                r.SharedMaterial = _red;
                break;
            case Change.MaterialRecoloured:
                _white.Color = new Color(0.5f, 0.5f, 0.5f);
                break;
            case Change.MeshEdited:
                r.Mesh!.SetVertices(r.Mesh.Vertices.Select(v => v * 2f).ToArray());
                // Doubling the vertices makes the cube span x 2..4 around its centre at 3, and the
                // later comparison with WorldBounds needs bounds that match.
                r.Mesh.RecalculateBounds();
                break;
        }
        // Four frames is one short of the five needed, so the source must still be drawing itself.
        Frames(StaticBatching.SettleFrames - 1);
        Assert.False(r.DrawnByBatch);
        // The frame it has settled its new batch is made, and the next merges it.
        Frames(3);
        Assert.True(r.DrawnByBatch, "the settled source is drawn by a batch again");
        // After a recolour both cubes left together and share the new batch, hence 2. In the other
        // cases the first batch also has one source in, so it has to be excluded by reference.
        var now = StaticBatch.All.Single(b => b.Renderer!.Mesh!.VertexCount > 0 && b.InCount == (change == Change.MaterialRecoloured ? 2 : 1) &&
                                              !ReferenceEquals(b, first));
        // The new batch draws the source as it is now.
        Assert.True(now.Renderer!.Mesh!.Bounds.Contains(r.WorldBounds.Center));
        // Holds for the shared batch too, because the changed cube reaches x = 3.5 and Keep only
        // 1.5.
        Assert.Equal(r.WorldBounds.Max.X, now.Renderer.Mesh.Bounds.Max.X, 3);
        Assert.Equal(MaterialDrawKey.Of(r.SharedMaterial!), MaterialDrawKey.Of(now.Material!));
        if (change == Change.MaterialRecoloured)
        {
            // Both left the old batch, which had nothing left and went.
            Assert.True(keep.DrawnByBatch);
            EngineLoop.Step(0.02f);
            Assert.False(EngineObject.IsAlive(first));
        }
        else Assert.True(keep.DrawnByBatch && first.InCount == 1);
    }

    [Fact]
    public void A_source_that_keeps_moving_draws_itself_and_a_destroyed_one_is_forgotten()
    {
        StaticBatching.SettleFrames = 5;
        Cube("Keep", new Vector3(1f, 0f, 1f), _white);
        var door = Cube("Door", new Vector3(3f, 0f, 1f), _white);
        var gone = Cube("Gone", new Vector3(5f, 0f, 1f), _white);
        var batch = StaticBatching.Combine(new[] { _root }, 64f).Single();
        Frames(1);
        // Moved and then destroyed before the next check, so it has both a reason to leave and no
        // object left to put in a new batch.
        gone.Transform.Position += Vector3.UnitY;
        gone.GameObject.Destroy();
        // Fifteen frames are three times the settling period, but the door turns in each of them
        // and so never stays unchanged for five.
        Frames(StaticBatching.SettleFrames * 3, () => door.Transform.Rotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.1f));
        Assert.False(door.DrawnByBatch);
        Assert.Equal(1, batch.InCount);
        // Keep and the door remain as sources, with only Keep in the mesh; the destroyed cube no
        // longer counts. The single batch below shows that no new one was made for either.
        Assert.Equal(2, batch.SourceCount);
        Assert.Single(StaticBatch.All);
    }

    [Fact]
    public void First_merges_spread_over_frames_and_sources_draw_themselves_until_theirs_is_merged()
    {
        // Even a budget of zero lets one merge through per frame, otherwise the pending ones would
        // never finish.
        StaticBatching.MergeBudgetMs = 0;
        // Cubes 100 apart fall into different 64-unit cells, which gives four batches of one
        // source each.
        var renderers = Enumerable.Range(0, 4).Select(i => Cube("C" + i, new Vector3(i * 100f, 0f, 0f), _white)).ToList();
        var batches = StaticBatching.Combine(new[] { _root }, 64f);
        Assert.Equal(4, batches.Count);
        for (int frame = 1; frame <= 4; frame++)
        {
            // A frame's passes check the batches more than once: the frame's budget holds across them.
            StaticBatch.ValidateAll();
            StaticBatch.ValidateAll();
            Assert.Equal(frame, batches.Count(b => b.IsMerged));
            // After frame 1 one batch is merged and three are pending; after frame 4 none are. The
            // second ValidateAll in a frame must not merge another.
            Assert.Equal(4 - frame, StaticBatching.PendingMerges);
            Assert.Equal(frame, renderers.Count(r => r.DrawnByBatch));
            EngineLoop.Step(0.02f);
        }
        StaticBatching.MergeBudgetMs = 1000;
        // The ToList matters: a lazy sequence would run this lambda, and create three more cubes,
        // each time it is enumerated.
        var more = StaticBatching.Combine(new[] { new GameObject("More") }.Select(g =>
        {
            for (int i = 0; i < 3; i++)
            {
                var c = Cube("M" + i, new Vector3(i * 100f, 0f, 50f), _red);
                // Cube puts them under _root, so they are moved under More, the only root this
                // Combine is given.
                c.Transform.SetParent(g.Transform, true);
            }
            return g;
        }).ToList(), 64f);
        // With 1000 ms to spend, a single check merges all three batches without any step in
        // between.
        StaticBatch.ValidateAll();
        Assert.All(more, b => Assert.True(b.IsMerged));
    }
}
