/*
 * Walks each canvas's transform tree once per frame, after the UI system has computed the layout
 * rectangles that the drawing methods read. Group alpha is multiplied on the way down and handed
 * to the image and text methods, which turn y-up layout rectangles into raylib's y-down pixels.
 * Images tell the shared texture cache which picture they use, while texts keep their broken lines
 * here between frames. Components that go away must be passed to Forget, or their layouts stay in
 * the dictionary.
 */
using System.Numerics;
using Raylib_cs;
using Turnball.Desktop.Rendering;
using Turnball.Engine.Core;
using Turnball.Engine.Scene;
using Turnball.Engine.UI;
using MColor = Turnball.Engine.Mathx.Color;
using RColor = Raylib_cs.Color;
using Transform = Turnball.Engine.Scene.Transform;
using UiImage = Turnball.Engine.UI.Image;
using UiText = Turnball.Engine.UI.Text;

namespace Turnball.Desktop.UI;

/// <summary>
/// Draws every canvas of a world over the 3D picture, bottom canvas first and, inside a canvas,
/// parents before children, so later widgets cover earlier ones just as the pointer sees them.
/// </summary>
internal sealed class UiRenderer : IDisposable
{
    /// <summary>
    /// Handed in and shared, so Dispose leaves it to its owner.
    /// </summary>
    private readonly TextureCache _textures;
    private readonly UiFonts _fonts = new();
    private readonly UiShapes _shapes = new();

    // Each text's lines for its last value, size and box, so steady labels cost no measuring per frame.
    private readonly Dictionary<UiText, TextLayout> _layouts = new();

    /// <summary>Loads the fonts; only once the window is open.</summary>
    public UiRenderer(TextureCache textures)
    {
        _textures = textures;
    }

    /// <summary>Lays out and draws the world's canvases, in window pixels; call after the 3D pass.</summary>
    public void Draw(World world)
    {
        var ui = world.GetService<UiSystem>();
        if (ui is null)
        {
            return;
        }

        // Must come before the drawing below, which reads LayoutScreenRect and LayoutScale.
        ui.Layout();
        _shapes.ScreenHeight = world.Screen.Height;
        var canvases = ui.Canvases;
        for (var i = 0; i < canvases.Count; i++)
        {
            DrawTree(canvases[i].Transform, 1f);
        }
    }

    /// <summary>Forgets what was kept for a component that is gone.</summary>
    public void Forget(Component component)
    {
        // Only texts have state here; an image's hold on its picture is kept in the texture cache,
        // which has its own Forget.
        if (component is UiText text)
        {
            _layouts.Remove(text);
        }
    }

    /// <summary>How <paramref name="text"/> was last laid out: whether it fitted its box, and the size its lines were drawn at (pixels).</summary>
    internal bool TryGetLayout(UiText text, out bool fits, out float drawnSize)
    {
        // Reports the last layout built, so a text never drawn gives false, no fit and size 0.
        var found = _layouts.TryGetValue(text, out var layout);
        fits = found && layout!.Fits;
        drawnSize = found ? layout!.Size : 0f;
        return found;
    }

    /// <summary>Layouts still kept for texts that were destroyed (none expected).</summary>
    internal int DestroyedTexts
    {
        get
        {
            var n = 0;
            foreach (var text in _layouts.Keys)
            {
                n += text.IsDestroyed ? 1 : 0;
            }

            return n;
        }
    }

    /// <summary>Forgets every text's layout (the window draws another world).</summary>
    public void Clear() => _layouts.Clear();

    public void Dispose()
    {
        _layouts.Clear();
        _fonts.Dispose();
    }

    /// <summary>
    /// Alpha is passed by value, so a group dims its own object and descendants but not its
    /// siblings: a 0.5 group inside another 0.5 group draws at 0.25.
    /// </summary>
    private void DrawTree(Transform t, float alpha)
    {
        var so = t.SceneObject;
        if (!so.ActiveSelf)
        {
            return;
        }

        // Groups are gathered in a pass of their own, so a group listed after an image on the same
        // object still dims it.
        var comps = so.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is WidgetGroup { Enabled: true } g)
            {
                alpha *= g.Alpha;
            }
        }

        if (alpha <= 0.001f)
        {
            return;
        }

        for (var i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case UiImage { Enabled: true } image:
                    DrawImage(image, alpha);
                    break;
                case UiText { Enabled: true } text:
                    DrawText(text, alpha);
                    break;
            }
        }

        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            // A child with its own Canvas is left to the loop in Draw, where it starts again at
            // alpha 1 instead of inheriting this branch's alpha.
            if (child.SceneObject.GetComponent<Canvas>() is null)
            {
                DrawTree(child, alpha);
            }
        }
    }

    /// <summary>
    /// Draws the shadow first so that the body covers it, then picks the body's shape by fill
    /// method. The layout rectangle may be narrowed to the picture's proportions before either is
    /// drawn.
    /// </summary>
    private void DrawImage(UiImage image, float alpha)
    {
        var wr = image.WidgetRect;
        var rect = wr.LayoutScreenRect;
        if (rect.Width <= 0f || rect.Height <= 0f)
        {
            return;
        }

        var tint = image.Tint;
        var c = image.Color;
        var colour = new MColor(c.R * tint.R, c.G * tint.G, c.B * tint.B, c.A * tint.A);
        var rc = UiShapes.ToRaylib(colour, alpha);
        var scale = wr.LayoutScale;
        // The smaller axis scale sizes corners and shadow: at scale (2, 1) a radius of 8 stays 8
        // px. Abs keeps it positive for mirrored widgets.
        var unit = MathF.Min(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        var radius = image.CornerRadius * unit;
        var picture = image.Picture;
        // Told before the early return and the colour-only path, neither of which calls Get;
        // otherwise an image that turned transparent or lost its picture would keep its old
        // texture counted as used.
        _textures.Use(image, picture);

        var body = rect;
        if (picture is not null && image.PreserveAspect)
        {
            body = Fit(rect, picture.Width / (float)picture.Height);
        }

        if (image.Shadow && rc.A > 0)
        {
            // The image's own alpha is multiplied in, so the shadow fades together with the body.
            var sc = UiShapes.ToRaylib(image.ShadowColor, alpha * colour.A);
            _shapes.Shadow(body, radius, image.ShadowOffset * unit, 6f * unit, sc);
        }

        if (rc.A == 0)
        {
            return;
        }

        var rotation = ZRotationDegrees(wr.Transform);
        switch (image.FillMethod)
        {
            case ImageFillMethod.Horizontal or ImageFillMethod.Vertical:
                // The whole body goes along with the filled part, so the picture is cropped to the
                // part and not squeezed into it.
                var part = image.FilledPart(body);
                if (part.Width > 0f && part.Height > 0f)
                {
                    DrawBody(image, part, body, radius, picture, rc);
                }

                break;
            case ImageFillMethod.Radial360:
                var (start, sweep) = image.RadialArc();
                // Get returns the white texture when there is no picture, so one call serves both
                // plain and pictured arcs.
                var texture = _textures.Get(image, picture);
                _shapes.Radial(body, radius, start, sweep, texture, rc);
                break;
            default:
                // The small threshold keeps rounding noise in the quaternion from choosing the
                // rotated path, which loses the rounded corners.
                if (MathF.Abs(rotation) > 0.01f)
                {
                    DrawRotated(image, body, rotation, picture, rc);
                }
                else
                {
                    DrawBody(image, body, body, radius, picture, rc);
                }

                break;
        }
    }

    /// <summary>Draws <paramref name="part"/> of <paramref name="whole"/>: a colour shape, or the matching piece of the picture.</summary>
    private void DrawBody(UiImage image, UiRect part, UiRect whole, float radius, Turnball.Engine.Rendering.Picture? picture, RColor colour)
    {
        if (picture is null)
        {
            _shapes.Rounded(part, radius, colour);
            return;
        }

        var texture = _textures.Get(image, picture);
        // The part's edges as fractions of the whole, with v counted from the top because picture
        // rows run downwards while layout y runs up. For a whole from y 0 to 100 and a part from 0
        // to 50, v goes from 0.5 to 1: the lower half of the picture.
        var u0 = (part.X - whole.X) / whole.Width;
        var u1 = (part.XMax - whole.X) / whole.Width;
        var v0 = (whole.YMax - part.YMax) / whole.Height;
        var v1 = (whole.YMax - part.Y) / whole.Height;
        var source = new Rectangle(u0 * texture.Width, v0 * texture.Height, (u1 - u0) * texture.Width, (v1 - v0) * texture.Height);
        Raylib.DrawTexturePro(texture, source, _shapes.ToRaylib(part), Vector2.Zero, 0f, colour);
    }

    /// <summary>A spun widget (a loading spinner): turned around its pivot; corners stay square.</summary>
    private void DrawRotated(UiImage image, UiRect body, float degrees, Turnball.Engine.Rendering.Picture? picture, RColor colour)
    {
        var wr = image.WidgetRect;
        var pivot = _shapes.ToRaylib(new Vector2(wr.Transform.Position.X, wr.Transform.Position.Y));
        var top = _shapes.ToRaylib(new Vector2(body.X, body.YMax));
        // raylib puts the origin point of the rectangle at the destination's position and turns
        // around it. So the position is the pivot and the origin is the pivot's offset from the
        // top-left corner: a 40 by 20 body with a central pivot gets (20, 10).
        var dest = new Rectangle(pivot.X, pivot.Y, body.Width, body.Height);
        var origin = new Vector2(pivot.X - top.X, pivot.Y - top.Y);
        var texture = _textures.Get(image, picture);
        var source = new Rectangle(0, 0, texture.Width, texture.Height);

        // y-up counter-clockwise is clockwise on raylib's y-down screen.
        Raylib.DrawTexturePro(texture, source, dest, origin, -degrees, colour);
    }

    /// <summary>
    /// Finds the colour and pixel size, reuses or rebuilds the kept layout, then draws line by line
    /// from the top, each outline beneath its line.
    /// </summary>
    private void DrawText(UiText text, float alpha)
    {
        var value = text.Value;
        if (value.Length == 0)
        {
            return;
        }

        var colour = DrawColorWithoutGroups(text);
        var rc = UiShapes.ToRaylib(colour, alpha);
        if (rc.A == 0)
        {
            return;
        }

        var wr = text.WidgetRect;
        var rect = wr.LayoutScreenRect;
        var unit = MathF.Abs(wr.LayoutScale.Y);
        var own = text.FontSize * unit;
        if (own < 1f)
        {
            return;
        }

        // A larger text size draws every text larger, shrinking back (never below its own size) to its box.
        var grown = UiText.SizeScale > 1f;
        var size = own * UiText.SizeScale;
        // With own size 20 and SizeScale 1.5, layout starts at 30 and may shrink to 20, or to the
        // scaled MinFontSize when AutoShrink is on.
        var shrinks = text.AutoShrink || grown;
        var smallest = text.AutoShrink ? text.MinFontSize * unit : own;
        // Chosen by the size before shrinking. Measuring and drawing share this font, and the
        // layout's key holds the bold flag and size that select it.
        var font = _fonts.For(text.Bold, size);
        if (!_layouts.TryGetValue(text, out var layout))
        {
            layout = new TextLayout();
            _layouts.Add(text, layout);
        }

        if (!layout.Matches(value, size, rect.Width, rect.Height, text.Bold, text.WordWrap, shrinks, smallest))
        {
            layout.Build(font, value, size, rect.Width, rect.Height, text.Bold, text.WordWrap, shrinks, smallest);
        }

        var s = layout.Size;
        var lineHeight = s * TextLayout.LineFactor;
        // The same height as TextLayout.Build tests against the box: the last line has no gap
        // below it.
        var blockHeight = (layout.Lines.Count * lineHeight) - (lineHeight - s);
        var origin = UiText.Place(rect, new Vector2(layout.MaxWidth, blockHeight), text.Alignment);
        // The remainder gives the column: 0 left, 1 centre, anything else right. This relies on
        // the alignment values running in rows of three.
        var col = (int)text.Alignment % 3;
        var spacing = TextLayout.Spacing(s);
        var outline = text.Outline ? MathF.Max(1f, text.OutlineWidth * unit) : 0f;
        var oc = text.Outline ? UiShapes.ToRaylib(text.OutlineColor, alpha * colour.A) : default;
        // Layout y runs up, so the block's top is its origin plus its height, and later lines
        // subtract from it.
        var top = origin.Y + blockHeight;
        for (var i = 0; i < layout.Lines.Count; i++)
        {
            var line = layout.Lines[i];
            // Nothing to draw, but the index still advances, so a blank line keeps its gap.
            if (line.Length == 0)
            {
                continue;
            }

            var w = layout.LineWidths[i];
            var x = col switch
            {
                0 => rect.X,
                1 => rect.X + ((rect.Width - w) * 0.5f),
                _ => rect.XMax - w,
            };
            var pos = _shapes.ToRaylib(new Vector2(x, top - (i * lineHeight)));
            if (outline > 0f && oc.A > 0)
            {
                // Eight copies at 45-degree steps around the line form the outline; the main text
                // then goes on top.
                for (var k = 0; k < 8; k++)
                {
                    var a = k * (MathF.PI / 4f);
                    var offset = new Vector2(MathF.Cos(a) * outline, MathF.Sin(a) * outline);
                    Raylib.DrawTextEx(font, line, pos + offset, s, spacing, oc);
                }
            }

            Raylib.DrawTextEx(font, line, pos, s, spacing, rc);
        }
    }

    /// <summary>
    /// Group alpha is left out because the caller applies it separately; including it here would
    /// count it twice.
    /// </summary>
    private static MColor DrawColorWithoutGroups(UiText text)
    {
        var c = text.Color;
        var t = text.Tint;
        return new MColor(c.R * t.R, c.G * t.G, c.B * t.B, c.A * t.A);
    }

    /// <summary>
    /// Largest centred rectangle of the given width-to-height ratio: in a 200 by 100 rectangle,
    /// aspect 1 gives 100 by 100, moved 50 to the right.
    /// </summary>
    private static UiRect Fit(UiRect rect, float aspect)
    {
        // Written as a negation so that NaN, as from a 0 by 0 picture, also returns the rectangle
        // unchanged.
        if (!(aspect > 0f))
        {
            return rect;
        }

        var w = rect.Width;
        var h = w / aspect;
        if (h > rect.Height)
        {
            h = rect.Height;
            w = h * aspect;
        }

        return new UiRect(rect.X + ((rect.Width - w) * 0.5f), rect.Y + ((rect.Height - h) * 0.5f), w, h);
    }

    /// <summary>
    /// For a turn about z alone, q.Z and q.W are the sine and cosine of half the angle, hence the
    /// doubling: 0.707 and 0.707 give 90 degrees.
    /// </summary>
    private static float ZRotationDegrees(Transform t)
    {
        var q = t.Rotation;
        return 2f * MathF.Atan2(q.Z, q.W) * (180f / MathF.PI);
    }
}
