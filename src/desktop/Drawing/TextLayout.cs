using FontStashSharp;
using PocketSiege.Platform;
using Num = System.Numerics;

namespace PocketSiege.Desktop.Drawing;

/// <summary>Where a label's text lands on the screen: the font size it is drawn at, its top-left corner and its extent.</summary>
public readonly record struct LaidText(SpriteFontBase Font, Num.Vector2 At, Num.Vector2 Extent)
{
    public ScreenRect Rect => new(At.X, At.Y, Extent.X, Extent.Y);
}

/// <summary>
/// Lays labels out in the bundled font as the window draws them: the label's size at the interface scale, shrunk
/// (down to two thirds) when the text is wider than its box, and aligned in the box. The layout check of every
/// screen measures with the same rule, so what it passes is what the window shows.
/// </summary>
public sealed class TextLayout : IDisposable
{
    /// <summary>A label never shrinks below this share of its size to fit its box.</summary>
    public const float SmallestShrink = 0.66f;

    readonly FontSystem fonts;

    public TextLayout(byte[] font)
    {
        fonts = new FontSystem(new FontSystemSettings { FontResolutionFactor = 1f, KernelWidth = 0, KernelHeight = 0 });
        fonts.AddFont(font);
    }

    /// <summary>The bundled font next to the program.</summary>
    public static string BundledFont => Path.Combine(AppContext.BaseDirectory, "Fonts", "DejaVuSans-Bold.ttf");

    public static TextLayout Bundled() => new(File.ReadAllBytes(BundledFont));

    public SpriteFontBase Font(float pixels) => fonts.GetFont(MathF.Max(4f, MathF.Round(pixels)));

    /// <summary>The label's text as it is drawn at <paramref name="scale"/> pixels per interface unit.</summary>
    public LaidText Lay(Label l, float scale)
    {
        var r = l.Rect;
        float size = Math.Clamp(l.FontSize * scale, 4f, 400f);
        var font = Font(size);
        var measure = font.MeasureString(l.Text);
        // too wide for its box: shrink to fit, down to two thirds
        if (measure.X > r.Width && r.Width > 0 && measure.X > 0)
        {
            float k = Math.Max(SmallestShrink, r.Width / measure.X);
            float pixels = MathF.Floor(size * k), least = MathF.Floor(size * SmallestShrink);
            font = Font(pixels);
            measure = font.MeasureString(l.Text);
            // glyphs do not narrow quite in step with the size: a pixel smaller until it fits, down to the least
            while (measure.X > r.Width && pixels - 1f >= MathF.Max(4f, least))
            {
                pixels -= 1f;
                font = Font(pixels);
                measure = font.MeasureString(l.Text);
            }
        }
        float x = l.Align switch
        {
            TextAlign.Left => r.X,
            TextAlign.Right => r.X + r.Width - measure.X,
            _ => r.X + (r.Width - measure.X) / 2f,
        };
        float y = r.Y + (r.Height - measure.Y) / 2f;
        return new LaidText(font, new Num.Vector2(MathF.Round(x), MathF.Round(y)), new Num.Vector2(measure.X, measure.Y));
    }

    public void Dispose() => fonts.Dispose();
}
