/*
 * Replays the world's UI draw list through raylib in list order, so later commands cover earlier
 * ones. For each command Paint first settles the scissor area, then takes one branch: text, radial
 * fill, sprite, rounded or plain rectangle. Radial fills go through DrawRadial and Vertex as raw
 * triangles, and share one point list that each fill overwrites.
 */
using System.Numerics;
using Drel.Engine;
using Raylib_cs;
using EColor = Drel.Engine.Color;

namespace Drel.Desktop.Rendering;

/// <summary>Draws the UI system's draw list: rectangles, sprites with fills, text, clipping.</summary>
sealed class UiPainter : IOverlayPainter
{
    readonly GpuResources gpu;
    readonly FontManager fonts;
    readonly List<Vector2> fan = new();

    public UiPainter(GpuResources gpu, FontManager fonts)
    {
        this.gpu = gpu;
        this.fonts = fonts;
    }

    public void Paint(World world, int width, int height)
    {
        var ui = world.UI;
        // Set before the list is built, so text is measured by the same font manager that draws it
        // below.
        if (ui.TextMeasurer != fonts) ui.TextMeasurer = fonts;
        var list = ui.BuildDrawList();
        if (list.Commands.Count == 0) return;

        var full = new RectF(0, 0, width, height);
        var clip = full;
        var scissor = false;
        Rlgl.DisableBackfaceCulling();
        foreach (var c in list.Commands)
        {
            if (c.Clip != clip)
            {
                clip = c.Clip;
                if (scissor) Raylib.EndScissorMode();
                // A clip covering the whole target needs no scissor. At 1280x720, a clip 640 wide
                // from 0,0 fails the Right test and turns it on.
                scissor = !(clip.X <= 0 && clip.Y <= 0 && clip.Right >= width && clip.Bottom >= height);
                if (scissor)
                {
                    // Rounds outwards so partly covered pixels stay: X 10.4 and Right 20.2 give x
                    // 10 and width 11. An inverted clip gets size 0.
                    var x = (int)MathF.Floor(clip.X);
                    var y = (int)MathF.Floor(clip.Y);
                    Raylib.BeginScissorMode(x, y, Math.Max(0, (int)MathF.Ceiling(clip.Right) - x), Math.Max(0, (int)MathF.Ceiling(clip.Bottom) - y));
                }
            }
            var color = RayMath.ToRaylib(c.Color);
            if (c.Kind == UIDrawKind.Text)
            {
                if (!string.IsNullOrEmpty(c.Text)) fonts.Draw(c.Text, new Vector2(c.Rect.X, c.Rect.Y), c.FontSize, color, c.Bold);
                continue;
            }
            var rect = new Rectangle(c.Rect.X, c.Rect.Y, c.Rect.Width, c.Rect.Height);
            // Tested before the sprite branch because a radial fill may have a sprite too.
            if (c.Fill == UIFillMethod.Radial360)
            {
                if (c.FillAmount > 0) DrawRadial(c, color);
                continue;
            }
            if (c.Sprite != null)
            {
                var tex = gpu.Get(c.Sprite);
                var src = new Rectangle(c.UV.X * c.Sprite.Width, c.UV.Y * c.Sprite.Height, c.UV.Width * c.Sprite.Width, c.UV.Height * c.Sprite.Height);
                Raylib.DrawTexturePro(tex, src, rect, Vector2.Zero, 0, color);
            }
            else if (c.CornerRadius > 0)
            {
                var shortSide = MathF.Min(c.Rect.Width, c.Rect.Height);
                // Raylib takes roundness as a share of half the short side: radius 6 on a side of
                // 40 gives 0.3. The floor of 1 avoids dividing by zero.
                Raylib.DrawRectangleRounded(rect, Math.Clamp(c.CornerRadius * 2 / MathF.Max(shortSide, 1), 0, 1), 8, color);
            }
            else Raylib.DrawRectangleRec(rect, color);
        }
        if (scissor) Raylib.EndScissorMode();
        // The batch is drawn later; culling back on before it is, and a fan wound clockwise on
        // screen (a radial fill, the hold ring) would vanish.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    void DrawRadial(in UIDrawCommand c, Raylib_cs.Color color)
    {
        c.GetRadialFan(fan);
        if (fan.Count < 3) return;
        var hasSprite = c.Sprite != null;
        var tex = hasSprite ? gpu.Get(c.Sprite!) : gpu.White;
        // Begin first: starting a batch in another mode resets it to the default texture.
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        // Each triangle shares point 0, so five points give three: 0-1-2, 0-2-3 and 0-3-4.
        for (var i = 1; i < fan.Count - 1; i++)
        {
            Vertex(c, fan[0]);
            Vertex(c, fan[i]);
            Vertex(c, fan[i + 1]);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    static void Vertex(in UIDrawCommand c, Vector2 p)
    {
        // Map the point into the command's UV rectangle.
        var u = c.Rect.Width > 0 ? (p.X - c.Rect.X) / c.Rect.Width : 0;
        var v = c.Rect.Height > 0 ? (p.Y - c.Rect.Y) / c.Rect.Height : 0;
        // Set before the vertex, which takes the current coordinate. With u 0.5, UV.X 0.25 and
        // UV.Width 0.5 the result is 0.5.
        Rlgl.TexCoord2f(c.UV.X + u * c.UV.Width, c.UV.Y + v * c.UV.Height);
        Rlgl.Vertex2f(p.X, p.Y);
    }
}
