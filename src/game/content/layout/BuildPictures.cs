using System.Numerics;
using PocketSiege.Platform;

namespace PocketSiege.Game.Content;

/// <summary>
/// The pictures of the build menu: each building kind drawn as a small pictogram of flat interface tiles
/// (walls, stepped roofs, crenels, a chimney, crops), on a tile of sky and grass; a kind's tiles are in its row.
/// </summary>
public static class BuildPictures
{
    static readonly Rgba Sky = new(0.55f, 0.72f, 0.86f);
    static readonly Rgba Grass = new(0.42f, 0.62f, 0.3f);

    /// <summary>The roof and banner colours the buildings' pictures are drawn in.</summary>
    public static readonly Rgba Roof = new(0.72f, 0.26f, 0.2f), Banner = new(0.25f, 0.45f, 0.85f);

    /// <summary>What the blacksmith improves: a sword and a bow.</summary>
    public enum Weapon { sword, bow }

    /// <summary>
    /// Uses the same fractions as the building table. The bow shows how a curve is made: the left
    /// edges of its seven wooden tiles run 0.54, 0.44, 0.35, 0.30 and back the same way, while the
    /// string stands straight at 0.61. To move the bend, change the tiles in pairs above and below
    /// the middle one.
    /// </summary>
    static readonly Dictionary<Weapon, (float x, float y, float w, float h, Rgba c)[]> weapons = new()
    {
        // point up: blade with its fuller and tip, the crossguard, the grip and the pommel
        [Weapon.sword] = new[]
        {
            (0.45f, 0.14f, 0.10f, 0.48f, Palette.Steel), (0.47f, 0.08f, 0.06f, 0.06f, Palette.Steel), (0.49f, 0.18f, 0.02f, 0.42f, Palette.DarkSteel),
            (0.28f, 0.62f, 0.44f, 0.06f, Palette.Gold), (0.46f, 0.68f, 0.08f, 0.15f, Palette.DarkWood), (0.43f, 0.83f, 0.14f, 0.06f, Palette.Gold),
        },
        // the stave bending left in steps, its string, and an arrow across it
        [Weapon.bow] = new[]
        {
            (0.54f, 0.08f, 0.08f, 0.10f, Palette.Wood), (0.44f, 0.17f, 0.10f, 0.11f, Palette.Wood), (0.35f, 0.27f, 0.10f, 0.13f, Palette.Wood),
            (0.30f, 0.39f, 0.08f, 0.22f, Palette.Wood), (0.35f, 0.60f, 0.10f, 0.13f, Palette.Wood), (0.44f, 0.72f, 0.10f, 0.11f, Palette.Wood),
            (0.54f, 0.82f, 0.08f, 0.10f, Palette.Wood), (0.61f, 0.10f, 0.02f, 0.80f, Palette.Bone), (0.29f, 0.45f, 0.10f, 0.10f, Palette.DarkWood),
            (0.18f, 0.49f, 0.54f, 0.03f, Palette.DarkWood), (0.12f, 0.46f, 0.07f, 0.09f, Palette.Steel), (0.70f, 0.45f, 0.08f, 0.05f, Palette.Berry),
            (0.70f, 0.51f, 0.08f, 0.05f, Palette.Berry),
        },
    };

    /// <summary>A weapon's picture on a tile of <paramref name="back"/>, drawn like the buildings'; it takes no pointer.</summary>
    public static SceneObject Picture(World w, SceneObject parent, string name, Weapon weapon, Vector2 anchor, Vector2 offset, Vector2 size, Rgba back)
    {
        var frame = UiKit.Panel(w, parent, name, anchor, offset, size, back);
        // Switched off for the frame here and for each tile in Tile. One of them left on would
        // take the pointer over its own area.
        frame.BlocksPointer = false;
        // The indexer throws for a weapon without an entry, so a new member of Weapon needs its
        // tiles in the table first.
        var list = weapons[weapon];
        for (int i = 0; i < list.Length; i++)
        {
            var (x, y, tw, th, c) = list[i];
            // Tiles are created in the table's order. The sword's dark fuller lies inside its
            // blade and follows it in the list, and the same goes for a house's door and its wall,
            // so new details belong after the part they sit on.
            Tile(w, frame.Owner, "tile" + i, x, y, tw, th, c, size);
        }
        // The frame's object is the parent of all the tiles, so the caller can treat the picture
        // as one thing.
        return frame.Owner;
    }

    /// <summary>The picture of a kind, hung at <paramref name="anchor"/> of its parent; it takes no pointer, so taps reach the page.</summary>
    public static SceneObject Picture(World w, SceneObject parent, string name, BuildingKind kind, Vector2 anchor, Vector2 offset, Vector2 size) =>
        Picture(w, parent, name, BuildingTable.Of(kind), anchor, offset, size);

    /// <summary>The picture of a row's kind, as <see cref="Picture(World, SceneObject, string, BuildingKind, Vector2, Vector2, Vector2)"/>.</summary>
    public static SceneObject Picture(World w, SceneObject parent, string name, BuildingRow row, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        var frame = UiKit.Panel(w, parent, name, anchor, offset, size, Sky);
        frame.BlocksPointer = false;
        Tile(w, frame.Owner, "grass", 0f, 0.8f, 1f, 0.2f, Grass, size);
        var list = row.Picture;
        for (int i = 0; i < list.Length; i++)
        {
            var t = list[i];
            Tile(w, frame.Owner, "tile" + i, t.X, t.Y, t.W, t.H, t.Color, size);
        }
        return frame.Owner;
    }

    /// <summary>
    /// Turns one table entry into a rectangle. In a picture of 100 by 80 the house's door (0.45,
    /// 0.64, 0.11, 0.20) lands at (45, 51.2) and measures 11 by 16. The image is added directly and
    /// not through UiKit.Panel, which would give it rounded corners.
    /// </summary>
    static void Tile(World w, SceneObject frame, string name, float x, float y, float tw, float th, Rgba c, Vector2 size)
    {
        var img = w.Create(name, frame).Add<Image>();
        // The top left corner is the origin of the fractions in the tables, so the anchor has to
        // match it.
        img.Anchor(0f, 0f);
        // The scale comes from the size passed in and is not read from the frame. Resizing the
        // frame afterwards would leave the tiles at their old places and sizes.
        img.Offset = new Vector2(x * size.X, y * size.Y);
        img.Size = new Vector2(tw * size.X, th * size.Y);
        img.Color = c;
        img.BlocksPointer = false;
    }
}
