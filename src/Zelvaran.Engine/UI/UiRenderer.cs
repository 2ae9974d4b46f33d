using System.Numerics;
using Zelvaran.Engine.Rendering;
using Zelvaran.Engine.Text;
using RL = Raylib_cs;

namespace Zelvaran.Engine.UI;

/// <summary>Draws the canvases in the window's overlay pass, after the 3D view: world-space canvases first,
/// through the main camera against the depth the scene left, then overlay canvases in sorting order. Every
/// graphic's mesh and glyphs go through its rect's mapping, tinted by the canvas groups' alpha; masks cut
/// overlay graphics with a scissor.</summary>
internal static unsafe class UiRenderer
{
    // Italic is drawn by slanting each glyph's top to the right by this share of its height.
    private const float ItalicSlant = 0.2f;
    // Glyphs of world-space texts are rasterized at their size in canvas units, within these bounds.
    private const float MinWorldGlyphPixels = 16f;
    private const float MaxWorldGlyphPixels = 96f;
    private static readonly List<Graphic> Graphics = new();
    private static readonly UiMesh GuiMesh = new();
    private static GpuResources? _gpu;
    private static bool _registered;

    /// <summary>Where a graphic's rect-space points land: screen pixels (raylib's y-down), or world points
    /// of a world-space canvas.</summary>
    private readonly struct Mapper
    {
        private readonly Matrix3x2 _local;
        private readonly bool _world;
        private readonly Matrix4x4 _rootToWorld;
        private readonly Vector2 _rootOffset;
        private readonly int _screenH;

        public Mapper(Matrix3x2 local, int screenH)
        {
            _local = local;
            _screenH = screenH;
            _world = false;
            _rootToWorld = Matrix4x4.Identity;
            _rootOffset = Vector2.Zero;
        }

        public Mapper(Matrix3x2 local, Matrix4x4 rootToWorld, Vector2 rootOffset)
        {
            _local = local;
            _screenH = 0;
            _world = true;
            _rootToWorld = rootToWorld;
            _rootOffset = rootOffset;
        }

        public bool IsWorld => _world;

        /// <summary>Rect units to screen pixels (overlay) or to canvas units (world).</summary>
        public float Scale => new Vector2(_local.M11, _local.M12).Length();

        public void Vertex(Vector2 local)
        {
            var p = Vector2.Transform(local, _local);
            if (!_world)
            {
                RL.Rlgl.Vertex2f(p.X, _screenH - p.Y);
                return;
            }
            var w = Vector3.Transform(new Vector3(p - _rootOffset, 0f), _rootToWorld);
            RL.Rlgl.Vertex3f(w.X, w.Y, w.Z);
        }
    }

    public static void Register()
    {
        if (_registered) return;
        OverlayPass.Add(Draw, 0);
        _registered = true;
    }

    public static void Unregister()
    {
        OverlayPass.Remove(Draw);
        _registered = false;
        FontAtlasCache.Clear();
        _gpu?.UnloadAll();
        _gpu = null;
    }

    public static void Draw()
    {
        if (!RL.Raylib.IsWindowReady()) return;
        _gpu ??= new GpuResources();
        _gpu.Collect();
        int screenH = RL.Raylib.GetScreenHeight();
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.DisableBackfaceCulling();
        try
        {
            DrawWorldCanvases();
            RL.Rlgl.DisableDepthTest();
            foreach (var canvas in Canvas.ActiveSnapshot)
            {
                if (!canvas.IsActiveAndEnabled || !canvas.IsRootCanvas || canvas.RenderMode != CanvasRenderMode.ScreenSpaceOverlay) continue;
                Graphics.Clear();
                canvas.CollectGraphics(Graphics);
                foreach (var g in Graphics) DrawGraphic(g, new Mapper(g.RectTransform.LocalToScreen, screenH), screenH, clip: true);
            }
        }
        finally
        {
            RL.Rlgl.DrawRenderBatchActive();
            RL.Raylib.EndScissorMode();
            RL.Rlgl.EnableBackfaceCulling();
            RL.Rlgl.SetTexture(0);
        }
    }

    /// <summary>World-space canvases as the main camera sees them, hidden where the scene is nearer.</summary>
    private static void DrawWorldCanvases()
    {
        var cam = Camera.Main;
        if (cam == null || cam.TargetTexture != null) return;
        bool any = false;
        foreach (var canvas in Canvas.ActiveSnapshot)
            if (canvas.IsActiveAndEnabled && canvas.IsRootCanvas && canvas.RenderMode == CanvasRenderMode.WorldSpace) any = true;
        if (!any) return;
        RL.Raylib.BeginMode3D(new RL.Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, RL.CameraProjection.Perspective));
        RL.Rlgl.SetMatrixProjection(Matrix4x4.Transpose(cam.ProjectionMatrix));
        RL.Rlgl.SetMatrixModelView(Matrix4x4.Transpose(cam.GpuViewMatrix));
        RL.Rlgl.EnableDepthTest();
        // A canvas's layers lie in one plane: tested against the scene but not written, so each layer covers the one
        // under it instead of fighting it for the same depth.
        RL.Rlgl.DisableDepthMask();
        RL.Rlgl.DisableBackfaceCulling();
        try
        {
            foreach (var canvas in Canvas.ActiveSnapshot)
            {
                if (!canvas.IsActiveAndEnabled || !canvas.IsRootCanvas || canvas.RenderMode != CanvasRenderMode.WorldSpace) continue;
                if (!cam.SeesLayer(canvas.GameObject.Layer)) continue;
                var root = canvas.RectTransform;
                var rootToWorld = canvas.Transform.LocalToWorld;
                var offset = root.Size * root.Pivot;
                Graphics.Clear();
                canvas.CollectGraphics(Graphics);
                foreach (var g in Graphics)
                    DrawGraphic(g, new Mapper(g.RectTransform.LocalToScreen, rootToWorld, offset), 0, clip: false);
            }
        }
        finally
        {
            RL.Rlgl.DrawRenderBatchActive();
            RL.Rlgl.EnableDepthMask();
            RL.Raylib.EndMode3D();
            RL.Rlgl.DisableDepthTest();
        }
    }

    /// <summary>Draws one immediate-mode command now (window only): its state's background as a nine-slice
    /// (one texture pixel per screen pixel at the border) and its text inside the padding.</summary>
    public static void DrawGui(GuiCommand c)
    {
        if (EngineLoop.IsHeadless || !RL.Raylib.IsWindowReady()) return;
        _gpu ??= new GpuResources();
        int screenH = RL.Raylib.GetScreenHeight();
        var style = c.Style;
        // Rects come from the top-left; the meshes here are in y-up screen pixels.
        var r = new Rect(c.Rect.X, screenH - c.Rect.Y - c.Rect.Height, c.Rect.Width, c.Rect.Height);
        var background = c.Background;
        var map = new Mapper(Matrix3x2.Identity, screenH);
        RL.Rlgl.DisableBackfaceCulling();
        if (background != null && !background.IsDestroyed && r.Width > 0 && r.Height > 0 && _gpu.TextureFor(background) is { Id: > 0 } tex)
        {
            GuiMesh.Clear();
            var b = style.Border;
            float sx = b.Horizontal > r.Width && b.Horizontal > 0 ? r.Width / b.Horizontal : 1f;
            float sy = b.Vertical > r.Height && b.Vertical > 0 ? r.Height / b.Vertical : 1f;
            float[] xs = { r.XMin, r.XMin + b.Left * sx, r.XMax - b.Right * sx, r.XMax };
            float[] ys = { r.YMin, r.YMin + b.Bottom * sy, r.YMax - b.Top * sy, r.YMax };
            float tw = background.Width, th = background.Height;
            float[] us = { 0f, b.Left / tw, 1f - b.Right / tw, 1f };
            float[] vs = { 0f, b.Bottom / th, 1f - b.Top / th, 1f };
            for (int y = 0; y < 3; y++)
            for (int x = 0; x < 3; x++)
                GuiMesh.AddQuad(Rect.MinMax(xs[x], ys[y], xs[x + 1], ys[y + 1]), Color.White, Rect.MinMax(us[x], vs[y], us[x + 1], vs[y + 1]));
            DrawTriangles(GuiMesh, map, tex.Id, 1f);
        }
        if (c.Text.Length > 0)
        {
            var inner = r.Inset(style.Padding.Left, style.Padding.Right, style.Padding.Top, style.Padding.Bottom);
            var layout = TextLayout.Layout(c.Text, style.TextSettings(c.TextColor * c.ContentColor), inner);
            DrawGlyphs(layout.Glyphs, map, 1f);
        }
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.EnableBackfaceCulling();
    }

    private static void DrawGraphic(Graphic g, Mapper map, int screenH, bool clip)
    {
        float alpha = g.GroupAlpha;
        if (alpha <= 0f) return;
        var clipRect = clip ? g.ClipRect : null;
        if (clipRect is { } c)
        {
            if (c.IsEmpty || g.IsClippedAway) return;
            RL.Raylib.BeginScissorMode((int)MathF.Floor(c.XMin), (int)MathF.Floor(screenH - c.YMax),
                (int)MathF.Ceiling(c.Width), (int)MathF.Ceiling(c.Height));
        }
        var mesh = g.Mesh;
        if (mesh.Indices.Count > 0)
        {
            uint tex = RL.Rlgl.GetTextureIdDefault();
            if (g.MainTexture is Texture2D t2 && _gpu!.TextureFor(t2) is { Id: > 0 } gt) tex = gt.Id;
            DrawTriangles(mesh, map, tex, alpha);
        }
        if (mesh.Glyphs.Count > 0) DrawGlyphs(mesh.Glyphs, map, alpha);
        if (clipRect != null)
        {
            RL.Rlgl.DrawRenderBatchActive();
            RL.Raylib.EndScissorMode();
        }
    }

    private static void DrawTriangles(UiMesh mesh, Mapper map, uint texture, float alpha)
    {
        var v = mesh.Vertices;
        var idx = mesh.Indices;
        // Everything goes through rlgl's quad batch (a triangle is a quad with its last corner twice): starting
        // another primitive kind would drop the bound texture.
        RL.Rlgl.SetTexture(texture);
        RL.Rlgl.Begin(7);
        for (int i = 0; i + 2 < idx.Count; i += 3)
        {
            int a = idx[i], b = idx[i + 1], c = idx[i + 2];
            if ((uint)a >= (uint)v.Count || (uint)b >= (uint)v.Count || (uint)c >= (uint)v.Count) continue;
            // A full batch is drawn and the quad mode and texture carried over by rlgl itself.
            RL.Rlgl.CheckRenderBatchLimit(4);
            Vertex(v[a], map, alpha);
            Vertex(v[b], map, alpha);
            Vertex(v[c], map, alpha);
            Vertex(v[c], map, alpha);
        }
        RL.Rlgl.End();
    }

    private static void Vertex(UiVertex vert, Mapper map, float alpha)
    {
        var (r, g, b, a) = (vert.Color with { A = vert.Color.A * alpha }).ToBytes();
        RL.Rlgl.Color4ub(r, g, b, a);
        RL.Rlgl.TexCoord2f(vert.Uv.X, vert.Uv.Y);
        map.Vertex(vert.Position);
    }

    private static void DrawGlyphs(List<GlyphQuad> glyphs, Mapper map, float alpha)
    {
        float scale = map.Scale;
        FontAtlas? atlas = null;
        FontFace? atlasFace = null;
        float atlasSize = -1f;
        foreach (var q in glyphs)
        {
            float emPixels = map.IsWorld
                ? Math.Clamp(q.Size * scale, MinWorldGlyphPixels, MaxWorldGlyphPixels)
                : q.Size * scale;
            if (emPixels < 1f) continue;
            if (atlas == null || atlasFace != q.Face || atlasSize != emPixels)
            {
                atlas = FontAtlasCache.Get(q.Face, FontAtlasCache.PixelSizeFor(q.Face, emPixels));
                atlasFace = q.Face;
                atlasSize = emPixels;
            }
            if (atlas == null) continue;
            if (!atlas.IndexOf.TryGetValue(q.Codepoint, out int gi) && !atlas.IndexOf.TryGetValue('?', out gi)) continue;
            var rec = atlas.Font.Recs[gi];
            var info = atlas.Font.Glyphs[gi];
            if (rec.Width <= 0 || rec.Height <= 0) continue;
            // Rect units per atlas pixel; the atlas measures glyph offsets from the line's top downwards.
            float unitsPerEm = q.Size / q.Face.UnitsPerEm;
            float f = unitsPerEm / atlas.PixelsPerUnit;
            float ascent = q.Face.Ascender * unitsPerEm;
            float left = q.Pen.X + info.OffsetX * f;
            float top = q.Pen.Y + ascent - info.OffsetY * f;
            float w = rec.Width * f, h = rec.Height * f;
            float slant = q.Italic ? h * ItalicSlant : 0f;
            float tw = atlas.Font.Texture.Width, th = atlas.Font.Texture.Height;
            float u0 = rec.X / tw, v0 = rec.Y / th, u1 = (rec.X + rec.Width) / tw, v1 = (rec.Y + rec.Height) / th;
            var (r, g, b, a) = (q.Color with { A = q.Color.A * alpha }).ToBytes();
            RL.Rlgl.CheckRenderBatchLimit(4);
            RL.Rlgl.SetTexture(atlas.Font.Texture.Id);
            RL.Rlgl.Begin(7);
            RL.Rlgl.Color4ub(r, g, b, a);
            RL.Rlgl.TexCoord2f(u0, v0); map.Vertex(new Vector2(left + slant, top));
            RL.Rlgl.TexCoord2f(u0, v1); map.Vertex(new Vector2(left, top - h));
            RL.Rlgl.TexCoord2f(u1, v1); map.Vertex(new Vector2(left + w, top - h));
            RL.Rlgl.TexCoord2f(u1, v0); map.Vertex(new Vector2(left + w + slant, top));
            RL.Rlgl.End();
        }
        RL.Rlgl.SetTexture(0);
    }
}
