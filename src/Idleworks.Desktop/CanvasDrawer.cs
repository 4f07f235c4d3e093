/*
 * Replays the UI system's draw commands through Raylib, in list order, so later commands cover
 * earlier ones. Draw refills a shared list, sets the scissor for each command that has a clip and
 * hands the command to the drawing method for its kind. Those methods flip y with the window
 * height passed to them, and the ones that can show an image get it from Resolve, which loads the
 * sprite or texture and has Upload put it on the GPU. Polygon points and text lines live in the
 * shared list, not in the command, so the helpers depend on the list Draw has just filled. An open
 * window is required throughout.
 */
using System.Numerics;
using Raylib_cs;
using EngineTexture = Idleworks.Engine.Rendering.Texture;
using RayColor = Raylib_cs.Color;

namespace Idleworks.Desktop;

/// <summary>
/// Draws the canvas's draw list. The list is in window pixels with a bottom-left origin; the window's is top-left, so
/// every y is flipped once here. Text is drawn glyph by glyph on the canvas's own advances, so that what the layout
/// measured headless is what shows.
/// </summary>
internal static class CanvasDrawer
{
    /// <summary>
    /// Keyed by engine texture, with the version its pixels had when uploaded; a differing version
    /// makes Upload replace the GPU copy.
    /// </summary>
    static readonly Dictionary<EngineTexture, (int version, Texture2D texture)> Uploaded = new();
    static readonly UiDrawList List = new();

    public static void Draw(EngineRuntime runtime)
    {
        var ui = runtime.FindSystem<UiSystem>();
        if (ui == null) return;
        ui.CollectDrawList(List);
        int height = Raylib.GetScreenHeight();
        // The y flip reverses the winding of polygon points, so with culling on, a polygon that
        // ends up facing away would vanish.
        Rlgl.DisableBackfaceCulling();
        var commands = List.Commands;
        for (int i = 0; i < commands.Count; i++)
        {
            var cmd = commands[i];
            if (cmd.HasClip)
            {
                var c = cmd.Clip;
                // An empty clip hides the whole command. Leaving before BeginScissorMode keeps the
                // begin and end calls paired.
                if (c.Width <= 0f || c.Height <= 0f) continue;
                // The scissor wants its top edge measured from the window's top: in a window 600
                // high, a clip at y 100 with height 50 starts at 600 - 100 - 50 = 450.
                Raylib.BeginScissorMode((int)c.X, (int)(height - c.Y - c.Height), (int)MathF.Ceiling(c.Width), (int)MathF.Ceiling(c.Height));
            }
            switch (cmd.Kind)
            {
                case UiDrawKind.Quad: DrawQuad(in cmd, height); break;
                case UiDrawKind.Polygon: DrawPolygon(in cmd, height); break;
                case UiDrawKind.Text: DrawText(in cmd, height); break;
                case UiDrawKind.Particle: DrawParticle(in cmd, height); break;
            }
            if (cmd.HasClip) Raylib.EndScissorMode();
        }
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>The texture and the part of it (bottom-left UVs) a command's sprite or texture name stands for.</summary>
    static bool Resolve(in UiDrawCommand cmd, out Texture2D texture, out Vector4 uv)
    {
        texture = default;
        // The full range also serves callers when nothing resolves: DrawPolygon still computes
        // coordinates from it.
        uv = new Vector4(0f, 0f, 1f, 1f);
        EngineTexture? source = null;
        if (cmd.Sprite != null && Sprite.Load(cmd.Sprite) is { } sprite)
        {
            source = sprite.Texture;
            uv = sprite.UvRect;
        }
        else if (cmd.Texture != null) source = EngineTexture.Load(cmd.Texture);
        if (source == null) return false;
        texture = Upload(source);
        // The command's UVs are inside the sprite's rectangle.
        float w = uv.Z - uv.X, h = uv.W - uv.Y;
        // Maps the command's 0..1 rectangle into the sprite's: sprite (0.5, 0, 1, 0.5) with
        // command x 0, y 0, width 0.5, height 1 gives (0.5, 0, 0.75, 0.5).
        uv = new Vector4(uv.X + cmd.Uv.X * w, uv.Y + cmd.Uv.Y * h, uv.X + (cmd.Uv.X + cmd.Uv.Width) * w, uv.Y + (cmd.Uv.Y + cmd.Uv.Height) * h);
        return true;
    }

    /// <summary>
    /// Returns the GPU copy of an engine texture, uploading only when it is new or its version has
    /// changed. The cache owns the result, so callers must not unload it, and a later version makes
    /// an earlier handle invalid.
    /// </summary>
    public static unsafe Texture2D Upload(EngineTexture source)
    {
        if (Uploaded.TryGetValue(source, out var up) && up.version == source.Version) return up.texture;
        // On a cache miss the out value is default and its id 0, so only an outdated copy is
        // released here.
        if (up.texture.Id != 0) Raylib.UnloadTexture(up.texture);
        int w = source.Width, h = source.Height;
        var pixels = source.Pixels;
        // Engine rows run bottom-up, GL image rows top-down.
        var bytes = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            var (r, g, b, a) = pixels[y * w + x].ToBytes();
            // Four bytes a pixel, rows reversed: in a 2 by 4 texture, pixel (1, 0) of the bottom
            // row goes to ((4 - 1 - 0) * 2 + 1) * 4 = 28, the last pixel of the image.
            int o = ((h - 1 - y) * w + x) * 4;
            bytes[o] = r; bytes[o + 1] = g; bytes[o + 2] = b; bytes[o + 3] = a;
        }
        Texture2D texture;
        // The array must stay pinned while Raylib reads it through the raw pointer; once uploaded,
        // the pixels are no longer needed here.
        fixed (byte* data = bytes)
        {
            var image = new Image { Data = data, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            texture = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Uploaded[source] = (source.Version, texture);
        return texture;
    }

    static void DrawQuad(in UiDrawCommand cmd, int height)
    {
        var r = cmd.Rect;
        var color = WorldDrawer.ToRay(cmd.Color);
        // Raylib places the rotation centre at the destination's position and turns clockwise on screen.
        var originTopLeft = new Vector2(cmd.Origin.X, r.Height - cmd.Origin.Y);
        var topLeft = new Vector2(r.X, height - r.Y - r.Height);
        // Adding the pivot to the corner cancels Raylib's subtraction of it, so an unrotated quad
        // lands on its rectangle. With height 600, rectangle (10, 20, 100, 40) and origin (0, 0),
        // the pivot is (0, 40) and the position (10, 580), the quad's bottom-left corner.
        var dest = new Rectangle(topLeft.X + originTopLeft.X, topLeft.Y + originTopLeft.Y, r.Width, r.Height);
        if (Resolve(in cmd, out var texture, out var uv))
        {
            // Source pixels count from the image's top, so the upper UV edge becomes the start: V
            // from 0.5 to 1 in a 64-pixel-high texture gives y 0 and height 32.
            var src = new Rectangle(uv.X * texture.Width, (1f - uv.W) * texture.Height, (uv.Z - uv.X) * texture.Width, (uv.W - uv.Y) * texture.Height);
            Raylib.DrawTexturePro(texture, src, dest, originTopLeft, -cmd.Rotation, color);
        }
        else Raylib.DrawRectanglePro(dest, originTopLeft, -cmd.Rotation, color);
    }

    static void DrawPolygon(in UiDrawCommand cmd, int height)
    {
        var verts = List.GetVertices(in cmd);
        var uvs = List.GetVertexUvs(in cmd);
        if (verts.Length < 3) return;
        var color = WorldDrawer.ToRay(cmd.Color);
        bool textured = Resolve(in cmd, out var texture, out var uv);
        float uw = uv.Z - uv.X, uh = uv.W - uv.Y;
        // Textured batches are quads in rlgl (a mode change would drop the texture), so each fan triangle goes in as a
        // quad whose last corner repeats.
        Rlgl.SetTexture(textured ? texture.Id : Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        // Fans out from point 0, so five points give three triangles. The fan fills the outline
        // correctly when it is convex.
        for (int i = 1; i + 1 < verts.Length; i++)
        {
            Vertex(verts[0], uvs.Length > 0 ? uvs[0] : default);
            // Points without a UV of their own take (0, 0), the lower-left corner of the resolved
            // rectangle.
            Vertex(verts[i], uvs.Length > i ? uvs[i] : default);
            Vertex(verts[i + 1], uvs.Length > i + 1 ? uvs[i + 1] : default);
            Vertex(verts[i + 1], uvs.Length > i + 1 ? uvs[i + 1] : default);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);

        void Vertex(Vector2 p, Vector2 t)
        {
            Rlgl.TexCoord2f(uv.X + t.X * uw, 1f - (uv.Y + t.Y * uh));
            Rlgl.Vertex2f(p.X, height - p.Y);
        }
    }

    static void DrawText(in UiDrawCommand cmd, int height)
    {
        if (cmd.Text.IsEmpty) return;
        var text = cmd.Text.Span;
        var lines = List.GetLines(in cmd);
        var color = WorldDrawer.ToRay(cmd.Color);
        if (cmd.HasOutline)
        {
            var oc = WorldDrawer.ToRay(cmd.OutlineColor);
            var d = cmd.OutlineDistance;
            for (int k = 0; k < 4; k++)
            {
                // The two low bits of k choose the signs, giving the four diagonal offsets. These
                // copies are drawn before the fill, which therefore stays on top.
                var offset = new Vector2((k & 1) == 0 ? -d.X : d.X, (k & 2) == 0 ? -d.Y : d.Y);
                DrawLines(text, lines, cmd.FontSize, cmd.Rotation, offset, oc, height);
            }
        }
        DrawLines(text, lines, cmd.FontSize, cmd.Rotation, Vector2.Zero, color, height);
    }

    static void DrawLines(ReadOnlySpan<char> text, ReadOnlySpan<UiTextLine> lines, float size, float rotation, Vector2 offset, RayColor color, int height)
    {
        var font = CanvasFont.Get();
        var (sin, cos) = MathF.SinCos(rotation * MathF.PI / 180f);
        // The glyphs fill a line of the font size; centre them in the canvas's taller lines.
        float pad = size * (UiTextMetrics.LineHeightFactor - 1f) * 0.5f;
        foreach (var line in lines)
        {
            float x = 0f;
            for (int i = 0; i < line.Length; i++)
            {
                char c = text[line.Start + i];
                // Along the (rotated) line in bottom-left space, then flipped into the window.
                var along = new Vector2(cos * x, sin * x);
                // Points down across the line: a pad of 2 gives (0, -2) unrotated and (2, 0) at 90
                // degrees.
                var downPad = new Vector2(sin * pad, -cos * pad);
                float cell = UiTextMetrics.Advance(c) * size;
                // The font's glyphs are narrower or wider than the canvas's cells: centre each in its cell.
                float glyph = GlyphWidth(font, c, size);
                float inset = (cell - glyph) * 0.5f;
                var centre = new Vector2(cos * inset, sin * inset);
                var p = line.Position + along + centre + downPad + offset;
                // Spaces draw nothing but still advance x below.
                if (c != ' ')
                {
                    if (rotation == 0f) Raylib.DrawTextCodepoint(font, c, new Vector2(p.X, height - p.Y), size, color);
                    else
                    {
                        Rlgl.PushMatrix();
                        Rlgl.Translatef(p.X, height - p.Y, 0f);
                        // The sign changes because y points down in the window, where a positive
                        // angle turns clockwise.
                        Rlgl.Rotatef(-rotation, 0f, 0f, 1f);
                        Raylib.DrawTextCodepoint(font, c, Vector2.Zero, size, color);
                        Rlgl.PopMatrix();
                    }
                }
                x += cell;
            }
        }
    }

    /// <summary>
    /// Scales the glyph's atlas width from the font's base size: 48 pixels at base 96 become 12 at
    /// size 24. The lower bound of 1 prevents division by zero.
    /// </summary>
    static float GlyphWidth(Font font, char c, float size)
    {
        var rec = Raylib.GetGlyphAtlasRec(font, c);
        return rec.Width * size / Math.Max(1, font.BaseSize);
    }

    /// <summary>
    /// Ignores the command's rotation. Without an image it draws a circle as wide as the longer
    /// side: an 8 by 4 rectangle gets radius 4.
    /// </summary>
    static void DrawParticle(in UiDrawCommand cmd, int height)
    {
        var r = cmd.Rect;
        var color = WorldDrawer.ToRay(cmd.Color);
        if (Resolve(in cmd, out var texture, out var uv))
        {
            var src = new Rectangle(uv.X * texture.Width, (1f - uv.W) * texture.Height, (uv.Z - uv.X) * texture.Width, (uv.W - uv.Y) * texture.Height);
            Raylib.DrawTexturePro(texture, src, new Rectangle(r.X, height - r.Y - r.Height, r.Width, r.Height), Vector2.Zero, 0f, color);
        }
        else
        {
            var centre = new Vector2(r.X + r.Width * 0.5f, height - r.Y - r.Height * 0.5f);
            Raylib.DrawCircleV(centre, MathF.Max(r.Width, r.Height) * 0.5f, color);
        }
    }
}
