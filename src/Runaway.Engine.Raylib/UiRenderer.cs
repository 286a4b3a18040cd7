/*
 * Turns a list of interface items into raylib calls in one pass, so a later item covers an earlier
 * one. Draw switches the scissor as the items' clips change and picks a path by kind: rectangles
 * go straight out, sprites and pictures get their texture from the shared cache and go through
 * DrawImage, and labels go to the text renderer. DrawImage sends items with borders on to
 * NineSlice. ToWindow converts layer rectangles, whose y grows upwards, to window pixels, whose y
 * grows downwards.
 */
using System.Numerics;
using Raylib_cs;

namespace Runaway.Engine.Raylib;

/// <summary>Draws the interface items in order, in window pixels, through raylib's batch.</summary>
internal sealed class UiRenderer
{
    readonly TextureCache _textures;
    readonly RaylibText _text;

    public UiRenderer(TextureCache textures, RaylibText text) { _textures = textures; _text = text; }

    public void Draw(List<UiItem> items, in UiViewport vp)
    {
        RectF clip = default;
        bool clipping = false;
        for (int i = 0; i < items.Count; i++)
        {
            var it = items[i];
            // A scissor change flushes the batch, so only switch when the clip changes.
            if (it.Clip.W > 0 != clipping || clipping && it.Clip != clip)
            {
                if (clipping) Raylib_cs.Raylib.EndScissorMode();
                DrawCalls.Cut();
                // A clip of zero width means the item is not clipped at all, not that it is
                // hidden.
                clipping = it.Clip.W > 0;
                clip = it.Clip;
                if (clipping)
                {
                    var tl = vp.LayerToWindow(clip.X, clip.Y + clip.H);
                    Raylib_cs.Raylib.BeginScissorMode((int)MathF.Floor(tl.X), (int)MathF.Floor(tl.Y),
                        (int)MathF.Ceiling(clip.W * vp.Scale), (int)MathF.Ceiling(clip.H * vp.Scale));
                }
            }
            switch (it.Kind)
            {
                case UiItemKind.Rect:
                    DrawCalls.Quad(Shapes);
                    Raylib_cs.Raylib.DrawRectangleRec(ToWindow(it.Rect, vp), Colors.ToRaylib(it.Color));
                    break;
                // A sprite without an atlas matches no case and is skipped, as are a picture item
                // without a picture and an empty label.
                case UiItemKind.Sprite when it.Atlas != null:
                    DrawImage(_textures.Get(it.Atlas.Picture), it, it.Source, vp);
                    break;
                case UiItemKind.Picture when it.Picture != null:
                    DrawImage(_textures.Get(it.Picture), it, new RectI(0, 0, it.Picture.Width, it.Picture.Height), vp);
                    break;
                case UiItemKind.Label when it.TextSpan.Length > 0:
                    _text.Draw(it, vp);
                    break;
            }
        }
        // A scissor left on would also cut whatever is drawn after the interface.
        if (clipping) { Raylib_cs.Raylib.EndScissorMode(); DrawCalls.Cut(); }
    }

    /// <summary>
    /// Raylib draws plain rectangles with this texture, so its id is the one to report for them.
    /// </summary>
    internal static uint Shapes => Raylib_cs.Raylib.GetShapesTexture().Id;

    static Rectangle ToWindow(in RectF r, in UiViewport vp)
    {
        // The window's top-left corner is the layer's upper edge: with Y = 10 and H = 20 that is
        // layer y 30.
        var tl = vp.LayerToWindow(r.X, r.Y + r.H);
        return new Rectangle(tl.X, tl.Y, r.W * vp.Scale, r.H * vp.Scale);
    }

    static void DrawImage(Texture2D tex, in UiItem it, RectI src, in UiViewport vp)
    {
        var dst = ToWindow(it.Rect, vp);
        DrawCalls.Quad(tex.Id);
        var tint = Colors.ToRaylib(it.Color);
        bool nine = it.BorderL + it.BorderR + it.BorderT + it.BorderB > 0;
        // Plain upright images, with neither borders nor rotation, need no matrix of their own.
        if (!nine && it.Rotation == 0)
        {
            Raylib_cs.Raylib.DrawTexturePro(tex, Source(src, 0, 0, src.W, src.H, it.FlipX), dst, Vector2.Zero, 0, tint);
            return;
        }
        // Rotate about the centre (counter-clockwise on the layer is clockwise-negative on screen).
        var centre = new Vector2(dst.X + dst.Width * 0.5f, dst.Y + dst.Height * 0.5f);
        Rlgl.PushMatrix();
        // The origin moves to the centre, so everything below is laid out from -w/2 to w/2 and
        // nine slices turn as one piece.
        Rlgl.Translatef(centre.X, centre.Y, 0);
        if (it.Rotation != 0) Rlgl.Rotatef(-it.Rotation, 0, 0, 1);
        float w = dst.Width, h = dst.Height;
        if (!nine) Raylib_cs.Raylib.DrawTexturePro(tex, Source(src, 0, 0, src.W, src.H, it.FlipX), new Rectangle(-w / 2, -h / 2, w, h), Vector2.Zero, 0, tint);
        else NineSlice(tex, it, src, w, h, vp.Scale, tint);
        Rlgl.PopMatrix();
    }

    /// <summary>Corners keep their size (scaled with the layer), edges stretch one way, the middle both;
    /// borders shrink together when the sprite is drawn smaller than they are.</summary>
    static void NineSlice(Texture2D tex, in UiItem it, RectI src, float w, float h, float scale, Raylib_cs.Color tint)
    {
        int bl = it.BorderL, br = it.BorderR, bt = it.BorderT, bb = it.BorderB;
        // Borders are given for the unflipped sprite; mirrored, its left border shows on the
        // right.
        if (it.FlipX) (bl, br) = (br, bl);
        float l = bl * scale, r = br * scale, t = bt * scale, b = bb * scale;
        // With w = 30 and l = r = 20, fx is 30 / 40 = 0.75: both borders become 15 and the middle
        // column has no width left.
        float fx = l + r > w ? w / (l + r) : 1, fy = t + b > h ? h / (t + b) : 1;
        l *= fx; r *= fx; t *= fy; b *= fy;
        Span<float> xs = [-w / 2, -w / 2 + l, w / 2 - r, w / 2];
        Span<float> ys = [-h / 2, -h / 2 + t, h / 2 - b, h / 2];
        // Source cuts stay in unscaled picture pixels; only the drawn sizes above follow the scale
        // and the shrinking.
        Span<int> sx = [0, bl, src.W - br, src.W];
        Span<int> sy = [0, bt, src.H - bb, src.H];
        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 3; col++)
            {
                float dw = xs[col + 1] - xs[col], dh = ys[row + 1] - ys[row];
                int sw = sx[col + 1] - sx[col], sh = sy[row + 1] - sy[row];
                // Skips slices with no area, such as those of a missing border, and the middle one
                // when the item is hollow.
                if (dw <= 0 || dh <= 0 || sw <= 0 || sh <= 0 || it.Hollow && row == 1 && col == 1) continue;
                // With a flip, the slice columns are mirrored as well as each slice's pixels.
                int sx0 = it.FlipX ? src.W - sx[col + 1] : sx[col];
                var s = Source(src, sx0, sy[row], sw, sh, it.FlipX);
                Raylib_cs.Raylib.DrawTexturePro(tex, s, new Rectangle(xs[col], ys[row], dw, dh), Vector2.Zero, 0, tint);
            }
    }

    /// <summary>
    /// Raylib mirrors a source of negative width, with x still its left edge, so x needs no shift
    /// here.
    /// </summary>
    static Rectangle Source(RectI atlas, int x, int y, int w, int h, bool flip) =>
        new(atlas.X + x, atlas.Y + y, flip ? -w : w, h);
}
