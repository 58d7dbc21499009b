/*
 * Turns the interface's widget list into sprites, once per frame. Draw collects the widgets, opens
 * one batch, hands each widget to the helper for its type, and closes the batch after the tooltip.
 * The helpers only queue sprites into that shared batch, so they must run between its Begin and
 * End. Shapes are built from three small textures made in the constructor (a white pixel, a
 * quarter disc and a ring), stretched, turned and tinted, while text goes through TextLayout.
 * Between frames the class keeps the hovered button and its timer, the last wrapped tooltip, and a
 * buffer of tick widths.
 */
using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using PocketSiege.Platform;
using Num = System.Numerics;
using XColor = Microsoft.Xna.Framework.Color;

namespace PocketSiege.Desktop.Drawing;

/// <summary>
/// Draws the interface on top of the scene: images and panels as flat or rounded fills, buttons with hover and
/// pressed looks, labels in the bundled font at the interface scale, and a tooltip by the pointer.
/// </summary>
public sealed class UiRenderer : IDisposable
{
    /// <summary>
    /// Seconds the pointer must stay on one button before its tooltip shows, about 27 frames at 60
    /// per second.
    /// </summary>
    const float TooltipDelay = 0.45f;
    /// <summary>
    /// Side of the quarter-disc texture in pixels. Corner divides by it to get its scale, so the
    /// texture must be made at exactly this size.
    /// </summary>
    const int CornerTexture = 64;

    readonly GraphicsDevice device;
    readonly SpriteBatch batch;
    readonly Texture2D white;
    readonly Texture2D corner;
    readonly Texture2D ring;
    readonly TextLayout layout;
    readonly List<Widget> widgets = new();
    /// <summary>
    /// Made once and handed to every Begin. With the scissor test off, sprites are not cut to a
    /// scissor rectangle.
    /// </summary>
    readonly RasterizerState scissorless = new() { CullMode = CullMode.None, ScissorTestEnable = false };

    /// <summary>
    /// The button hovered in the last frame and the seconds since it became so. Draw resets the
    /// time whenever the button changes.
    /// </summary>
    Button? hovered;
    float hoverTime;
    /// <summary>
    /// The last text and width given to Wrap, with the result, so a tooltip that stays up is not
    /// measured again word by word each frame.
    /// </summary>
    string? wrappedFor;
    float wrappedWidth;
    string wrapped = "";
    /// <summary>
    /// Scratch space for DrawChart, shared by all charts. It only grows, and its contents are valid
    /// only within one DrawChart call.
    /// </summary>
    float[] tickWidths = new float[64];

    public UiRenderer(GraphicsDevice device, byte[] font)
    {
        this.device = device;
        batch = new SpriteBatch(device);
        white = new Texture2D(device, 1, 1);
        white.SetData(new[] { XColor.White });
        corner = MakeCorner(device, CornerTexture);
        ring = MakeRing(device, 32);
        layout = new TextLayout(font);
    }

    /// <summary>A quarter disc, full in the bottom-right corner of the texture, with a soft edge.</summary>
    static Texture2D MakeCorner(GraphicsDevice device, int size)
    {
        var data = new XColor[size * size];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // The distance runs from the pixel's centre to the texture's bottom-right corner,
                // which is the disc's centre.
                float dx = size - (x + 0.5f), dy = size - (y + 0.5f);
                float d = MathF.Sqrt(dx * dx + dy * dy);
                // Opacity falls from 1 to 0 over one pixel around the radius. With size 64, a
                // distance of 63.5 or less is opaque, 64 gives 0.5, and 64.5 or more is clear.
                float a = Math.Clamp(size - d + 0.5f, 0f, 1f);
                data[y * size + x] = new XColor(a, a, a, a); // premultiplied white
            }
        var t = new Texture2D(device, size, size);
        t.SetData(data);
        return t;
    }

    /// <summary>A thin circle, for the minimap's pings.</summary>
    static Texture2D MakeRing(GraphicsDevice device, int size)
    {
        var data = new XColor[size * size];
        // The radius stays 1.5 pixels short of the edge because the stroke fades out 1.5 pixels
        // either side of it. At size 32 the radius is 14.5 and the stroke ends at 16, just
        // touching the texture's border.
        float r = size / 2f - 1.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = x + 0.5f - size / 2f, dy = y + 0.5f - size / 2f;
                float a = Math.Clamp(1.5f - MathF.Abs(MathF.Sqrt(dx * dx + dy * dy) - r), 0f, 1f);
                data[y * size + x] = new XColor(a, a, a, a);
            }
        var t = new Texture2D(device, size, size);
        t.SetData(data);
        return t;
    }

    /// <summary>
    /// The elapsed time drives only the tooltip's wait; widgets are drawn from their current state.
    /// </summary>
    public void Draw(World world, float realSeconds)
    {
        world.Ui.CollectDrawList(widgets);
        float scale = world.Ui.Scale;
        var vp = device.Viewport;
        // Deferred keeps the order of the calls, so a later widget covers an earlier one.
        // AlphaBlend expects premultiplied colours, which is why colours pass through Premultiply.
        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, scissorless);
        Button? hover = null;
        foreach (var w in widgets)
        {
            switch (w)
            {
                case Button b:
                    DrawButton(b, scale);
                    // The last hovered button in the list wins, which is the one drawn on top.
                    // Interactable is not asked here, so a disabled button that reports Hovered
                    // can show its tooltip too.
                    if (b.Hovered) hover = b;
                    break;
                case Image img:
                    Fill(img.Rect, img.Color, img.Rounding * scale);
                    break;
                case Label l:
                    DrawLabel(l, scale);
                    break;
                case DotMap map:
                    DrawMap(map, scale);
                    break;
                case LineChart chart:
                    DrawChart(chart, scale);
                    break;
            }
        }
        // A new button, or none, restarts the wait, so moving from one button to the next never
        // carries time over. Negative frame times count as zero.
        if (hover != hovered) { hovered = hover; hoverTime = 0f; }
        else if (hover != null) hoverTime += Math.Max(0f, realSeconds);
        // Comes after the loop so that the tooltip lies over every widget, and before End because
        // it uses the same batch.
        if (hovered != null && hoverTime >= TooltipDelay && !string.IsNullOrWhiteSpace(hovered.Tooltip))
            DrawTooltip(hovered.Tooltip!, world.Input.PointerPosition, scale, vp.Width, vp.Height);
        batch.End();
    }

    /// <summary>
    /// Three looks: greyed out when not interactable, sunk when pressed, otherwise a face raised
    /// above a darker edge. The first two return early, so a disabled button never looks pressed or
    /// hovered.
    /// </summary>
    void DrawButton(Button b, float scale)
    {
        var r = b.Rect;
        var c = b.Color;
        float round = b.Rounding * scale;
        if (!b.Interactable)
        {
            float g = (c.R + c.G + c.B) / 3f;
            Fill(r, new Rgba(g * 0.8f, g * 0.8f, g * 0.8f, c.A * 0.75f), round);
            return;
        }
        // Height of the visible edge below the face. Pressing moves the top down by half of it and
        // shortens the button as much, so the bottom stays put: at scale 1 the edge is 3 pixels
        // and the top drops 1.5.
        float lift = MathF.Max(1f, 3f * scale);
        if (b.Pressed)
        {
            Fill(r with { Y = r.Y + lift * 0.5f, Height = Math.Max(0, r.Height - lift * 0.5f) }, c.Scale(0.78f), round);
            return;
        }
        var face = b.Hovered ? Lighten(c, 0.18f) : c;
        Fill(r, c.Scale(0.55f), round); // the edge below
        Fill(r with { Height = Math.Max(0, r.Height - lift) }, face, round);
        // The highlight is inset by the corner radius at both ends so that it does not stick out
        // past the rounded corners.
        if (b.Hovered)
            Fill(new ScreenRect(r.X + round, r.Y + MathF.Max(1, scale), Math.Max(0, r.Width - 2 * round), MathF.Max(1, 1.5f * scale)),
                new Rgba(1, 1, 1, 0.35f), 0);
    }

    /// <summary>
    /// Map positions are fractions of the widget's rectangle, with 0,0 at the top left and 1,1 at
    /// the bottom right. At clamps them, so something outside the map is shown on its border.
    /// </summary>
    void DrawMap(DotMap map, float scale)
    {
        var r = map.Rect;
        if (r.Width <= 0 || r.Height <= 0) return;
        Fill(r, map.Backing, 3f * scale);
        Num.Vector2 At(Num.Vector2 f) => new(r.X + Math.Clamp(f.X, 0f, 1f) * r.Width, r.Y + Math.Clamp(f.Y, 0f, 1f) * r.Height);

        // the ground: a turned square from its corners
        var g = map.GroundCorners;
        // Corners 0 to 1 give one side and its angle, 0 to 3 the other side, and the middle of the
        // diagonal 0 to 2 is the centre. The corners must therefore come in order around the
        // shape.
        var g0 = At(g[0]);
        var side = At(g[1]) - g0;
        var up = At(g[3]) - g0;
        var middle = (At(g[0]) + At(g[2])) / 2f;
        float angle = MathF.Atan2(side.Y, side.X);
        // The origin of 0.5, 0.5 is the centre of the one-pixel texture, so the square turns about
        // its middle.
        batch.Draw(white, new Vector2(middle.X, middle.Y), null, Premultiply(map.Ground), angle, new Vector2(0.5f, 0.5f),
            new Vector2(side.Length(), up.Length()), SpriteEffects.None, 0f);

        foreach (var d in map.Dots)
        {
            var p = At(d.At);
            float s = MathF.Max(1.5f, d.Size * scale);
            batch.Draw(white, new RectangleF(p.X - s / 2f, p.Y - s / 2f, s, s), Premultiply(d.Color));
        }

        var f = map.Frame;
        float thick = MathF.Max(1f, 1.5f * scale);
        var frameColor = Premultiply(map.FrameColor);
        // The remainder joins corner 3 back to corner 0 and closes the outline.
        for (int i = 0; i < 4; i++) Line(At(f[i]), At(f[(i + 1) % 4]), thick, frameColor);

        foreach (var ping in map.Pings)
        {
            var p = At(ping.At);
            float radius = MathF.Max(2f, ping.Size * scale);
            // The ring is scaled so that its texture spans the ping's diameter: a radius of 8
            // gives 16 / 32 = 0.5.
            batch.Draw(ring, new Vector2(p.X - radius, p.Y - radius), null, Premultiply(ping.Color), 0f, Vector2.Zero,
                2f * radius / ring.Width, SpriteEffects.None, 0f);
        }
    }

    /// <summary>
    /// A chart: its backing and title, the grid with the values of its marks on the left and under the plot, and each
    /// series as a line through its points, in the axes the chart laid out. Text is never smaller than it can be read.
    /// </summary>
    void DrawChart(LineChart chart, float scale)
    {
        var r = chart.Rect;
        // Adding the four numbers tests them together, since one NaN or infinity makes the sum
        // non-finite.
        if (r.Width < 40f || r.Height < 40f || !float.IsFinite(r.X + r.Y + r.Width + r.Height)) return;
        Fill(r, chart.Backing, 4f * scale);
        var small = layout.Font(Math.Clamp(chart.FontSize * scale, 10f, 40f));
        var big = layout.Font(Math.Clamp(chart.FontSize * 1.3f * scale, 12f, 52f));
        float pad = MathF.Max(4f, 8f * scale);
        float lineHeight = small.LineHeight;

        // each value's text is measured once: the y values first, the time's after them
        int ys = chart.YTicks.Count, xs = chart.XTicks.Count;
        // The x widths start at index ys, so the buffer needs room for both sets before either
        // loop writes.
        if (tickWidths.Length < ys + xs) tickWidths = new float[Math.Max(64, ys + xs)];
        float labelWidth = 0f, widest = 0f;
        for (int i = 0; i < ys; i++) labelWidth = MathF.Max(labelWidth, tickWidths[i] = small.MeasureString(chart.YTicks[i].Text).X);
        for (int i = 0; i < xs; i++) widest = MathF.Max(widest, tickWidths[ys + i] = small.MeasureString(chart.XTicks[i].Text).X);
        if (chart.Title.Length > 0)
            big.DrawText(batch, chart.Title, new Vector2(MathF.Round(r.X + pad), MathF.Round(r.Y + pad * 0.6f)), Premultiply(chart.TitleColor));
        // The left margin grows with the widest y value, so the values end just before the plot.
        float left = r.X + pad + labelWidth + pad * 0.6f, right = r.X + r.Width - pad;
        float top = r.Y + pad * 0.6f + big.LineHeight + pad * 0.5f, bottom = r.Y + r.Height - pad * 0.4f - lineHeight;
        // The backing and title are already queued here, so a chart with too little room for a
        // plot still shows them.
        if (right - left < 10f || bottom - top < 10f) return;

        float xSpan = chart.XMax - chart.XMin, ySpan = chart.YMax - chart.YMin;
        // Written as a negated comparison so that a NaN span is refused along with zero and
        // negative ones, before X and Y divide by it.
        if (!(xSpan > 0f) || !(ySpan > 0f)) return;
        float X(float v) => left + Math.Clamp((v - chart.XMin) / xSpan, 0f, 1f) * (right - left);
        // Screen y grows downwards, so YMin lands on the bottom and YMax on the top. Values
        // outside the axes are held at the edge of the plot.
        float Y(float v) => bottom - Math.Clamp((v - chart.YMin) / ySpan, 0f, 1f) * (bottom - top);

        var grid = Premultiply(chart.GridColor);
        var text = Premultiply(chart.TextColor);
        float hair = MathF.Max(1f, scale);
        // in a small chart the marks may be too close for their values: then every second one is written
        int yEvery = chart.YTicks.Count < 2 ? 1 : Every(Y(chart.YTicks[0].Value) - Y(chart.YTicks[1].Value), lineHeight * 1.4f);
        for (int i = 0; i < chart.YTicks.Count; i++)
        {
            var t = chart.YTicks[i];
            float y = Y(t.Value);
            batch.Draw(white, new RectangleF(left, y - hair / 2f, right - left, hair), t.Value == 0f ? text * 0.5f : grid);
            // The grid line is drawn for each mark; only the text is skipped.
            if (i % yEvery != 0) continue;
            small.DrawText(batch, t.Text, new Vector2(MathF.Round(left - pad * 0.6f - tickWidths[i]), MathF.Round(y - lineHeight / 2f)), text);
        }
        int xEvery = chart.XTicks.Count < 2 ? 1 : Every(X(chart.XTicks[1].Value) - X(chart.XTicks[0].Value), widest + pad * 2f);
        for (int i = 0; i < chart.XTicks.Count; i++)
        {
            var t = chart.XTicks[i];
            float x = X(t.Value);
            batch.Draw(white, new RectangleF(x - hair / 2f, top, hair, bottom - top), grid);
            if (i % xEvery != 0) continue;
            float w = tickWidths[ys + i];
            // Centred under its mark, but pushed left near the right edge so that the text ends 2
            // pixels inside the chart.
            float at = Math.Clamp(x - w / 2f, left - w / 2f, r.X + r.Width - w - 2f);
            small.DrawText(batch, t.Text, new Vector2(MathF.Round(at), MathF.Round(bottom + pad * 0.2f)), text);
        }

        float thick = MathF.Max(1.5f, chart.LineWidth * scale);
        foreach (var s in chart.Series)
        {
            var points = s.Points;
            var color = Premultiply(s.Color);
            for (int i = 1; i < points.Count; i++)
            {
                var a = points[i - 1];
                var b = points[i];
                // A non-finite point drops the segments on both sides of it, which leaves a gap in
                // the line.
                if (!float.IsFinite(a.X + a.Y + b.X + b.Y)) continue;
                Line(new Num.Vector2(X(a.X), Y(a.Y)), new Num.Vector2(X(b.X), Y(b.Y)), thick, color);
            }
        }
    }

    // how many marks apart the written values must be for each to have room
    static int Every(float apart, float room) =>
        apart > 0f && float.IsFinite(apart) ? Math.Clamp((int)MathF.Ceiling(room / apart), 1, 100) : 1;

    /// <summary>
    /// The origin sits at the middle of the pixel's left side, so the stretched pixel starts at a,
    /// turns about it towards b, and has half its thickness on each side.
    /// </summary>
    void Line(Num.Vector2 a, Num.Vector2 b, float thickness, XColor color)
    {
        var d = b - a;
        float length = d.Length();
        if (length < 0.5f || !float.IsFinite(length)) return;
        batch.Draw(white, new Vector2(a.X, a.Y), null, color, MathF.Atan2(d.Y, d.X), new Vector2(0f, 0.5f),
            new Vector2(length, thickness), SpriteEffects.None, 0f);
    }

    /// <summary>
    /// Moves each channel the share k of the way to white and keeps alpha: 0.5 with k = 0.18
    /// becomes 0.59.
    /// </summary>
    static Rgba Lighten(Rgba c, float k) => new(c.R + (1 - c.R) * k, c.G + (1 - c.G) * k, c.B + (1 - c.B) * k, c.A);

    void DrawLabel(Label l, float scale)
    {
        if (string.IsNullOrEmpty(l.Text) || l.Color.A <= 0f) return;
        var laid = layout.Lay(l, scale);
        var font = laid.Font;
        float y = laid.At.Y;
        // The text sinks along with the face of the pressed button it sits on.
        if (Owner(l) is Button { Pressed: true }) y += MathF.Max(1f, 1.5f * scale);
        var pos = new Vector2(laid.At.X, MathF.Round(y));
        if (l.Shadow)
        {
            float d = MathF.Max(1f, MathF.Round(1.5f * scale));
            // Black needs no premultiplying, as its channels are zero anyway. The shadow fades
            // with the label's own alpha and is queued first so that the text covers it.
            font.DrawText(batch, l.Text, pos + new Vector2(d, d), new XColor(0f, 0f, 0f, 0.55f * l.Color.A));
        }
        font.DrawText(batch, l.Text, pos, Premultiply(l.Color));
    }

    /// <summary>
    /// Looks only at the direct parent, so a label nested deeper in a button does not move with it.
    /// Null when there is no parent.
    /// </summary>
    static Widget? Owner(Label l)
    {
        var p = l.Owner.Parent;
        return p?.Get<Widget>();
    }

    void DrawTooltip(string text, Num.Vector2 pointer, float scale, int screenW, int screenH)
    {
        var font = layout.Font(Math.Clamp(16f * scale, 8f, 64f));
        float maxWidth = Math.Min(380f * scale, screenW - 16f);
        string lines = Wrap(font, text, maxWidth);
        var m = font.MeasureString(lines);
        float pad = 8f * scale;
        float w = m.X + 2 * pad, h = m.Y + 2 * pad;
        float x = pointer.X + 14f * scale, y = pointer.Y - h - 10f * scale;
        // The box prefers to sit above the pointer and goes below it when that would come within 4
        // pixels of the screen's top.
        if (y < 4) y = pointer.Y + 24f * scale;
        // The inner Max keeps the upper limit from falling below 4 when the box is larger than the
        // screen, because Math.Clamp throws if its limits are reversed.
        x = Math.Clamp(x, 4f, Math.Max(4f, screenW - w - 4f));
        y = Math.Clamp(y, 4f, Math.Max(4f, screenH - h - 4f));
        Fill(new ScreenRect(x, y, w, h), new Rgba(0.05f, 0.05f, 0.06f, 0.92f), 5f * scale);
        Fill(new ScreenRect(x, y, w, MathF.Max(1f, 2f * scale)), new Rgba(1f, 0.84f, 0.35f, 0.9f), 0f);
        font.DrawText(batch, lines, new Vector2(MathF.Round(x + pad), MathF.Round(y + pad)), new XColor(0.98f, 0.95f, 0.86f));
    }

    /// <summary>
    /// Fills each line greedily and breaks only at spaces. A single word wider than maxWidth is not
    /// split but gets a line to itself.
    /// </summary>
    string Wrap(SpriteFontBase font, string text, float maxWidth)
    {
        if (text == wrappedFor && maxWidth == wrappedWidth) return wrapped;
        var words = text.Split(' ');
        var sb = new System.Text.StringBuilder();
        var line = new System.Text.StringBuilder();
        foreach (var word in words)
        {
            string candidate = line.Length == 0 ? word : line + " " + word;
            if (line.Length > 0 && font.MeasureString(candidate).X > maxWidth)
            {
                sb.Append(line).Append('\n');
                line.Clear().Append(word);
            }
            else line.Clear().Append(candidate);
        }
        sb.Append(line);
        wrappedFor = text;
        wrappedWidth = maxWidth;
        return wrapped = sb.ToString();
    }

    /// <summary>A filled rectangle, with rounded corners of <paramref name="radius"/> pixels.</summary>
    void Fill(ScreenRect r, Rgba color, float radius)
    {
        if (r.Width <= 0 || r.Height <= 0 || color.A <= 0f) return;
        // NaN passes the size test above, since comparisons with it are false, so it is caught
        // here.
        if (!float.IsFinite(r.X + r.Y + r.Width + r.Height)) return;
        var c = Premultiply(color);
        // Half the shorter side is the most a corner can take; beyond that the corners would
        // overlap.
        radius = MathF.Min(radius, MathF.Min(r.Width, r.Height) / 2f);
        if (radius < 1.5f)
        {
            batch.Draw(white, new RectangleF(r.X, r.Y, r.Width, r.Height), c);
            return;
        }
        float x0 = r.X, y0 = r.Y, x1 = r.X + r.Width, y1 = r.Y + r.Height, rr = radius;
        // Three strips and four corners meet without overlapping, so a translucent colour is not
        // blended twice. A 100 by 40 box with radius 10 gives a middle of 80 by 40, two sides of
        // 10 by 20 and four 10 by 10 corners.
        batch.Draw(white, new RectangleF(x0 + rr, y0, r.Width - 2 * rr, r.Height), c);
        batch.Draw(white, new RectangleF(x0, y0 + rr, rr, r.Height - 2 * rr), c);
        batch.Draw(white, new RectangleF(x1 - rr, y0 + rr, rr, r.Height - 2 * rr), c);
        Corner(x0, y0, rr, c, SpriteEffects.None);
        Corner(x1 - rr, y0, rr, c, SpriteEffects.FlipHorizontally);
        Corner(x0, y1 - rr, rr, c, SpriteEffects.FlipVertically);
        Corner(x1 - rr, y1 - rr, rr, c, SpriteEffects.FlipHorizontally | SpriteEffects.FlipVertically);
    }

    /// <summary>
    /// The position is the top left of the corner's square, whichever way it is flipped, since
    /// flipping mirrors the texture in place.
    /// </summary>
    void Corner(float x, float y, float size, XColor c, SpriteEffects flip) =>
        batch.Draw(corner, new Vector2(x, y), null, c, 0f, Vector2.Zero, size / CornerTexture, flip, 0f);

    /// <summary>
    /// Clamps first, then multiplies colour by alpha: (1, 0.5, 0, 0.5) becomes (0.5, 0.25, 0, 0.5).
    /// </summary>
    static XColor Premultiply(Rgba c)
    {
        float a = Math.Clamp(c.A, 0f, 1f);
        return new XColor(Math.Clamp(c.R, 0f, 1f) * a, Math.Clamp(c.G, 0f, 1f) * a, Math.Clamp(c.B, 0f, 1f) * a, a);
    }

    /// <summary>
    /// Releases what the constructor and fields created. The graphics device was passed in and
    /// stays with the caller.
    /// </summary>
    public void Dispose()
    {
        batch.Dispose();
        white.Dispose();
        corner.Dispose();
        ring.Dispose();
        layout.Dispose();
        scissorless.Dispose();
    }
}

/// <summary>A rectangle with fractional corners, drawn by stretching a texture.</summary>
readonly record struct RectangleF(float X, float Y, float Width, float Height);

static class SpriteBatchExtensions
{
    /// <summary>
    /// Uses a position and a scale instead of a whole-number rectangle, so fractions of a pixel
    /// survive. Dividing by the texture's size makes the result exactly r.Width by r.Height.
    /// </summary>
    public static void Draw(this SpriteBatch batch, Texture2D texture, RectangleF r, XColor color) =>
        batch.Draw(texture, new Vector2(r.X, r.Y), null, color, 0f, Vector2.Zero,
            new Vector2(r.Width / texture.Width, r.Height / texture.Height), SpriteEffects.None, 0f);
}
