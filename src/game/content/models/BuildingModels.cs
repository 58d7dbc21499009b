/*
 * Builds the meshes of buildings and their construction sites from primitive shapes, in code, with
 * y up, the ground at y = 0 and the front towards +Z. Both entry points go through a cache: on a
 * miss they look up the kind's row in BuildingTable, let its model delegate draw into a new
 * MeshBuilder, and build the result under the same name as the cache key. The kind methods draw a
 * whole building from small helpers for roofs, walls, doors and the like, plus loose boxes. They
 * all share the builder's running state: tinted or fixed colour, detail marking and the current
 * placement stay in force until changed, so the order of calls matters.
 */
using System.Numerics;
using PocketSiege.Platform;
using static PocketSiege.Game.Content.Shapes;

namespace PocketSiege.Game.Content;

/// <summary>
/// One mesh per building kind, front towards +Z. Roofs, banners and trims are tintable (they take the owner's
/// colour from the building's own material); stone, wood and plaster keep their colours.
/// </summary>
static class BuildingModels
{
    /// <summary>A building kind's finished model, made once.</summary>
    public static Mesh Mesh(BuildingKind kind) => Models.Cached("building-" + kind, () =>
    {
        // The builder starts in fixed colours, so a model has to ask for tint just around the
        // pieces that take the owner's colour and switch back afterwards.
        var b = new MeshBuilder().Fixed();
        BuildingTable.Of(kind).Model(b);
        return b.Build("building-" + kind);
    });

    /// <summary>A building kind's construction site, made once.</summary>
    public static Mesh SiteMesh(BuildingKind kind) => Models.Cached("site-" + kind, () =>
    {
        var row = BuildingTable.Of(kind);
        var b = new MeshBuilder().Fixed();
        // The footprint is handed over because a site model has to size itself to the kind, while
        // a finished model has its measures written in.
        row.SiteModel(b, row.Footprint);
        return b.Build("site-" + kind);
    });

    // ---------------------------------------------------------------- pieces

    static void Roof(MeshBuilder b, Vector3 baseCenter, Vector3 size)
    {
        // baseCenter is the middle of the roof's underside, so the ridge lies at baseCenter.Y +
        // size.Y. Fixed() has to follow the prism, or the ridge beam would take the owner's colour
        // too.
        b.Tinted().Prism(baseCenter, size, Palette.Roof).Fixed();
        // the ridge beam
        b.Box(baseCenter + new Vector3(0, size.Y, 0), new Vector3(size.X + 0.1f, 0.12f, 0.14f), Palette.DarkWood);
    }

    /// <summary>Walls with timber corners and a beam along the top, standing on <paramref name="y0"/>.</summary>
    static void Walls(MeshBuilder b, Vector3 center, Vector3 size, float y0, Rgba wall, bool timber = true)
    {
        // center.Y is not used: the height comes from y0 and size.Y alone. With y0 = 0.36 and a
        // height of 2.3 the box is centred at 1.51 and ends at 2.66. Callers write that top by
        // hand as the base of their Roof, so a change to either wall number must be carried over
        // there.
        var c = new Vector3(center.X, y0 + size.Y / 2, center.Z);
        b.Box(c, size, wall);
        if (!timber) return;
        float hx = size.X / 2, hz = size.Z / 2;
        // The posts are centred on the corners, so half their 0.18 thickness stands out of each
        // wall face and stays visible.
        foreach (var (x, z) in new[] { (-hx, -hz), (hx, -hz), (-hx, hz), (hx, hz) })
            b.Box(new Vector3(center.X + x, c.Y, center.Z + z), new Vector3(0.18f, size.Y, 0.18f), Palette.DarkWood);
        // Both beams go on the front face only. Their centre lies 0.01 before the wall, which
        // leaves this one 0.04 proud of it instead of level with the surface.
        b.Box(new Vector3(center.X, y0 + size.Y - 0.08f, center.Z + hz + 0.01f), new Vector3(size.X, 0.14f, 0.06f), Palette.DarkWood);
        b.Box(new Vector3(center.X, y0 + size.Y * 0.45f, center.Z + hz + 0.01f), new Vector3(size.X, 0.1f, 0.05f), Palette.DarkWood);
    }

    /// <summary>
    /// bottomCenter is the middle of the threshold on the wall's front face; nothing is cut out of
    /// the wall. The frame reaches 0.06 forward and the dark leaf 0.08, so the leaf shows in front
    /// of the frame. Callers work out the face themselves: a wall centred at z = 0.7 and 3.6 deep
    /// has its front at 2.5.
    /// </summary>
    static void Door(MeshBuilder b, Vector3 bottomCenter, float w, float h) =>
        b.Box(bottomCenter + new Vector3(0, h / 2, 0.03f), new Vector3(w + 0.12f, h + 0.1f, 0.06f), Palette.DarkWood)
         .Box(bottomCenter + new Vector3(0, h / 2 - 0.02f, 0.06f), new Vector3(w, h, 0.04f), Palette.Dark);

    /// <summary>
    /// center lies on the wall's front face, and the pane ends 0.015 in front of its frame so that
    /// it is not hidden. The call ends with Details(false), so using it inside a detail section
    /// would close that section early.
    /// </summary>
    static void Window(MeshBuilder b, Vector3 center, float size) =>
        b.Details().Box(center + new Vector3(0, 0, 0.03f), new Vector3(size + 0.1f, size + 0.1f, 0.05f), Palette.DarkWood)
         .Box(center + new Vector3(0, 0, 0.05f), new Vector3(size, size, 0.04f), new Rgba(0.2f, 0.18f, 0.15f)).Details(false);

    /// <summary>
    /// top is the centre of the rod, and the cloth hangs down from there: with h = 1.1 and the rod
    /// at 2.5 it ends at 1.4. Rod, cloth and gold square each reach further forward than the last.
    /// On return the builder is in fixed colours with details off, whatever it was before.
    /// </summary>
    static void Banner(MeshBuilder b, Vector3 top, float w, float h)
    {
        b.Box(top, new Vector3(w + 0.16f, 0.08f, 0.08f), Palette.DarkWood);
        b.Tinted().Box(top + new Vector3(0, -h / 2, 0.03f), new Vector3(w, h, 0.04f), Palette.Team).Fixed();
        b.Details().Box(top + new Vector3(0, -h * 0.45f, 0.06f), new Vector3(w * 0.4f, w * 0.4f, 0.03f), Palette.Gold).Details(false);
    }

    static void FlagPole(MeshBuilder b, Vector3 foot, float height)
    {
        // The foot is the bottom of the pole. The gold ball is centred 0.05 above the pole's end,
        // so its radius of 0.1 overlaps the tip.
        b.Cylinder(foot, 0.06f, 0.05f, height, Palette.DarkWood, 6)
         .Sphere(foot + new Vector3(0, height + 0.05f, 0), 0.1f, Palette.Gold, 2, 6);
        // The cloth has no thickness, so it is drawn twice: the second quad lists the same four
        // corners in reverse order, which makes it face the other way and gives the flag a front
        // on both sides.
        b.Tinted()
         .Quad(foot + new Vector3(0.05f, height - 0.1f, 0), foot + new Vector3(1.1f, height - 0.3f, 0),
               foot + new Vector3(1.1f, height - 0.75f, 0), foot + new Vector3(0.05f, height - 0.75f, 0), Palette.Team)
         .Quad(foot + new Vector3(0.05f, height - 0.75f, 0), foot + new Vector3(1.1f, height - 0.75f, 0),
               foot + new Vector3(1.1f, height - 0.3f, 0), foot + new Vector3(0.05f, height - 0.1f, 0), Palette.Team)
         .Fixed();
    }

    /// <summary>
    /// hx and hz are half the extents of the ring, and y is the height of the merlons' centres
    /// above center, not of their undersides.
    /// </summary>
    static void Crenellations(MeshBuilder b, Vector3 center, float hx, float hz, float y, float merlon, Rgba color)
    {
        // Merlons stand about two widths apart, rounded down to whole steps. For hx = 1.35 and a
        // merlon of 0.34, 2.7 / 0.68 = 3.97 gives 3 steps. The minimum of 2 keeps the divisions
        // below off zero on a small ring.
        int nx = Math.Max(2, (int)(2 * hx / (merlon * 2))), nz = Math.Max(2, (int)(2 * hz / (merlon * 2)));
        // Counting up to and including nx puts merlons on both corners: 3 steps give four, at x =
        // -1.35, -0.45, 0.45 and 1.35, on the front and the back edge alike.
        for (int i = 0; i <= nx; i++)
        {
            float x = -hx + 2 * hx * i / nx;
            b.Box(center + new Vector3(x, y, hz), new Vector3(merlon, merlon, merlon), color)
             .Box(center + new Vector3(x, y, -hz), new Vector3(merlon, merlon, merlon), color);
        }
        // The side edges leave out the first and last position, because the loop above has already
        // filled the corners.
        for (int i = 1; i < nz; i++)
        {
            float z = -hz + 2 * hz * i / nz;
            b.Box(center + new Vector3(hx, y, z), new Vector3(merlon, merlon, merlon), color)
             .Box(center + new Vector3(-hx, y, z), new Vector3(merlon, merlon, merlon), color);
        }
    }

    // ---------------------------------------------------------------- kinds

    internal static void CityCenter(MeshBuilder b)
    {
        // The plinth's top is at 0.36, the floor level that the walls, the door and the corner
        // towers below start from. The lower box in front is a step up to it.
        b.Box(new Vector3(0, 0.18f, 0), new Vector3(6.4f, 0.36f, 6.4f), Palette.DarkStone)
         .Box(new Vector3(0, 0.12f, 3.35f), new Vector3(1.8f, 0.24f, 0.4f), Palette.Stone);
        // the hall
        Walls(b, new Vector3(0, 0, 0.7f), new Vector3(5.0f, 2.3f, 3.6f), 0.36f, Palette.Plaster);
        // 2.66 is the top of the hall's walls, 0.36 + 2.3; the roof is larger than the walls both
        // ways to give it eaves.
        Roof(b, new Vector3(0, 2.66f, 0.7f), new Vector3(5.5f, 1.6f, 4.2f));
        Door(b, new Vector3(0, 0.36f, 2.5f), 1.0f, 1.5f);
        Window(b, new Vector3(-1.6f, 1.7f, 2.5f), 0.5f);
        Window(b, new Vector3(1.6f, 1.7f, 2.5f), 0.5f);
        // The rods sit 0.06 before the wall face at z = 2.5, so the cloth clears the timber beams,
        // which end at 2.54.
        Banner(b, new Vector3(-0.9f, 2.5f, 2.56f), 0.5f, 1.1f);
        Banner(b, new Vector3(0.9f, 2.5f, 2.56f), 0.5f, 1.1f);
        // the keep behind it
        b.Box(new Vector3(0, 0.36f + 2.6f, -1.7f), new Vector3(2.6f, 5.2f, 2.4f), Palette.Stone)
         .Box(new Vector3(0, 5.62f, -1.7f), new Vector3(2.9f, 0.2f, 2.7f), Palette.DarkStone);
        // center.Y is 0 here, so 5.9 is the merlons' height above the ground, over the slab that
        // ends at 5.72.
        Crenellations(b, new Vector3(0, 0, -1.7f), 1.35f, 1.25f, 5.9f, 0.34f, Palette.Stone);
        // Four sides turn the cone into a pyramid. At() moves and turns what is drawn after it, so
        // the cone itself is given at the origin, and Reset() must come before the next piece.
        b.Tinted().At(new Vector3(0, 5.72f, -1.7f), Ry(45f)).Cone(Vector3.Zero, 1.55f, 1.9f, Palette.Roof, 4).Reset().Fixed();
        // The keep's front face is at z = -1.7 + 1.2 = -0.5, and this height lifts the window
        // clear of the hall's roof slope before it.
        Window(b, new Vector3(0, 4.3f, -0.49f), 0.45f);
        // The foot is set 0.07 below the roof's tip at 5.72 + 1.9 = 7.62, so the pole grows out of
        // the roof without a gap.
        FlagPole(b, new Vector3(0, 7.55f, -1.7f), 1.6f);
        // corner towers of the plinth
        foreach (var x in new[] { -2.8f, 2.8f })
        {
            // Cylinders and cones are placed by their foot: 0.36 + 2.2 = 2.56 is where the cone
            // begins. Fixed() at the end of the chain keeps the second tower's stone from being
            // tinted.
            b.Cylinder(new Vector3(x, 0.36f, 2.8f), 0.42f, 0.42f, 2.2f, Palette.Stone, 8)
             .Tinted().Cone(new Vector3(x, 2.56f, 2.8f), 0.55f, 0.9f, Palette.Roof, 8).Fixed();
        }
    }

    internal static void House(MeshBuilder b)
    {
        b.Box(new Vector3(0, 0.08f, 0), new Vector3(3.4f, 0.16f, 3.0f), Palette.DarkStone);
        Walls(b, new Vector3(0, 0, 0), new Vector3(2.8f, 1.7f, 2.4f), 0.16f, Palette.Plaster);
        // The base is the wall top, 0.16 + 1.7 = 1.86.
        Roof(b, new Vector3(0, 1.86f, 0), new Vector3(3.3f, 1.3f, 3.0f));
        Door(b, new Vector3(-0.5f, 0.16f, 1.2f), 0.6f, 1.1f);
        Window(b, new Vector3(0.7f, 1.05f, 1.2f), 0.4f);
        // The chimney starts at 2.1, inside the roof, and ends at 3.3, just over the ridge at
        // 3.16, so no gap shows where it meets the slope.
        b.Box(new Vector3(0.9f, 2.7f, -0.6f), new Vector3(0.4f, 1.2f, 0.4f), Palette.Stone)
         .Box(new Vector3(0.9f, 3.32f, -0.6f), new Vector3(0.46f, 0.1f, 0.46f), Palette.DarkStone);
        // a woodpile by the wall
        b.Details();
        // The logs are 0.2 thick and stacked 0.2 apart, each resting on the one below; i % 2
        // shifts one end of the middle log so the pile looks uneven.
        for (int i = 0; i < 3; i++)
            b.Rod(new Vector3(-1.6f, 0.2f + i * 0.2f, -0.8f + (i % 2) * 0.1f), new Vector3(-1.6f, 0.2f + i * 0.2f, 0.6f), 0.1f, 0.1f, Palette.Wood, 6);
    }

    internal static void Barrack(MeshBuilder b)
    {
        b.Box(new Vector3(0, 0.1f, 0), new Vector3(5f, 0.2f, 4.6f), Palette.DarkStone);
        Walls(b, new Vector3(0, 0, -0.5f), new Vector3(4.4f, 2.1f, 3.0f), 0.2f, Palette.Wood);
        Roof(b, new Vector3(0, 2.3f, -0.5f), new Vector3(4.9f, 1.5f, 3.6f));
        Door(b, new Vector3(0, 0.2f, 1.0f), 1.1f, 1.5f);
        // the emblem over the door: a shield with crossed swords
        b.Tinted().Disc(new Vector3(0, 2.1f, 1.08f), Vector3.UnitZ, 0.42f, 0.06f, Palette.Team, 10).Fixed();
        // Shield, boss and swords are stacked along z at 1.08, 1.13 and 1.16 so that each shows in
        // front of the last. The swords are one box tilted 40 degrees either way.
        b.Disc(new Vector3(0, 2.1f, 1.13f), Vector3.UnitZ, 0.12f, 0.05f, Palette.Steel, 8)
         .BoxTilted(new Vector3(0, 2.1f, 1.16f), new Vector3(0.08f, 1.1f, 0.04f), new Vector3(0, 0, 40), Palette.Steel)
         .BoxTilted(new Vector3(0, 2.1f, 1.16f), new Vector3(0.08f, 1.1f, 0.04f), new Vector3(0, 0, -40), Palette.Steel);
        // a weapon rack and a training post in the yard
        b.Box(new Vector3(-1.6f, 0.9f, 1.9f), new Vector3(1.4f, 0.1f, 0.1f), Palette.DarkWood)
         .Box(new Vector3(-2.25f, 0.6f, 1.9f), new Vector3(0.1f, 1.0f, 0.1f), Palette.DarkWood)
         .Box(new Vector3(-0.95f, 0.6f, 1.9f), new Vector3(0.1f, 1.0f, 0.1f), Palette.DarkWood);
        b.Details();
        // The spears stand from x = -2.05 to -1.15, between the rack's posts at -2.25 and -0.95.
        // Each steel head starts where its shaft ends and narrows to a radius of 0.
        for (int i = 0; i < 4; i++)
        {
            float x = -2.05f + i * 0.3f;
            b.Rod(new Vector3(x, 0.2f, 1.85f), new Vector3(x + 0.05f, 1.8f, 1.95f), 0.03f, 0.03f, Palette.Wood, 4)
             .Rod(new Vector3(x + 0.05f, 1.8f, 1.95f), new Vector3(x + 0.06f, 2.05f, 1.96f), 0.06f, 0f, Palette.Steel, 4);
        }
        // Details are switched off again first, so that the training post is not marked as one.
        b.Details(false).Cylinder(new Vector3(1.7f, 0.2f, 1.8f), 0.12f, 0.12f, 1.5f, Palette.Wood, 6)
         .Box(new Vector3(1.7f, 1.4f, 1.8f), new Vector3(0.8f, 0.1f, 0.1f), Palette.Wood)
         .Sphere(new Vector3(1.7f, 1.85f, 1.8f), 0.22f, Palette.Straw, 3, 6)
         .Tinted().Box(new Vector3(1.7f, 1.2f, 1.8f), new Vector3(0.5f, 0.5f, 0.3f), Palette.Team).Fixed();
    }

    internal static void Archery(MeshBuilder b)
    {
        b.Box(new Vector3(0, 0.08f, 0), new Vector3(5f, 0.16f, 4.8f), Palette.DarkStone);
        Walls(b, new Vector3(0, 0, -1.1f), new Vector3(4.0f, 1.9f, 2.4f), 0.16f, Palette.Plaster);
        Roof(b, new Vector3(0, 2.06f, -1.1f), new Vector3(4.5f, 1.4f, 3.0f));
        // The door is off centre to leave the right half of the front to the banner.
        Door(b, new Vector3(-1.1f, 0.16f, 0.1f), 0.8f, 1.3f);
        Banner(b, new Vector3(0.6f, 1.9f, 0.14f), 0.6f, 1.2f);
        // two straw targets with painted rings
        foreach (var x in new[] { -1.2f, 1.2f })
        {
            // The discs face along (0, 0.2, 1), tilted back about 11 degrees. Each smaller ring
            // lies a little further forward, or the larger one would cover it, and is raised by
            // about a fifth of that step to stay on the tilted axis: 0.125 forward goes with 0.025
            // up.
            var c = new Vector3(x, 1.0f, 1.7f);
            b.Beam(new Vector3(x - 0.35f, 0.16f, 1.5f), c + new Vector3(-0.1f, 0, 0), 0.08f, Palette.DarkWood)
             .Beam(new Vector3(x + 0.35f, 0.16f, 1.5f), c + new Vector3(0.1f, 0, 0), 0.08f, Palette.DarkWood)
             .Disc(c, new Vector3(0, 0.2f, 1f), 0.6f, 0.2f, Palette.Straw, 10)
             .Disc(c + new Vector3(0, 0.02f, 0.11f), new Vector3(0, 0.2f, 1f), 0.42f, 0.02f, Palette.Bone, 10)
             .Disc(c + new Vector3(0, 0.025f, 0.125f), new Vector3(0, 0.2f, 1f), 0.26f, 0.02f, Palette.Berry, 10)
             .Disc(c + new Vector3(0, 0.03f, 0.14f), new Vector3(0, 0.2f, 1f), 0.1f, 0.02f, Palette.Gold, 8);
        }
        // a bundle of arrows
        b.Details();
        // The lower ends share one x while the upper ends move 0.03 further out each time, from
        // 2.05 to 2.17, which fans the bundle.
        for (int i = 0; i < 5; i++)
            b.Rod(new Vector3(2.0f, 0.16f, 0.6f + i * 0.05f), new Vector3(2.05f + i * 0.03f, 1.1f, 0.6f + i * 0.05f), 0.02f, 0.02f, Palette.Wood, 3);
    }

    internal static void Tower(MeshBuilder b)
    {
        // The shaft narrows from 1.45 to 1.2, and the wider collar on top runs from 5.4 to 6.0,
        // where the roof cone begins.
        b.Cylinder(new Vector3(0, 0, 0), 1.45f, 1.2f, 5.4f, Palette.Stone, 10)
         .Cylinder(new Vector3(0, 5.4f, 0), 1.55f, 1.55f, 0.6f, Palette.DarkStone, 10);
        for (int i = 0; i < 10; i++)
        {
            // Sine goes to x and cosine to z, so angle 0 points to the front. The same angle, in
            // degrees for BoxTurned, turns each merlon to face outwards. For i = 1 it is 36
            // degrees, which puts the merlon at about x = 0.85, z = 1.17.
            float a = MathF.Tau * i / 10f;
            b.BoxTurned(new Vector3(MathF.Sin(a) * 1.45f, 6.2f, MathF.Cos(a) * 1.45f), new Vector3(0.45f, 0.45f, 0.3f), a * Angles.Rad2Deg, Palette.Stone);
        }
        b.Tinted().Cone(new Vector3(0, 6.0f, 0), 1.3f, 2.2f, Palette.Roof, 10).Fixed();
        // Three slits wind up the shaft, 120 degrees apart and 0.6 higher each time, at 3.2, 3.8
        // and 4.4. The added 0.3 radians turns the first one about 17 degrees away from the door's
        // direction.
        for (int i = 0; i < 3; i++)
        {
            float a = MathF.Tau * i / 3f + 0.3f;
            var n = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            b.BoxTurned(n * 1.3f + new Vector3(0, 3.2f + i * 0.6f, 0), new Vector3(0.14f, 0.55f, 0.1f), a * Angles.Rad2Deg, Palette.Dark);
        }
        Door(b, new Vector3(0, 0, 1.42f), 0.7f, 1.2f);
        // The roof ends at 6.0 + 2.2 = 8.2, so the pole starts 0.1 inside its tip.
        FlagPole(b, new Vector3(0, 8.1f, 0), 1.3f);
    }

    internal static void Blacksmith(MeshBuilder b)
    {
        b.Box(new Vector3(0, 0.08f, 0), new Vector3(5f, 0.16f, 4.6f), Palette.DarkStone);
        // With timber off, Walls stops after the plain box, so the stone gets neither corner posts
        // nor beams. The house is centred at x = -0.3, which the roof has to follow.
        Walls(b, new Vector3(-0.3f, 0, -0.6f), new Vector3(3.8f, 2.0f, 3.0f), 0.16f, Palette.Stone, timber: false);
        Roof(b, new Vector3(-0.3f, 2.16f, -0.6f), new Vector3(4.3f, 1.3f, 3.6f));
        Door(b, new Vector3(-1.0f, 0.16f, 0.9f), 0.9f, 1.4f);
        // the chimney with the forge's glow
        b.Box(new Vector3(1.1f, 2.6f, -1.2f), new Vector3(0.8f, 2.8f, 0.8f), Palette.DarkStone)
         .Box(new Vector3(1.1f, 4.05f, -1.2f), new Vector3(0.6f, 0.1f, 0.6f), Palette.Fire);
        // the forge and the anvil outside
        b.Box(new Vector3(1.2f, 0.5f, 1.4f), new Vector3(1.2f, 0.7f, 0.9f), Palette.DarkStone)
         .Box(new Vector3(1.2f, 0.87f, 1.4f), new Vector3(0.8f, 0.06f, 0.55f), Palette.Fire)
         .Cylinder(new Vector3(-0.4f, 0.16f, 1.8f), 0.26f, 0.26f, 0.45f, Palette.Wood, 8)
         .Box(new Vector3(-0.4f, 0.72f, 1.8f), new Vector3(0.24f, 0.22f, 0.55f), Palette.DarkSteel)
         .Box(new Vector3(-0.4f, 0.8f, 2.1f), new Vector3(0.16f, 0.1f, 0.2f), Palette.DarkSteel);
        // The sign board covers z from 0.91 to 0.95, just off the wall face at 0.9; the hammer on
        // it is drawn after Fixed() and further forward, so it keeps its steel colour and stays
        // visible.
        b.Tinted().Box(new Vector3(0.3f, 1.8f, 0.93f), new Vector3(0.9f, 0.5f, 0.04f), Palette.Team).Fixed();
        b.BoxTilted(new Vector3(0.3f, 1.8f, 0.97f), new Vector3(0.07f, 0.45f, 0.03f), new Vector3(0, 0, 35), Palette.DarkSteel)
         .Box(new Vector3(0.2f, 1.95f, 0.97f), new Vector3(0.22f, 0.12f, 0.03f), Palette.DarkSteel);
    }

    /// <summary>The farm without its crop: tilled soil, fence, shed and scarecrow; a spent farm shows just this.</summary>
    internal static void Farm(MeshBuilder b)
    {
        b.Box(new Vector3(0, 0.05f, 0), new Vector3(5.8f, 0.1f, 5.8f), Palette.Soil);
        // furrows
        for (int row = 0; row < 6; row++)
            b.Box(new Vector3(-0.1f, 0.11f, -2.3f + row * 0.8f), new Vector3(4.2f, 0.03f, 0.3f), new Rgba(0.36f, 0.25f, 0.15f));
        // fence posts and rails along the edges
        b.Details();
        // Seven posts in six steps, from -2.8 to 2.8, on the front, back and left sides. The right
        // side has neither posts nor rails.
        for (int i = 0; i <= 6; i++)
        {
            float t = -2.8f + i * (5.6f / 6);
            b.Box(new Vector3(t, 0.4f, 2.85f), new Vector3(0.1f, 0.7f, 0.1f), Palette.DarkWood)
             .Box(new Vector3(t, 0.4f, -2.85f), new Vector3(0.1f, 0.7f, 0.1f), Palette.DarkWood)
             .Box(new Vector3(-2.85f, 0.4f, t), new Vector3(0.1f, 0.7f, 0.1f), Palette.DarkWood);
        }
        // The rails are drawn with details off, unlike the posts, so the fence line does not
        // depend on the detail marking.
        b.Details(false).Box(new Vector3(0, 0.55f, 2.85f), new Vector3(5.7f, 0.07f, 0.05f), Palette.Wood)
         .Box(new Vector3(0, 0.55f, -2.85f), new Vector3(5.7f, 0.07f, 0.05f), Palette.Wood)
         .Box(new Vector3(-2.85f, 0.55f, 0), new Vector3(0.05f, 0.07f, 5.7f), Palette.Wood);
        // the shed in the corner
        Walls(b, new Vector3(2.0f, 0, -1.9f), new Vector3(1.6f, 1.3f, 1.6f), 0.1f, Palette.Wood);
        Roof(b, new Vector3(2.0f, 1.4f, -1.9f), new Vector3(1.9f, 0.9f, 1.9f));
        // A single dark box serves as the shed's door, on its front face at z = -1.9 + 0.8 = -1.1.
        b.Box(new Vector3(2.0f, 0.55f, -1.08f), new Vector3(0.5f, 0.9f, 0.04f), Palette.Dark);
        // a scarecrow in the owner's colours
        b.Box(new Vector3(0.3f, 0.8f, 0.4f), new Vector3(0.08f, 1.5f, 0.08f), Palette.DarkWood)
         .Box(new Vector3(0.3f, 1.2f, 0.4f), new Vector3(0.9f, 0.07f, 0.07f), Palette.DarkWood)
         .Tinted().Box(new Vector3(0.3f, 1.15f, 0.4f), new Vector3(0.38f, 0.42f, 0.2f), Palette.Team).Fixed()
         .Sphere(new Vector3(0.3f, 1.55f, 0.4f), 0.15f, Palette.Straw, 3, 6)
         .Cone(new Vector3(0.3f, 1.64f, 0.4f), 0.22f, 0.2f, Palette.Straw, 6);
    }

    /// <summary>The crop on a farm's furrows, the food its villagers gather.</summary>
    internal static void FarmCrop(MeshBuilder b)
    {
        for (int row = 0; row < 6; row++)
        {
            // These are the z positions of the furrows in Farm, -2.3 to 1.7 in steps of 0.8; the
            // two loops have to be changed together or the crop leaves its furrows.
            float z = -2.3f + row * 0.8f;
            // A coarse mesh gets one box per row in place of seven, 6 instead of 42. It covers the
            // same stretch as the single plants, x from -2.1 to 1.9, and stands on the same soil
            // level of 0.1.
            if (b.Coarse) { b.Box(new Vector3(-0.1f, 0.35f, z), new Vector3(4.0f, 0.5f, 0.35f), Palette.Wheat); continue; }
            for (int i = 0; i < 7; i++)
            {
                float x = -1.9f + i * 0.6f;
                // Heights cycle through 0.4, 0.52 and 0.64. As 7 leaves 1 when divided by 3, each
                // row starts one step further on, so equal heights do not line up across the
                // field.
                float h = 0.4f + 0.12f * ((row * 7 + i) % 3);
                // The centre is raised by h / 2 to keep every plant's foot at 0.1. The second
                // shade falls on diagonals: plants 0 and 4 in row 0, plant 3 in row 1.
                b.Box(new Vector3(x, 0.1f + h / 2, z), new Vector3(0.4f, h, 0.35f), (row + i) % 4 == 0 ? new Rgba(0.85f, 0.7f, 0.25f) : Palette.Wheat);
            }
        }
    }

    internal static void Workshop(MeshBuilder b)
    {
        b.Box(new Vector3(0, 0.08f, 0), new Vector3(6f, 0.16f, 5.6f), Palette.DarkStone);
        // an open shed: a back wall, posts, a big roof
        b.Box(new Vector3(0, 1.3f, -2.1f), new Vector3(5.2f, 2.3f, 0.25f), Palette.Wood);
        // Four corner posts and one in the middle of the front, ending at 1.3 + 1.15 = 2.45, the
        // height the roof is set on.
        foreach (var (x, z) in new[] { (-2.5f, 1.1f), (2.5f, 1.1f), (-2.5f, -2.1f), (2.5f, -2.1f), (0f, 1.1f) })
            b.Box(new Vector3(x, 1.3f, z), new Vector3(0.25f, 2.3f, 0.25f), Palette.DarkWood);
        // Just the left side is walled; the right side and the front stay open, so the machine
        // inside can be seen.
        b.Box(new Vector3(-2.5f, 1.3f, -0.5f), new Vector3(0.2f, 2.3f, 3.2f), Palette.Wood);
        Roof(b, new Vector3(0, 2.45f, -0.5f), new Vector3(5.8f, 1.7f, 4.0f));
        // a machine being built: a frame and a wheel leaning on the wall
        b.Box(new Vector3(0.4f, 0.5f, -0.4f), new Vector3(0.14f, 0.14f, 1.8f), Palette.Wood)
         .Box(new Vector3(1.4f, 0.5f, -0.4f), new Vector3(0.14f, 0.14f, 1.8f), Palette.Wood)
         .Beam(new Vector3(0.4f, 0.55f, 0.3f), new Vector3(0.9f, 1.6f, -0.3f), 0.12f, Palette.Wood)
         .Beam(new Vector3(1.4f, 0.55f, 0.3f), new Vector3(0.9f, 1.6f, -0.3f), 0.12f, Palette.Wood)
         .Disc(new Vector3(-1.6f, 0.7f, -1.8f), Vector3.Transform(Vector3.UnitZ, Rx(-12f)), 0.55f, 0.12f, Palette.DarkWood, 10)
         .At(new Vector3(-1.6f, 0.7f, -1.74f), Rx(-12f)).Box(Vector3.Zero, new Vector3(1.0f, 0.09f, 0.05f), Palette.Wood).Reset();
        // logs and a saw horse in the yard
        for (int i = 0; i < 4; i++)
            b.Rod(new Vector3(1.5f + (i % 2) * 0.12f, 0.3f + (i / 2) * 0.26f, 1.5f - (i % 2) * 0.3f), new Vector3(-1.0f, 0.3f + (i / 2) * 0.26f, 1.9f - (i % 2) * 0.3f), 0.14f, 0.14f, Palette.Wood, 6);
        // The board hangs against the front of the posts, at z = 1.1 + 0.125 = 1.225. The gold
        // mark comes after Fixed() so that it is not tinted.
        b.Tinted().Box(new Vector3(1.5f, 2.0f, 1.25f), new Vector3(1.2f, 0.5f, 0.05f), Palette.Team).Fixed()
         .Box(new Vector3(1.5f, 2.0f, 1.29f), new Vector3(0.3f, 0.3f, 0.03f), Palette.Gold);
    }

    internal static void Wall(MeshBuilder b)
    {
        // The segment runs 4 units along x; its base and cap reach slightly past the ends and
        // faces of the stone body.
        b.Box(new Vector3(0, 1.1f, 0), new Vector3(4f, 2.2f, 1.1f), Palette.Stone)
         .Box(new Vector3(0, 0.15f, 0), new Vector3(4.1f, 0.3f, 1.25f), Palette.DarkStone)
         .Box(new Vector3(0, 2.25f, 0), new Vector3(4.05f, 0.1f, 1.2f), Palette.DarkStone);
        // Five pairs of merlons, from x = -1.7 to 1.7, stand on the cap's top at 2.3. They are 0.5
        // wide at a spacing of 0.85, which leaves gaps of 0.35.
        for (int i = 0; i < 5; i++)
        {
            float x = -1.7f + i * 0.85f;
            b.Box(new Vector3(x, 2.55f, 0.38f), new Vector3(0.5f, 0.5f, 0.34f), Palette.Stone)
             .Box(new Vector3(x, 2.55f, -0.38f), new Vector3(0.5f, 0.5f, 0.34f), Palette.Stone);
        }
        // stones picked out in the face
        b.Details();
        // The stones stand 0.02 out of the front face at z = 0.55, and i % 3 puts them in turn at
        // heights 0.6, 1.1 and 1.6.
        for (int i = 0; i < 6; i++)
            b.Box(new Vector3(-1.6f + i * 0.65f, 0.6f + (i % 3) * 0.5f, 0.56f), new Vector3(0.4f, 0.22f, 0.02f), Palette.DarkStone);
        // A tinted strip along each long edge of the cap, outside the merlons, shows the owner
        // from both sides. Details go off first so that the strips are not marked as such.
        b.Details(false).Tinted().Box(new Vector3(0, 2.33f, 0.58f), new Vector3(4.0f, 0.12f, 0.04f), Palette.Team)
         .Box(new Vector3(0, 2.33f, -0.58f), new Vector3(4.0f, 0.12f, 0.04f), Palette.Team).Fixed();
    }

    /// <summary>
    /// A construction site on the building's footprint: a stone foundation, scaffold poles at the corners joined by
    /// rails, a heap of timber, and a pennant in the owner's colour.
    /// </summary>
    internal static void Site(MeshBuilder b, Vector2 footprint)
    {
        // The footprint is a ground rectangle: its Y is the depth along z, not a height.
        float hx = footprint.X / 2, hz = footprint.Y / 2;
        b.Box(new Vector3(0, 0.1f, 0), new Vector3(footprint.X, 0.2f, footprint.Y), Palette.DarkStone)
         .Box(new Vector3(0, 0.35f, 0), new Vector3(footprint.X * 0.86f, 0.3f, footprint.Y * 0.86f), Palette.Stone);
        // Poles are 0.45 of the shorter side but at least 1.2 high: a 6 by 4 footprint gives 1.8,
        // while 2 by 2 would give 0.9 and is raised to 1.2.
        float pole = MathF.Max(1.2f, MathF.Min(footprint.X, footprint.Y) * 0.45f);
        foreach (var (x, z) in new[] { (-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f) })
        {
            // The signs pick the corner. Each pole stands 0.2 in from both edges, on top of the
            // foundation slab at 0.2.
            var foot = new Vector3(x * (hx - 0.2f), 0.2f, z * (hz - 0.2f));
            b.Box(foot + new Vector3(0, pole / 2, 0), new Vector3(0.12f, pole, 0.12f), Palette.Wood);
        }
        // Rails join the poles along the front and back only, at 0.7 of their height, and run just
        // past the pole centres so the ends meet.
        b.Box(new Vector3(0, 0.2f + pole * 0.7f, hz - 0.2f), new Vector3(footprint.X - 0.3f, 0.1f, 0.1f), Palette.Wood)
         .Box(new Vector3(0, 0.2f + pole * 0.7f, -hz + 0.2f), new Vector3(footprint.X - 0.3f, 0.1f, 0.1f), Palette.Wood);
        b.Details();
        // The timbers lie above the upper slab, which ends at 0.5, and are stacked by their own
        // thickness of 0.16. Their length follows the footprint's width.
        for (int i = 0; i < 3; i++)
            b.Rod(new Vector3(-hx * 0.5f, 0.62f + i * 0.16f, -hz * 0.3f + (i % 2) * 0.1f), new Vector3(hx * 0.3f, 0.62f + i * 0.16f, -hz * 0.3f),
                0.08f, 0.08f, Palette.Wood, 6);
        // The pennant sits on the front right pole, which ends at 0.2 + pole; it starts 0.05 below
        // that end, so it does not float.
        b.Details(false).Tinted().Box(new Vector3(hx - 0.2f, 0.3f + pole, hz - 0.2f), new Vector3(0.05f, 0.3f, 0.4f), Palette.Team).Fixed();
    }
}
