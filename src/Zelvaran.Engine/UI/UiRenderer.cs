using System.Numerics;
using Zelvaran.Engine.Rendering;
using RL = Raylib_cs;

namespace Zelvaran.Engine.UI;

/// <summary>Draws the overlay canvases in the window's overlay pass, after the 3D view: every graphic's mesh
/// through its rect's screen mapping, tinted by the canvas groups' alpha and cut by the masks above it.</summary>
internal static unsafe class UiRenderer
{
    // Italic is drawn by slanting each glyph's top to the right by this share of its height.
    private const float ItalicSlant = 0.2f;
    private static readonly List<Graphic> Graphics = new();
    private static GpuResources? _gpu;
    private static bool _registered;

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
        RL.Rlgl.DisableDepthTest();
        RL.Rlgl.DisableBackfaceCulling();
        try
        {
            foreach (var canvas in Canvas.AllActive.ToArray())
            {
                if (!canvas.IsActiveAndEnabled || !canvas.IsRootCanvas || canvas.RenderMode != CanvasRenderMode.ScreenSpaceOverlay) continue;
                Graphics.Clear();
                canvas.CollectGraphics(Graphics);
                float k = canvas.ScaleFactor;
                foreach (var g in Graphics) DrawGraphic(g, screenH, k);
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
            DrawTriangles(GuiMesh, Matrix3x2.Identity, tex.Id, 1f, screenH);
        }
        if (c.Text.Length > 0)
        {
            var inner = r.Inset(style.Padding.Left, style.Padding.Right, style.Padding.Top, style.Padding.Bottom);
            var layout = TextLayout.Layout(c.Text, style.TextSettings(c.TextColor * c.ContentColor), inner);
            DrawGlyphs(layout.Glyphs, Matrix3x2.Identity, 1f, 1f, screenH);
        }
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.EnableBackfaceCulling();
    }

    private static readonly UiMesh GuiMesh = new();

    private static void DrawGraphic(Graphic g, int screenH, float canvasScale)
    {
        float alpha = g.GroupAlpha;
        if (alpha <= 0f) return;
        var clip = g.ClipRect;
        if (clip is { } c)
        {
            if (c.IsEmpty || g.IsClippedAway) return;
            RL.Raylib.BeginScissorMode((int)MathF.Floor(c.XMin), (int)MathF.Floor(screenH - c.YMax),
                (int)MathF.Ceiling(c.Width), (int)MathF.Ceiling(c.Height));
        }
        var mesh = g.Mesh;
        var m = g.RectTransform.LocalToScreen;
        if (mesh.Indices.Count > 0)
        {
            uint tex = RL.Rlgl.GetTextureIdDefault();
            if (g.MainTexture is Texture2D t2 && _gpu!.TextureFor(t2) is { Id: > 0 } gt) tex = gt.Id;
            DrawTriangles(mesh, m, tex, alpha, screenH);
        }
        if (mesh.Glyphs.Count > 0)
        {
            float scale = new Vector2(m.M11, m.M12).Length();
            DrawGlyphs(mesh.Glyphs, m, scale, alpha, screenH);
        }
        if (clip != null)
        {
            RL.Rlgl.DrawRenderBatchActive();
            RL.Raylib.EndScissorMode();
        }
    }

    private static void DrawTriangles(UiMesh mesh, Matrix3x2 m, uint texture, float alpha, int screenH)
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
            Vertex(v[a], m, alpha, screenH);
            Vertex(v[b], m, alpha, screenH);
            Vertex(v[c], m, alpha, screenH);
            Vertex(v[c], m, alpha, screenH);
        }
        RL.Rlgl.End();
    }

    private static void Vertex(UiVertex vert, Matrix3x2 m, float alpha, int screenH)
    {
        var p = Vector2.Transform(vert.Position, m);
        var (r, g, b, a) = (vert.Color with { A = vert.Color.A * alpha }).ToBytes();
        RL.Rlgl.Color4ub(r, g, b, a);
        RL.Rlgl.TexCoord2f(vert.Uv.X, vert.Uv.Y);
        RL.Rlgl.Vertex2f(p.X, screenH - p.Y);
    }

    private static void DrawGlyphs(List<GlyphQuad> glyphs, Matrix3x2 m, float scale, float alpha, int screenH)
    {
        FontAtlas? atlas = null;
        FontFace? atlasFace = null;
        float atlasSize = -1f;
        foreach (var q in glyphs)
        {
            float emPixels = q.Size * scale;
            if (emPixels < 1f) continue;
            if (atlas == null || atlasFace != q.Face || atlasSize != emPixels)
            {
                atlas = FontAtlasCache.Get(q.Face, FontAtlasCache.PixelSizeFor(q.Face, emPixels));
                atlasFace = q.Face;
                atlasSize = emPixels;
                if (atlas != null)
                {
                    RL.Rlgl.SetTexture(atlas.Font.Texture.Id);
                }
            }
            if (atlas == null) continue;
            if (!atlas.IndexOf.TryGetValue(q.Codepoint, out int gi) && !atlas.IndexOf.TryGetValue('?', out gi)) continue;
            var rec = atlas.Font.Recs[gi];
            var info = atlas.Font.Glyphs[gi];
            if (rec.Width <= 0 || rec.Height <= 0) continue;
            float wanted = emPixels / q.Face.UnitsPerEm;
            float f = wanted / atlas.PixelsPerUnit;
            var pen = Vector2.Transform(q.Pen, m);
            float ascentPx = q.Face.Ascender * wanted;
            float left = pen.X + info.OffsetX * f;
            // Raylib measures glyph offsets from the line's top (the ascent) downwards.
            float topDown = screenH - pen.Y - ascentPx + info.OffsetY * f;
            float w = rec.Width * f, h = rec.Height * f;
            float slant = q.Italic ? h * ItalicSlant : 0f;
            float tw = atlas.Font.Texture.Width, th = atlas.Font.Texture.Height;
            float u0 = rec.X / tw, v0 = rec.Y / th, u1 = (rec.X + rec.Width) / tw, v1 = (rec.Y + rec.Height) / th;
            var (r, g, b, a) = (q.Color with { A = q.Color.A * alpha }).ToBytes();
            RL.Rlgl.CheckRenderBatchLimit(4);
            RL.Rlgl.SetTexture(atlas.Font.Texture.Id);
            RL.Rlgl.Begin(7);
            RL.Rlgl.Color4ub(r, g, b, a);
            RL.Rlgl.TexCoord2f(u0, v0); RL.Rlgl.Vertex2f(left + slant, topDown);
            RL.Rlgl.TexCoord2f(u0, v1); RL.Rlgl.Vertex2f(left, topDown + h);
            RL.Rlgl.TexCoord2f(u1, v1); RL.Rlgl.Vertex2f(left + w, topDown + h);
            RL.Rlgl.TexCoord2f(u1, v0); RL.Rlgl.Vertex2f(left + w + slant, topDown);
            RL.Rlgl.End();
        }
        RL.Rlgl.SetTexture(0);
    }
}
