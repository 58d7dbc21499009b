/*
 * Builds the figure of a unit from a UnitKit: a tree of scene objects, with cached meshes hung at
 * named joints. Build sends machines to Catapult; for others it creates the model node, adds a
 * horse if mounted, then torso, head, legs and arms, and returns the nodes that callers need in a
 * UnitModel. Gear and Held turn the kit's choices into drawing functions, which Head and ArmMesh
 * run on their own builder, so headgear is part of the head mesh and a held item part of the arm
 * mesh. Meshes are cached by the kit's Key, so kits that look different need different keys.
 */
using System.Numerics;
using PocketSiege.Platform;
using static PocketSiege.Game.Content.Shapes;

namespace PocketSiege.Game.Content;

/// <summary>
/// The unit models: a body that wears the owner's skin, a head with the kind's headgear, two legs and two arms
/// hung at their joints so the host can swing them, and the weapon in the hand. The knight rides a horse,
/// the catapult is a machine on four wheels with a throwing arm.
/// Joints: hips at y 0.78, shoulders at y 1.36 and x ±0.35; the hand sits 0.58 below the shoulder.
/// </summary>
static class UnitModels
{
    /// <summary>
    /// Hip and Shoulder are heights above the ground, while Hand is measured from the shoulder and
    /// so is negative. The meshes depend on these values: legs reach 0.78 below their joint, which
    /// puts the soles at y 0 on a unit on foot.
    /// </summary>
    const float Hip = 0.78f, Shoulder = 1.36f, ShoulderX = 0.35f, HipX = 0.14f, Hand = -0.58f;

    // ---------------------------------------------------------------- parts shared by the foot soldiers

    public static Mesh Torso(string key, bool armoured) => Models.Cached("torso-" + key, () =>
    {
        // A fresh builder tells by itself whether a coarse shape is wanted. Heights here count
        // from the ground, not from a joint, so Build adds nothing but the rider's lift. The key
        // leaves out armoured, so one key must go with one value of it.
        var b = new MeshBuilder();
        const float y = 0f;
        // The coarse body is a single box from 0.72 to 1.38, about the outline of the detailed
        // one; belt, neck and mail are left out.
        if (b.Coarse)
            return b.Tinted().Box(new Vector3(0, y + 1.05f, 0), new Vector3(0.56f, 0.66f, 0.34f), Palette.Team).Build("torso-" + key);
        b.Tinted()
            .Box(new Vector3(0, y + 1.1f, 0), new Vector3(0.56f, 0.56f, 0.34f), Palette.Team)
            .Box(new Vector3(0, y + 0.83f, 0), new Vector3(0.52f, 0.16f, 0.32f), Palette.Team);
        // Fixed lets belt, buckle and neck keep their own colours, and it is still in force for
        // the mail below. The belt is 0.02 wider and deeper than the chest, so it shows around it.
        b.Fixed()
            .Box(new Vector3(0, y + 0.93f, 0), new Vector3(0.58f, 0.07f, 0.36f), Palette.Leather)
            .Details()
            .Box(new Vector3(0, y + 0.93f, 0.18f), new Vector3(0.1f, 0.09f, 0.03f), Palette.Gold)
            .Box(new Vector3(0, y + 1.37f, 0), new Vector3(0.16f, 0.06f, 0.14f), Palette.Skin)
            .Details(false);
        if (armoured)
            b.Box(new Vector3(0, y + 1.3f, 0), new Vector3(0.62f, 0.14f, 0.38f), Palette.Mail)
             .Box(new Vector3(0, y + 0.72f, 0), new Vector3(0.54f, 0.1f, 0.33f), Palette.Mail);
        return b.Build("torso-" + key);
    });

    /// <summary>
    /// The origin is the hip joint, so the leg hangs down from y 0 and swings about its upper end.
    /// Both shapes end at -0.78.
    /// </summary>
    public static Mesh Leg(bool armoured) => Models.Cached(armoured ? "leg-armoured" : "leg", () =>
    {
        var b = new MeshBuilder();
        if (b.Coarse) return b.Box(new Vector3(0, -0.39f, 0.02f), new Vector3(0.21f, 0.78f, 0.24f), armoured ? Palette.Mail : Palette.Trousers).Build("leg");
        return b.Box(new Vector3(0, -0.33f, 0), new Vector3(0.2f, 0.6f, 0.22f), armoured ? Palette.Mail : Palette.Trousers)
            .Box(new Vector3(0, -0.69f, 0.04f), new Vector3(0.22f, 0.18f, 0.3f), Palette.Boot)
            .Build("leg");
    });

    /// <summary>An arm hanging from its shoulder: a sleeve in the owner's colour, then the forearm and the hand.</summary>
    static MeshBuilder Arm(MeshBuilder b, bool gloved)
    {
        // Drawn down from the shoulder at the origin. The coarse arm returns with Tinted still on,
        // the detailed one with Fixed on, so a caller has to set the mode it wants next.
        if (b.Coarse) return b.Tinted().Box(new Vector3(0, -0.3f, 0.01f), new Vector3(0.16f, 0.62f, 0.18f), Palette.Team);
        b.Tinted().Box(new Vector3(0, -0.17f, 0), new Vector3(0.17f, 0.34f, 0.19f), Palette.Team);
        b.Fixed()
            .Box(new Vector3(0, -0.43f, 0), new Vector3(0.15f, 0.22f, 0.17f), gloved ? Palette.Leather : Palette.Skin)
            .Box(new Vector3(0, Hand, 0.02f), new Vector3(0.15f, 0.11f, 0.15f), gloved ? Palette.Leather : Palette.Skin);
        return b;
    }

    /// <summary>
    /// The origin is the neck, which Build puts at y 1.4, and the face looks along +Z. The headgear
    /// is added last, onto a builder with Fixed on and Details off, and key must stand for the
    /// choice of headgear.
    /// </summary>
    static Mesh Head(string key, Action<MeshBuilder> headgear) => Models.Cached("head-" + key, () =>
    {
        var b = new MeshBuilder().Fixed();
        b.Box(new Vector3(0, 0.2f, 0), new Vector3(0.32f, 0.32f, 0.3f), Palette.Skin)
         .Details()
         .Box(new Vector3(-0.07f, 0.22f, 0.155f), new Vector3(0.05f, 0.05f, 0.02f), Palette.Dark)
         .Box(new Vector3(0.07f, 0.22f, 0.155f), new Vector3(0.05f, 0.05f, 0.02f), Palette.Dark)
         .Details(false);
        headgear(b);
        return b.Build("head-" + key);
    });

    static void Hair(MeshBuilder b) =>
        b.Box(new Vector3(0, 0.38f, -0.02f), new Vector3(0.34f, 0.08f, 0.32f), Palette.Hair)
         .Details().Box(new Vector3(0, 0.26f, -0.15f), new Vector3(0.34f, 0.2f, 0.06f), Palette.Hair).Details(false);

    static void Helmet(MeshBuilder b)
    {
        // The coarse helmet is one four-sided cone in place of bowl, top and nose guard. The
        // return keeps the detailed shapes from being added as well.
        if (b.Coarse) { b.Cone(new Vector3(0, 0.3f, 0), 0.22f, 0.3f, Palette.Steel, 4); return; }
        // The cone starts at 0.42, where the bowl ends, and with the same radius of 0.19, so the
        // two join without a step.
        b.Cylinder(new Vector3(0, 0.3f, 0), 0.2f, 0.19f, 0.12f, Palette.Steel, 8)
         .Cone(new Vector3(0, 0.42f, 0), 0.19f, 0.14f, Palette.Steel, 8)
         .Details().Box(new Vector3(0, 0.24f, 0.18f), new Vector3(0.04f, 0.16f, 0.04f), Palette.Steel).Details(false);
    }

    static void KettleHat(MeshBuilder b)
    {
        if (b.Coarse) { b.Cone(new Vector3(0, 0.33f, 0), 0.3f, 0.2f, Palette.DarkSteel, 5); return; }
        // The crown starts at 0.36, inside the brim that spans 0.34 to 0.38, so no gap can show
        // between them.
        b.Cylinder(new Vector3(0, 0.34f, 0), 0.3f, 0.3f, 0.04f, Palette.DarkSteel, 10)
         .Cylinder(new Vector3(0, 0.36f, 0), 0.18f, 0.14f, 0.14f, Palette.DarkSteel, 8);
    }

    static void Hood(MeshBuilder b)
    {
        b.Box(new Vector3(0, 0.36f, -0.03f), new Vector3(0.38f, 0.14f, 0.36f), new Rgba(0.3f, 0.45f, 0.22f))
         .Details().Box(new Vector3(0, 0.2f, -0.17f), new Vector3(0.38f, 0.34f, 0.06f), new Rgba(0.3f, 0.45f, 0.22f)).Details(false)
         .Cone(new Vector3(0, 0.42f, -0.1f), 0.14f, 0.2f, new Rgba(0.3f, 0.45f, 0.22f), 6);
    }

    static void StrawHat(MeshBuilder b)
    {
        // Details is switched on before Hair so that its first box, a main shape for a bare head,
        // counts as a detail under the hat.
        b.Details();
        Hair(b);
        b.Details(false);
        b.Cylinder(new Vector3(0, 0.38f, 0), 0.34f, 0.34f, 0.035f, Palette.Straw, 10)
         .Cone(new Vector3(0, 0.41f, 0), 0.2f, 0.16f, Palette.Straw, 8);
    }

    static void HornedHelmet(MeshBuilder b)
    {
        // The branches cover just the helmet itself; horns and beard below are added to the coarse
        // shape too.
        if (b.Coarse) b.Box(new Vector3(0, 0.38f, 0), new Vector3(0.36f, 0.14f, 0.34f), Palette.DarkSteel);
        else
            b.Sphere(new Vector3(0, 0.34f, 0), 0.19f, Palette.DarkSteel, 4, 8)
             .Box(new Vector3(0, 0.3f, 0), new Vector3(0.4f, 0.05f, 0.36f), Palette.Gold)
             .Box(new Vector3(0, 0.2f, 0.17f), new Vector3(0.04f, 0.14f, 0.04f), Palette.DarkSteel);
        // horns: out, then up
        for (int side = -1; side <= 1; side += 2)
        {
            // side is -1 and then 1, which mirrors the horn across the head.
            b.Rod(new Vector3(side * 0.16f, 0.35f, 0), new Vector3(side * 0.32f, 0.42f, 0.02f), 0.055f, 0.045f, Palette.Bone, 6);
            // The second piece starts at the end point and radius of the first, so the horn bends
            // without a break, and tapers to a point.
            b.Rod(new Vector3(side * 0.32f, 0.42f, 0.02f), new Vector3(side * 0.36f, 0.62f, 0.05f), 0.045f, 0f, Palette.Bone, 6);
        }
        // a great red beard
        b.Box(new Vector3(0, 0.08f, 0.14f), new Vector3(0.3f, 0.2f, 0.08f), Palette.Beard)
         .Details().Box(new Vector3(0, -0.04f, 0.15f), new Vector3(0.18f, 0.14f, 0.06f), Palette.Beard).Details(false);
    }

    static void LeatherCap(MeshBuilder b)
    {
        b.Box(new Vector3(0, 0.38f, 0), new Vector3(0.35f, 0.1f, 0.33f), Palette.Leather)
         .Box(new Vector3(0, 0.1f, 0.15f), new Vector3(0.3f, 0.14f, 0.06f), Palette.Hair);
    }

    static void GreatHelm(MeshBuilder b)
    {
        if (b.Coarse)
        {
            b.Box(new Vector3(0, 0.25f, 0), new Vector3(0.36f, 0.42f, 0.36f), Palette.Steel)
             .Tinted().Box(new Vector3(0, 0.55f, -0.04f), new Vector3(0.07f, 0.2f, 0.3f), Palette.Team).Fixed();
            return;
        }
        b.Cylinder(new Vector3(0, 0.04f, 0), 0.2f, 0.2f, 0.42f, Palette.Steel, 8)
         .Details()
         .Box(new Vector3(0, 0.28f, 0.19f), new Vector3(0.28f, 0.04f, 0.03f), Palette.Dark)
         .Box(new Vector3(0, 0.2f, 0.2f), new Vector3(0.03f, 0.18f, 0.02f), Palette.Gold)
         .Details(false);
        // The crest needs Tinted, and Fixed afterwards restores the mode in which Head handed over
        // the builder.
        b.Tinted().Box(new Vector3(0, 0.55f, -0.04f), new Vector3(0.07f, 0.2f, 0.3f), Palette.Team).Fixed();
    }

    // ---------------------------------------------------------------- weapons, in the hand's space

    static readonly Vector3 HandAt = new(0, Hand, 0.04f);

    static void Sword(MeshBuilder b)
    {
        // The origin is the shoulder, not the hand, so held items add HandAt to their positions.
        // Lying along +Z, the blade spans 0.165 to 1.115 ahead of the hand; the tip starts at
        // 1.11, just inside it.
        b.Box(HandAt + new Vector3(0, 0, 0.64f), new Vector3(0.06f, 0.16f, 0.95f), Palette.Steel)
         .Details().Box(HandAt + new Vector3(0, 0.02f, 0.64f), new Vector3(0.07f, 0.03f, 0.9f), Palette.DarkSteel).Details(false)
         .Box(HandAt + new Vector3(0, 0, 0.14f), new Vector3(0.1f, 0.4f, 0.08f), Palette.Gold)
         .Details()
         .Box(HandAt + new Vector3(0, 0, 0.02f), new Vector3(0.07f, 0.07f, 0.18f), Palette.Leather)
         .Rod(HandAt + new Vector3(0, 0, 1.11f), HandAt + new Vector3(0, 0, 1.28f), 0.09f, 0f, Palette.Steel, 4)
         .Details(false);
    }

    /// <summary>A shield on the left forearm, facing ahead and a little outwards.</summary>
    static readonly Vector3 ShieldNormal = Vector3.Normalize(new Vector3(-0.35f, 0, 1f));

    static void RoundShield(MeshBuilder b, bool woodRim)
    {
        var at = new Vector3(-0.04f, -0.4f, 0.17f);
        if (b.Coarse)
        {
            // Turning by -19 degrees about Y takes +Z to about (-0.33, 0, 0.95), nearly
            // ShieldNormal, so the coarse box faces the same way as the discs.
            b.Tinted().At(at, Ry(-19f)).Box(Vector3.Zero, new Vector3(0.62f, 0.62f, 0.06f), Palette.Team).Reset().Fixed();
            return;
        }
        // The rim is a larger disc behind the painted one: 0.4 against 0.34 leaves a broad wooden
        // edge, and 0.41 against 0.38 further down a thin steel one.
        if (woodRim) b.Disc(at, ShieldNormal, 0.4f, 0.05f, Palette.DarkWood, 12);
        // Layers are shifted outwards along the normal. The rim's front lies at 0.025 or less, the
        // paint's at 0.05 and the boss's at 0.085, so no two faces share a plane and flicker.
        b.Tinted().Disc(at + ShieldNormal * 0.03f, ShieldNormal, woodRim ? 0.34f : 0.38f, 0.04f, Palette.Team, 12).Fixed();
        b.Details().Disc(at + ShieldNormal * 0.06f, ShieldNormal, 0.11f, 0.05f, Palette.Steel, 8).Details(false);
        if (!woodRim) b.Disc(at, ShieldNormal, 0.41f, 0.04f, Palette.DarkSteel, 12);
    }

    static void TallShield(MeshBuilder b)
    {
        var at = new Vector3(-0.04f, -0.36f, 0.18f);
        // Ry(-20) turns the boxes to face roughly along ShieldNormal; the layers further out are
        // moved along that normal. Change the angle and the normal together, or the layers slide
        // sideways.
        b.Fixed().At(at, Ry(-20f)).Box(Vector3.Zero, new Vector3(0.5f, 0.9f, 0.05f), Palette.DarkSteel).Reset();
        b.Tinted().At(at + ShieldNormal * 0.035f, Ry(-20f)).Box(Vector3.Zero, new Vector3(0.42f, 0.82f, 0.04f), Palette.Team).Reset().Fixed();
        b.Details().At(at + ShieldNormal * 0.06f, Ry(-20f)).Box(Vector3.Zero, new Vector3(0.08f, 0.6f, 0.03f), Palette.Gold).Reset().Details(false);
    }

    static void KiteShield(MeshBuilder b)
    {
        var at = new Vector3(-0.04f, -0.36f, 0.17f);
        // The box ends at y -0.3 with a half width of 0.23, which is where the triangles begin, so
        // the outline runs on down to a point at -0.7. Their corners are in the box's turned
        // space, so Reset has to wait until they are added.
        b.Fixed().At(at, Ry(-20f)).Box(Vector3.Zero, new Vector3(0.46f, 0.6f, 0.05f), Palette.Steel)
         .Triangle(new Vector3(-0.23f, -0.3f, 0.03f), new Vector3(0.23f, -0.3f, 0.03f), new Vector3(0, -0.7f, 0.03f), Palette.Steel)
         .Triangle(new Vector3(0.23f, -0.3f, -0.03f), new Vector3(-0.23f, -0.3f, -0.03f), new Vector3(0, -0.7f, -0.03f), Palette.Steel)
         .Reset();
        b.Tinted().At(at + ShieldNormal * 0.035f, Ry(-20f)).Box(Vector3.Zero, new Vector3(0.38f, 0.52f, 0.04f), Palette.Team)
         .Triangle(new Vector3(-0.19f, -0.26f, 0.025f), new Vector3(0.19f, -0.26f, 0.025f), new Vector3(0, -0.6f, 0.025f), Palette.Team)
         .Reset().Fixed();
    }

    /// <summary>
    /// A unit vector ahead and about 15 degrees upwards: atan(0.27) is 15.1 degrees. Being of
    /// length 1, it can be multiplied by plain distances along a shaft.
    /// </summary>
    static readonly Vector3 Forward15 = Vector3.Normalize(new Vector3(0, 0.27f, 1f));

    static void Spear(MeshBuilder b)
    {
        // The hand grips the shaft a third of the way along: 0.9 lies behind it and 1.8 ahead, and
        // the steel point adds 0.42.
        var a = HandAt - Forward15 * 0.9f;
        var tip = HandAt + Forward15 * 1.8f;
        b.Rod(a, tip, 0.045f, 0.04f, Palette.Wood, 5)
         .Rod(tip, tip + Forward15 * 0.42f, 0.11f, 0f, Palette.Steel, 4)
         .Details().Box(tip, new Vector3(0.1f, 0.1f, 0.1f), Palette.DarkSteel).Details(false);
    }

    static void GreatAxe(MeshBuilder b)
    {
        var a = HandAt - Forward15 * 0.35f;
        var top = HandAt + Forward15 * 1.15f;
        b.Rod(a, top, 0.05f, 0.05f, Palette.Wood, 5);
        // A turn of -15.1 degrees about X takes +Z onto Forward15. In this space z runs along the
        // shaft and y stands square to it, so the blade is drawn with plain boxes. The 0.27 must
        // match the one in Forward15.
        b.At(top - Forward15 * 0.15f, Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.Atan2(0.27f, 1f)))
         .Box(new Vector3(0, 0.26f, 0), new Vector3(0.07f, 0.62f, 0.38f), Palette.Steel)
         .Details()
         .Box(new Vector3(0, 0.26f, 0.2f), new Vector3(0.06f, 0.68f, 0.05f), Palette.DarkSteel)
         .Box(new Vector3(0, -0.12f, 0), new Vector3(0.07f, 0.16f, 0.2f), Palette.Steel)
         .Details(false)
         .Reset();
    }

    static void HandAxe(MeshBuilder b)
    {
        var a = HandAt - Forward15 * 0.1f;
        var top = HandAt + Forward15 * 0.72f;
        b.Rod(a, top, 0.045f, 0.045f, Palette.Wood, 5);
        // Same turn as for the great axe: z runs along the shaft and the blade stands up from it
        // in y.
        b.At(top - Forward15 * 0.1f, Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.Atan2(0.27f, 1f)))
         .Box(new Vector3(0, 0.15f, 0), new Vector3(0.06f, 0.34f, 0.18f), Palette.Steel)
         .Details().Box(new Vector3(0, 0.19f, 0.1f), new Vector3(0.05f, 0.42f, 0.06f), Palette.Steel).Details(false)
         .Reset();
    }

    /// <summary>A bow lying along the arm's forward axis while the arm hangs; raised to aim, it stands upright.</summary>
    static void Bow(MeshBuilder b)
    {
        var grip = HandAt;
        // Two straight pieces are enough for the coarse bow. The number has to be even for a point
        // to fall on the grip, where u is 0.
        int n = b.Coarse ? 2 : 6;
        Vector3 P(int i)
        {
            // u runs from -1 at one end to 1 at the other. The square lifts both tips 0.26 above
            // the grip, so with n = 6 the points 0 and 6 lie at z -0.78 and 0.78 and point 3 in
            // the hand.
            float u = -1f + 2f * i / n;
            return grip + new Vector3(0, 0.26f * u * u, 0.78f * u);
        }
        for (int i = 0; i < n; i++) b.Beam(P(i), P(i + 1), 0.075f, Palette.DarkWood);
        // The string joins the two ends in a straight line, passing 0.26 above the grip.
        b.Details().Beam(P(0), P(n), 0.015f, Palette.Bone);
        b.Box(grip, new Vector3(0.07f, 0.08f, 0.12f), Palette.Leather).Details(false);
    }

    /// <summary>A crossbow pointing down the arm: raised to aim, it points ahead.</summary>
    static void Crossbow(MeshBuilder b)
    {
        var grip = HandAt;
        // The stock lies along -Y, the direction in which the arm hangs, so that swinging the arm
        // forward points it ahead. The two string halves meet at x 0, as when drawn.
        b.Box(grip + new Vector3(0, -0.22f, 0.06f), new Vector3(0.09f, 0.62f, 0.1f), Palette.Wood)
         .Box(grip + new Vector3(0, -0.5f, 0.09f), new Vector3(0.66f, 0.06f, 0.06f), Palette.DarkSteel)
         .Details()
         .Beam(grip + new Vector3(-0.33f, -0.5f, 0.09f), grip + new Vector3(0, -0.25f, 0.09f), 0.012f, Palette.Bone)
         .Beam(grip + new Vector3(0.33f, -0.5f, 0.09f), grip + new Vector3(0, -0.25f, 0.09f), 0.012f, Palette.Bone)
         .Box(grip + new Vector3(0, -0.35f, 0.12f), new Vector3(0.03f, 0.3f, 0.03f), Palette.Steel)
         .Details(false);
    }

    static void Lance(MeshBuilder b)
    {
        // The shaft runs from 0.7 behind the hand to 2.7 ahead, rising by 0.05 over the front
        // part.
        var back = HandAt - new Vector3(0, 0, 0.7f);
        var tip = HandAt + new Vector3(0, 0.05f, 2.7f);
        b.Rod(back, tip, 0.045f, 0.025f, Palette.Wood, 6)
         .Details().Rod(HandAt + new Vector3(0, 0, 0.1f), HandAt + new Vector3(0, 0, 0.45f), 0.16f, 0.04f, Palette.Steel, 8).Details(false)
         .Rod(tip, tip + new Vector3(0, 0.01f, 0.3f), 0.05f, 0f, Palette.Steel, 4);
        // The pennant is added twice with its corners in reverse order, so it shows from both
        // sides. It hangs behind the tip and widens from 0.16 to 0.28 away from it.
        b.Tinted().Quad(tip + new Vector3(0, 0, -0.2f), tip + new Vector3(0, 0, -0.65f), tip + new Vector3(0, 0.28f, -0.65f), tip + new Vector3(0, 0.16f, -0.2f), Palette.Team)
         .Quad(tip + new Vector3(0, 0.16f, -0.2f), tip + new Vector3(0, 0.28f, -0.65f), tip + new Vector3(0, 0, -0.65f), tip + new Vector3(0, 0, -0.2f), Palette.Team).Fixed();
    }

    static void Hammer(MeshBuilder b)
    {
        b.Rod(HandAt - new Vector3(0, 0, 0.05f), HandAt + new Vector3(0, 0.1f, 0.38f), 0.03f, 0.03f, Palette.Wood, 5)
         .Box(HandAt + new Vector3(0, 0.1f, 0.38f), new Vector3(0.08f, 0.2f, 0.09f), Palette.DarkSteel);
    }

    /// <summary>
    /// The tools have meshes of their own instead of being part of an arm, so Build can hand out
    /// their scene objects separately. They are drawn from the shoulder, like the held items.
    /// </summary>
    public static Mesh ToolAxe() => Models.Cached("tool-axe", () =>
    {
        var b = new MeshBuilder().Fixed();
        HandAxe(b);
        return b.Build("tool-axe");
    });

    public static Mesh ToolPick() => Models.Cached("tool-pick", () =>
    {
        var b = new MeshBuilder().Fixed();
        var top = HandAt + Forward15 * 0.7f;
        b.Rod(HandAt - Forward15 * 0.1f, top, 0.035f, 0.035f, Palette.Wood, 5);
        // Square to Forward15, as 0.27 * 1 - 1 * 0.27 is 0. The two spikes leave the end of the
        // shaft in opposite directions along it.
        var up = Vector3.Normalize(new Vector3(0, 1f, -0.27f));
        b.Rod(top, top + up * 0.3f, 0.04f, 0f, Palette.DarkSteel, 4)
         .Rod(top, top - up * 0.3f, 0.04f, 0f, Palette.DarkSteel, 4);
        return b.Build("tool-pick");
    });

    // ---------------------------------------------------------------- assembling

    static Action<MeshBuilder> Gear(Headgear headgear) => headgear switch
    {
        Headgear.StrawHat => StrawHat,
        Headgear.Hood => Hood,
        Headgear.KettleHat => KettleHat,
        Headgear.LeatherCap => LeatherCap,
        Headgear.HornedHelmet => HornedHelmet,
        Headgear.GreatHelm => GreatHelm,
        _ => Helmet,
    };

    /// <summary>
    /// Gives null for a value not listed, which leaves the hand empty, whereas Gear falls back to
    /// Helmet.
    /// </summary>
    static Action<MeshBuilder>? Held(HeldItem item) => item switch
    {
        HeldItem.Hammer => Hammer,
        HeldItem.Sword => Sword,
        HeldItem.RoundShield => b => RoundShield(b, false),
        HeldItem.RimmedRoundShield => b => RoundShield(b, true),
        HeldItem.TallShield => TallShield,
        HeldItem.KiteShield => KiteShield,
        HeldItem.Spear => Spear,
        HeldItem.GreatAxe => GreatAxe,
        HeldItem.HandAxe => HandAxe,
        HeldItem.Bow => Bow,
        HeldItem.Crossbow => Crossbow,
        HeldItem.Lance => Lance,
        _ => null,
    };

    /// <summary>
    /// The key names kit and side but neither gloves nor item, so kits with the same Key must agree
    /// on these.
    /// </summary>
    static Mesh ArmMesh(UnitKit kit, bool right) => Models.Cached($"arm-{kit.Key}-{(right ? "r" : "l")}", () =>
    {
        var b = new MeshBuilder();
        Arm(b, kit.Gloved);
        // Needed because the coarse arm returns with Tinted on; without it the held item would be
        // drawn in that mode.
        b.Fixed();
        Held(right ? kit.RightHand : kit.LeftHand)?.Invoke(b);
        return b.Build("arm");
    });

    static MeshRenderer Part(World w, SceneObject parent, string name, Mesh mesh, Material material, Vector3 at) =>
        Models.Part(w, parent, name, mesh, material, at);

    /// <summary>
    /// Creates the figure under parent and returns its root together with the nodes that are used
    /// later. Machines branch off first and take nothing else from the kit, its Scale included.
    /// </summary>
    public static UnitModel Build(World w, UnitKit kit, SceneObject parent)
    {
        if (kit.Frame == UnitFrame.Machine) return Catapult(w, parent);
        var model = w.Create(Joints.Model, parent);
        // The scale sits on the model node, so parts, joint distances and horse grow together.
        if (kit.Scale != 1f) model.LocalScale = new Vector3(kit.Scale);
        var anim = model.Add<AnimationController>();
        bool mounted = kit.Frame == UnitFrame.Mounted;
        // Raises the rider's torso, head, arms and muzzle together. The lowest mail of the torso,
        // at 0.67, then comes to 1.45, the top of the saddle.
        float lift = mounted ? 0.78f : 0f;
        var up = new Vector3(0, lift, 0);

        if (mounted) Horse(w, model);
        // The torso is the part handed out as the model's skin and carries the blob shadow, set
        // larger when mounted.
        var skin = Part(w, model, Joints.Body, Torso(kit.Key, kit.Armoured), Models.SkinBlue, up);
        skin.BlobShadow = mounted ? 1.0f : 0.5f;
        // The head uses the plain material, the torso and arms SkinBlue.
        Part(w, model, Joints.Head, Head(kit.Key, Gear(kit.Headgear)), Models.Plain, up + new Vector3(0, 1.4f, 0));
        if (mounted)
        {
            // the rider's legs hang down the horse's sides and do not walk
            var l = Part(w, model, Joints.LegL, Leg(true), Models.Plain, up + new Vector3(-HipX - 0.14f, Hip, 0.05f));
            var r = Part(w, model, Joints.LegR, Leg(true), Models.Plain, up + new Vector3(HipX + 0.14f, Hip, 0.05f));
            // The Z turns spread the feet outwards, left with the negative angle and right with
            // the positive; the X turn moves them forward. The turns belong to the joint, so the
            // mesh is the same one that foot soldiers use.
            l.Owner.LocalRotation = Rx(-25f) * Rz(-12f);
            r.Owner.LocalRotation = Rx(-25f) * Rz(12f);
        }
        else
        {
            // No lift here: this branch is for units on foot, with hips 0.78 above the ground.
            Part(w, model, Joints.LegL, Leg(kit.Armoured), Models.Plain, new Vector3(-HipX, Hip, 0));
            Part(w, model, Joints.LegR, Leg(kit.Armoured), Models.Plain, new Vector3(HipX, Hip, 0));
        }
        Part(w, model, Joints.ArmL, ArmMesh(kit, false), Models.SkinBlue, up + new Vector3(-ShoulderX, Shoulder, 0));
        var armR = Part(w, model, Joints.ArmR, ArmMesh(kit, true), Models.SkinBlue, up + new Vector3(ShoulderX, Shoulder, 0));

        // An empty node without a mesh, to the right and half a unit ahead of the chest. It hangs
        // from the model, not from the arm, so it does not follow the arm's swing.
        var muzzle = w.Create(Parts.Muzzle, model);
        muzzle.LocalPosition = up + new Vector3(0.3f, 1.15f, 0.5f);

        // Both stay null for a kit without tools, so users of the returned UnitModel have to check
        // them.
        SceneObject? axe = null, pick = null;
        if (kit.Tools)
        {
            // The tools are children of the right arm and so swing with it. Their meshes already
            // contain the way from shoulder to hand, hence the zero offset.
            axe = Part(w, armR.Owner, Parts.Axe, ToolAxe(), Models.Plain, Vector3.Zero).Owner;
            pick = Part(w, armR.Owner, Parts.Pick, ToolPick(), Models.Plain, Vector3.Zero).Owner;
            // The loads hang from the model and not from the arm. Their meshes hold heights above
            // the ground, and no lift is added, so they fit a unit on foot.
            Part(w, model, Joints.CarryFood, CarryFood(), Models.Plain, Vector3.Zero);
            Part(w, model, Joints.CarryWood, CarryWood(), Models.Plain, Vector3.Zero);
            Part(w, model, Joints.CarryGold, CarryGold(), Models.Plain, Vector3.Zero);
        }
        if (kit.Quiver)
            Part(w, model, Parts.Quiver, Quiver(), Models.Plain, Vector3.Zero);
        return new UnitModel(model, anim, skin, axe, pick, muzzle);
    }

    static Mesh Quiver() => Models.Cached(Parts.Quiver, () =>
    {
        var b = new MeshBuilder().Fixed().Details();
        // The quiver slants across the back, behind the torso whose rear face is at z -0.17, from
        // low on the left to high on the right.
        var a = new Vector3(-0.12f, 0.95f, -0.22f);
        var top = new Vector3(0.14f, 1.5f, -0.24f);
        b.Rod(a, top, 0.09f, 0.1f, Palette.Leather, 6);
        b.Details();
        for (int i = 0; i < 3; i++)
        {
            // Spreads the three arrows about the quiver's mouth: x offsets -0.04, 0 and 0.04 with
            // z offsets -0.02, 0 and 0.02.
            var o = new Vector3(-0.04f + i * 0.04f, 0, 0.02f * (i - 1));
            b.Box(top + o + new Vector3(0.03f, 0.07f, 0), new Vector3(0.04f, 0.14f, 0.02f), Palette.Bone);
        }
        return b.Build(Parts.Quiver);
    });

    // carried loads: shown by the host only while the matching parameter is on
    static Mesh CarryFood() => Models.Cached("carry-food", () =>
    {
        var b = new MeshBuilder().Fixed();
        b.Cylinder(new Vector3(0, 0.86f, 0.42f), 0.2f, 0.26f, 0.22f, Palette.Straw, 8)
         .Sphere(new Vector3(-0.08f, 1.1f, 0.4f), 0.09f, Palette.Berry, 3, 6)
         .Sphere(new Vector3(0.08f, 1.11f, 0.45f), 0.09f, new Rgba(0.95f, 0.55f, 0.15f), 3, 6)
         .Sphere(new Vector3(0.0f, 1.12f, 0.34f), 0.08f, Palette.Berry, 3, 6);
        return b.Build("carry-food");
    });

    static Mesh CarryWood() => Models.Cached("carry-wood", () =>
    {
        var b = new MeshBuilder().Fixed();
        for (int i = 0; i < 3; i++)
        {
            // The middle log lies 0.12 higher than its neighbours (1.14 against 1.02), which makes
            // a small pile.
            float x = -0.14f + i * 0.14f, y = 1.02f + (i == 1 ? 0.12f : 0f);
            b.Rod(new Vector3(x, y, 0.05f), new Vector3(x, y, 0.75f), 0.07f, 0.07f, Palette.Wood, 6);
        }
        return b.Build("carry-wood");
    });

    static Mesh CarryGold() => Models.Cached("carry-gold", () =>
    {
        var b = new MeshBuilder().Fixed();
        b.Sphere(new Vector3(0, 0.98f, 0.42f), 0.22f, new Rgba(0.7f, 0.58f, 0.4f), 3, 7)
         .Box(new Vector3(0, 1.2f, 0.42f), new Vector3(0.12f, 0.08f, 0.12f), Palette.Leather)
         .Sphere(new Vector3(-0.1f, 1.13f, 0.52f), 0.07f, Palette.Gold, 2, 5)
         .Sphere(new Vector3(0.1f, 1.12f, 0.5f), 0.08f, Palette.Gold, 2, 5);
        return b.Build("carry-gold");
    });

    // ---------------------------------------------------------------- the knight's horse

    static void Horse(World w, SceneObject model)
    {
        // The body is drawn at its height above the ground and placed at zero, since the lift is
        // for the rider. The cloth is 0.62 wide over a body of 0.56 and so covers its sides, and
        // its gold band is wider again.
        var mesh = Models.Cached("horse", () =>
        {
            var b = new MeshBuilder().Fixed();
            b.Box(new Vector3(0, 1.12f, 0), new Vector3(0.56f, 0.5f, 1.45f), Palette.Horse)
             .BoxTilted(new Vector3(0, 1.5f, 0.72f), new Vector3(0.3f, 0.62f, 0.36f), new Vector3(-30, 0, 0), Palette.Horse)
             .BoxTilted(new Vector3(0, 1.76f, 1.02f), new Vector3(0.26f, 0.26f, 0.52f), new Vector3(25, 0, 0), Palette.Horse)
             .Details().BoxTilted(new Vector3(0, 1.62f, 0.62f), new Vector3(0.08f, 0.5f, 0.3f), new Vector3(-30, 0, 0), Palette.Mane).Details(false)
             .Details()
             .Box(new Vector3(-0.08f, 1.98f, 0.9f), new Vector3(0.06f, 0.14f, 0.06f), Palette.Horse)
             .Box(new Vector3(0.08f, 1.98f, 0.9f), new Vector3(0.06f, 0.14f, 0.06f), Palette.Horse)
             .Details(false)
             .BoxTilted(new Vector3(0, 1.0f, -0.82f), new Vector3(0.1f, 0.55f, 0.12f), new Vector3(25, 0, 0), Palette.Mane);
            // the caparison in the owner's colour, and the saddle
            b.Tinted()
             .Box(new Vector3(0, 1.08f, 0), new Vector3(0.62f, 0.44f, 1.2f), Palette.Team)
             .Fixed()
             .Details()
             .Box(new Vector3(0, 1.1f, 0), new Vector3(0.64f, 0.06f, 1.22f), Palette.Gold)
             .Box(new Vector3(0, 1.4f, -0.05f), new Vector3(0.5f, 0.1f, 0.55f), Palette.Leather);
            return b.Build("horse");
        });
        // SkinBlue is used here, as on the torso, because the mesh contains the tinted cloth; the
        // legs take the plain material.
        Models.Part(w, model, Joints.Horse, mesh, Models.SkinBlue, Vector3.Zero);
        // One mesh serves the four legs. Its origin is the upper end, so a leg swings from the
        // joint at y 0.9, inside the belly that starts at 0.87.
        var leg = Models.Cached("horse-leg", () => new MeshBuilder()
            .Box(new Vector3(0, -0.4f, 0), new Vector3(0.14f, 0.8f, 0.16f), Palette.Horse)
            .Details().Box(new Vector3(0, -0.82f, 0.01f), new Vector3(0.16f, 0.1f, 0.18f), Palette.Dark)
            .Build("horse-leg"));
        Models.Part(w, model, Joints.HorseLegFL, leg, Models.Plain, new Vector3(-0.18f, 0.9f, 0.55f));
        Models.Part(w, model, Joints.HorseLegFR, leg, Models.Plain, new Vector3(0.18f, 0.9f, 0.55f));
        Models.Part(w, model, Joints.HorseLegBL, leg, Models.Plain, new Vector3(-0.18f, 0.9f, -0.55f));
        Models.Part(w, model, Joints.HorseLegBR, leg, Models.Plain, new Vector3(0.18f, 0.9f, -0.55f));
    }

    // ---------------------------------------------------------------- the catapult

    static UnitModel Catapult(World w, SceneObject parent)
    {
        var model = w.Create(Joints.Model, parent);
        var anim = model.Add<AnimationController>();
        var frame = Models.Cached("catapult-frame", () =>
        {
            var b = new MeshBuilder().Fixed();
            // base beams and the axles
            b.Box(new Vector3(-0.5f, 0.55f, 0), new Vector3(0.16f, 0.16f, 2.1f), Palette.Wood)
             .Box(new Vector3(0.5f, 0.55f, 0), new Vector3(0.16f, 0.16f, 2.1f), Palette.Wood)
             .Box(new Vector3(0, 0.55f, 0.85f), new Vector3(1.16f, 0.14f, 0.16f), Palette.Wood)
             .Box(new Vector3(0, 0.55f, -0.85f), new Vector3(1.16f, 0.14f, 0.16f), Palette.Wood)
             .Details()
             .Box(new Vector3(0, 0.45f, 0.7f), new Vector3(1.5f, 0.08f, 0.08f), Palette.DarkWood)
             .Box(new Vector3(0, 0.45f, -0.7f), new Vector3(1.5f, 0.08f, 0.08f), Palette.DarkWood)
             .Details(false);
            // the uprights holding the arm's pivot
            for (int side = -1; side <= 1; side += 2)
            {
                // On either side two beams lean together and meet at y 1.45, z -0.1, right by the
                // crossbar on which the throwing arm turns. Move the arm's joint along with them.
                b.Beam(new Vector3(side * 0.45f, 0.6f, 0.55f), new Vector3(side * 0.45f, 1.45f, -0.1f), 0.12f, Palette.Wood)
                 .Beam(new Vector3(side * 0.45f, 0.6f, -0.75f), new Vector3(side * 0.45f, 1.45f, -0.1f), 0.12f, Palette.Wood);
            }
            b.Box(new Vector3(0, 1.42f, -0.1f), new Vector3(1.0f, 0.1f, 0.1f), Palette.DarkWood)
             .Details().Box(new Vector3(0, 0.95f, 0.62f), new Vector3(0.9f, 0.12f, 0.12f), Palette.DarkWood).Details(false);
            // side boards in the owner's colour
            b.Tinted()
             .Box(new Vector3(-0.6f, 0.72f, 0), new Vector3(0.05f, 0.26f, 1.5f), Palette.Team)
             .Box(new Vector3(0.6f, 0.72f, 0), new Vector3(0.05f, 0.26f, 1.5f), Palette.Team)
             .Fixed();
            // stones waiting by the frame
            b.Details().Sphere(new Vector3(0.2f, 0.72f, 0.7f), 0.12f, Palette.DarkStone, 3, 6)
             .Sphere(new Vector3(-0.15f, 0.72f, 0.75f), 0.11f, Palette.DarkStone, 3, 6);
            return b.Build("catapult-frame");
        });
        var skin = Models.Part(w, model, Joints.Body, frame, Models.SkinBlue, Vector3.Zero);
        // Larger than a rider's 1.0, to suit the wider machine.
        skin.BlobShadow = 1.3f;
        var wheel = Models.Cached("catapult-wheel", () =>
        {
            var b = new MeshBuilder().Fixed();
            // The wheel turns about X. The hub (0.16) and spokes (0.12) are thicker than the disc
            // (0.1); otherwise they would vanish inside it.
            b.Disc(Vector3.Zero, Vector3.UnitX, 0.42f, 0.1f, Palette.DarkWood, 10)
             .Details()
             .Disc(Vector3.Zero, Vector3.UnitX, 0.12f, 0.16f, Palette.DarkSteel, 6)
             .Box(Vector3.Zero, new Vector3(0.12f, 0.08f, 0.8f), Palette.Wood)
             .Box(Vector3.Zero, new Vector3(0.12f, 0.8f, 0.08f), Palette.Wood);
            return b.Build("catapult-wheel");
        });
        // The four wheels share one joint name, unlike the horse's legs. At x 0.8 and 0.1 thick,
        // their inner faces meet the axle ends at 0.75.
        foreach (var (x, z) in new[] { (-0.8f, 0.7f), (0.8f, 0.7f), (-0.8f, -0.7f), (0.8f, -0.7f) })
            Models.Part(w, model, Joints.Wheel, wheel, Models.Plain, new Vector3(x, 0.45f, z));
        var arm = Models.Cached("catapult-arm", () =>
        {
            var b = new MeshBuilder().Fixed();
            // The origin is the pivot, so the arm turns about it: the long end with cup and stone
            // reaches up, and the counterweight hangs just below. Without rotation the arm stands
            // upright.
            b.Box(new Vector3(0, 0.7f, 0), new Vector3(0.13f, 1.6f, 0.13f), Palette.Wood)
             .Cylinder(new Vector3(0, 1.45f, 0), 0.16f, 0.24f, 0.16f, Palette.DarkWood, 8)
             .Sphere(new Vector3(0, 1.66f, 0), 0.15f, Palette.DarkStone, 3, 6)
             .Box(new Vector3(0, -0.18f, 0), new Vector3(0.36f, 0.28f, 0.36f), Palette.DarkStone)
             .Details().Box(Vector3.Zero, new Vector3(0.9f, 0.08f, 0.08f), Palette.DarkSteel).Details(false);
            return b.Build("catapult-arm");
        });
        // The pivot lies at the crossbar of the frame, y 1.42 and z -0.1; a different value would
        // let the arm turn about empty air.
        Models.Part(w, model, Joints.ThrowArm, arm, Models.Plain, new Vector3(0, 1.42f, -0.1f));
        var muzzle = w.Create(Parts.Muzzle, model);
        // Fixed to the model above and ahead of the pivot, so this point stays put while the arm
        // swings.
        muzzle.LocalPosition = new Vector3(0, 2.2f, 0.4f);
        // A machine has no axe or pick, so these two are null, as for a soldier without tools.
        return new UnitModel(model, anim, skin, null, null, muzzle);
    }
}
