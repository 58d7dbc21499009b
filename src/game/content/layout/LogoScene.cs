/*
 * Draws the opening screen out of flat rectangles and two labels on one canvas, and adds the
 * logoStart component to an object of its own. The emblem's parts are placed by Block inside one
 * transparent 260 by 170 panel, so the keep moves as a whole when that panel's offset changes.
 * Nothing is returned or stored.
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
        var emblem = UiKit.Panel(w, canvas.Owner, "emblem", anchor: Anchor.Centre, offset: new(0, -90), size: new(260, 170),
            color: Rgba.Clear);
        var e = emblem.Owner;
        Block(w, e, "wall", Anchor.Bottom, offset: new(0, 0), size: new(170, 90), Wall);
        Block(w, e, "towerLeft", Anchor.BottomLeft, offset: new(0, 0), size: new(62, 140), Wall);
        Block(w, e, "towerRight", Anchor.BottomRight, offset: new(0, 0), size: new(62, 140), Wall);
        // Battlements sit exactly on the towers: they cover 8 to 30 units from the emblem's top,
        // and a 140-unit tower in a 170-unit emblem starts at 30. Across, they cover 4 to 24 and
        // 40 to 60 of the tower's 62 units.
        for (int i = 0; i < 2; i++)
        {
            Block(w, e, "crenelL" + i, Anchor.TopLeft, offset: new(4 + i * 36, 8), size: new(20, 22), Wall);
            Block(w, e, "crenelR" + i, Anchor.TopRight, offset: new(-4 - i * 36, 8), size: new(20, 22), Wall);
        }
        // The centres are at -50, 0 and 50. Their feet stand 88 units up, 2 below the top of the
        // 90-unit wall, so no gap shows.
        for (int i = 0; i < 3; i++)
            Block(w, e, "crenelW" + i, Anchor.Bottom, offset: new(-50 + i * 50, -88), size: new(22, 20), Wall);
        // The gate lies within the wall's area, so it is created after it. Its rounding replaces
        // the 2 that Block sets.
        Block(w, e, "gate", Anchor.Bottom, offset: new(0, 0), size: new(46, 56), Gate).Rounding = 14;
        Block(w, e, "banner", Anchor.Top, offset: new(0, -26), size: new(8, 40), OwnerColors.SwatchRed);

        UiKit.Label(w, canvas.Owner, "title", "POCKET SIEGE", anchor: Anchor.Centre, offset: new(0, 60), size: new(700, 80), fontSize: 64,
            align: TextAlign.Center, color: UiKit.GoldText);
        UiKit.Label(w, canvas.Owner, "tagline", "gather  ·  build  ·  conquer", anchor: Anchor.Centre, offset: new(0, 120),
            size: new(600, 36), fontSize: 24, align: TextAlign.Center, color: new Rgba(0.75f, 0.75f, 0.8f));
    }

    static Image Block(World w, SceneObject parent, string name, Vector2 anchor, Vector2 offset, Vector2 size, Rgba color)
    {
        var img = UiKit.Panel(w, parent, name, anchor, offset, size, color);
        img.Rounding = 2;
        // The picture takes no pointer input.
        img.BlocksPointer = false;
        return img;
    }
}
