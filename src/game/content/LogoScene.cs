/*
 * Builds the opening screen: an object carrying logoStart, a canvas with a dark background
 * stretched over it, and a small castle of coloured rectangles with two lines of text beneath.
 * Build runs top to bottom, and Block makes each castle piece as a child of a transparent panel,
 * so the pieces are placed against that panel and not against the screen. Offsets grow to the
 * right and downwards.
 */
using System.Numerics;
using PocketSiege.Platform;

namespace PocketSiege.Game.Content;

/// <summary>The first scene: the game's emblem for three seconds, then the menu.</summary>
public static class LogoScene
{
    public const string Name = Vocabulary.Scenes.Logo;

    static readonly Rgba Night = new(0.07f, 0.08f, 0.11f);
    static readonly Rgba Wall = new(0.62f, 0.56f, 0.46f);
    static readonly Rgba Gate = new(0.22f, 0.15f, 0.10f);

    public static void Build(World w)
    {
        w.Create("logo").Add<logoStart>();

        var canvas = UiKit.Canvas(w, "logoCanvas", 0);
        var back = w.Create("background", canvas.Owner).Add<Image>();
        back.Stretch();
        back.Color = Night;

        // a small keep: a wall between two towers, with battlements and a gate
        var emblem = UiKit.Panel(w, canvas.Owner, "emblem", 0.5f, 0.5f, new Vector2(0, -90), new Vector2(260, 170), Rgba.Clear);
        var e = emblem.Owner;
        Block(w, e, "wall", 0.5f, 1f, new Vector2(0, 0), new Vector2(170, 90), Wall);
        Block(w, e, "towerLeft", 0f, 1f, new Vector2(0, 0), new Vector2(62, 140), Wall);
        Block(w, e, "towerRight", 1f, 1f, new Vector2(0, 0), new Vector2(62, 140), Wall);
        // The towers are 140 high at the foot of a 170 high panel, so their tops lie at 30. A
        // crenel starts at 8 and is 22 high, which ends exactly there. The right side mirrors the
        // left by negating the x offset.
        for (int i = 0; i < 2; i++)
        {
            Block(w, e, "crenelL" + i, 0f, 0f, new Vector2(4 + i * 36, 8), new Vector2(20, 22), Wall);
            Block(w, e, "crenelR" + i, 1f, 0f, new Vector2(-4 - i * 36, 8), new Vector2(20, 22), Wall);
        }
        // The wall is 90 high and these stand 88 above its foot, so they overlap it by 2 and leave
        // no gap.
        for (int i = 0; i < 3; i++)
            Block(w, e, "crenelW" + i, 0.5f, 1f, new Vector2(-50 + i * 50, -88), new Vector2(22, 20), Wall);
        Block(w, e, "gate", 0.5f, 1f, new Vector2(0, 0), new Vector2(46, 56), Gate).Rounding = 14;
        Block(w, e, "banner", 0.5f, 0f, new Vector2(0, -26), new Vector2(8, 40), OwnerColors.SwatchRed);

        UiKit.Label(w, canvas.Owner, "title", "POCKET SIEGE", 0.5f, 0.5f, new Vector2(0, 60), new Vector2(700, 80), 64, TextAlign.Center, UiKit.GoldText);
        UiKit.Label(w, canvas.Owner, "tagline", "gather  ·  build  ·  conquer", 0.5f, 0.5f, new Vector2(0, 120), new Vector2(600, 36), 24,
            TextAlign.Center, new Rgba(0.75f, 0.75f, 0.8f));
    }

    static Image Block(World w, SceneObject parent, string name, float ax, float ay, Vector2 offset, Vector2 size, Rgba color)
    {
        var img = UiKit.Panel(w, parent, name, ax, ay, offset, size, color);
        img.Rounding = 2;
        // The pieces are decoration, so they let the pointer through.
        img.BlocksPointer = false;
        return img;
    }
}
