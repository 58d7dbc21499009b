/*
 * Computes, for a mesh renderer, the matrix to draw it with and whether to show it. Advance is
 * meant to run once per frame before drawing: it steps the blend weights and phases kept for each
 * live animation controller. Place then looks up the renderer's cached part, building it from the
 * object hierarchy at first sight, and multiplies the resting world matrix by the motions of the
 * joints above it. Those motions are worked out once per rig and frame, on first demand, and
 * shared by the rig's renderers through the frame counter.
 */
using System.Numerics;
using PocketSiege.Platform;

namespace PocketSiege.Desktop.Drawing;

/// <summary>
/// Procedural motion of unit models, from their animation parameters: a walk cycle by "speed" (the catapult's
/// wheels by "ride"), a strike for each weapon parameter, and carrying poses for food, wood and gold.
/// It only changes where parts are drawn: the scene objects the game reads are never moved.
/// Cycles advance by game time, so a paused game holds every pose.
/// </summary>
public sealed class PartAnimation
{
    public enum Role
    {
        None, Root, LegL, LegR, ArmL, ArmR, Head,
        HorseLegFL, HorseLegFR, HorseLegBL, HorseLegBR, Wheel, ThrowArm,
        CarryFood, CarryWood, CarryGold,
    }

    enum Strike { None, Swing, Thrust, Bow, Crossbow, Catapult }

    /// <summary>A model with an animation controller, and its motion state.</summary>
    sealed class Rig
    {
        public required AnimationController AnimationController;
        public required SceneObject Model;
        /// <summary>
        /// Only ever grows, because the chains of cached parts hold indices into it.
        /// </summary>
        public readonly List<(SceneObject node, Role role)> Nodes = new();
        /// <summary>
        /// World-space motion of each node, at the same index as in Nodes; valid only while
        /// DeltaFrame equals the current frame.
        /// </summary>
        public Matrix4x4[] Deltas = Array.Empty<Matrix4x4>();
        /// <summary>
        /// The frame Deltas was computed for. The counter starts at 0 and rises, so -1 forces a new
        /// computation.
        /// </summary>
        public long DeltaFrame = -1;
        public bool Mounted;
        public MeshRenderer? Skin;

        public float WalkPhase, Walk, Distance;
        public float StrikeTime, StrikeBlend, CarryBlend;
        public Strike StrikeKind;
        public bool Food, Wood, Gold;
    }

    /// <summary>What drawing needs to know about one renderer.</summary>
    sealed class Part
    {
        public Rig? Rig;
        /// <summary>
        /// Indices into the rig's Nodes, from the renderer's own object outwards to the model;
        /// Place depends on this order.
        /// </summary>
        public int[] Chain = Array.Empty<int>();
        /// <summary>
        /// Either None or one of the carry roles: it decides visibility, while motion comes from
        /// Chain.
        /// </summary>
        public Role Role;
    }

    /// <summary>
    /// Shared by renderers with no animation controller above them, so that result is cached too
    /// and the search is not repeated.
    /// </summary>
    static readonly Part Static = new();

    readonly Dictionary<MeshRenderer, Part> parts = new();
    readonly Dictionary<AnimationController, Rig> rigs = new();
    readonly List<MeshRenderer> deadParts = new();
    readonly List<AnimationController> deadRigs = new();
    long frame;

    public int RigCount => rigs.Count;

    /// <summary>
    /// Any other name gives None: such an object has no motion of its own but still follows the
    /// joints above it.
    /// </summary>
    public static Role RoleOf(string name) => name switch
    {
        Joints.Model => Role.Root,
        Joints.LegL => Role.LegL,
        Joints.LegR => Role.LegR,
        Joints.ArmL => Role.ArmL,
        Joints.ArmR => Role.ArmR,
        Joints.Head => Role.Head,
        Joints.HorseLegFL => Role.HorseLegFL,
        Joints.HorseLegFR => Role.HorseLegFR,
        Joints.HorseLegBL => Role.HorseLegBL,
        Joints.HorseLegBR => Role.HorseLegBR,
        Joints.Wheel => Role.Wheel,
        Joints.ThrowArm => Role.ThrowArm,
        Joints.CarryFood => Role.CarryFood,
        Joints.CarryWood => Role.CarryWood,
        Joints.CarryGold => Role.CarryGold,
        _ => Role.None,
    };

    /// <summary>Advances every rig by the frame's game time and forgets rigs and parts that are gone.</summary>
    public void Advance(float gameSeconds)
    {
        frame++;
        // A long hitch counts as half a second at most, and negative or non-finite time as none,
        // so poses cannot run backwards or turn into NaN.
        float dt = float.IsFinite(gameSeconds) ? Math.Clamp(gameSeconds, 0f, 0.5f) : 0f;
        foreach (var rig in rigs.Values)
        {
            if (!rig.AnimationController.IsAlive) continue;
            Step(rig, dt);
        }
        if (frame % 120 == 0) Prune();
    }

    void Prune()
    {
        // Dead keys are gathered first and removed afterwards, so neither dictionary changes while
        // it is being enumerated.
        deadParts.Clear();
        foreach (var r in parts.Keys) if (!r.IsAlive) deadParts.Add(r);
        foreach (var r in deadParts) parts.Remove(r);
        deadRigs.Clear();
        foreach (var (a, rig) in rigs) if (!a.IsAlive) deadRigs.Add(a);
        foreach (var a in deadRigs) rigs.Remove(a);
    }

    static void Step(Rig rig, float dt)
    {
        var a = rig.AnimationController;
        float speed = a.HasFloat(AnimParams.Ride) ? a.GetFloat(AnimParams.Ride) : a.GetFloat(AnimParams.Speed);
        if (!float.IsFinite(speed) || speed > 50f) speed = 0f; // a jump (spawning, teleport) is no walk
        float targetWalk = Math.Clamp(speed / 2.5f, 0f, 1f);
        // Eases towards the target by a share of the gap: 16% at dt 0.016, and all of it from dt
        // 0.1 up, where the cap prevents overshoot.
        rig.Walk += (targetWalk - rig.Walk) * Math.Min(1f, dt * 10f);
        float stride = rig.Mounted ? 2.6f : 1.7f;
        // One full cycle per stride of ground covered: on foot, 1.7 units add one Tau. Wrapping at
        // a whole number of turns keeps the float small without a jump in the sine.
        rig.WalkPhase = (rig.WalkPhase + speed * dt * MathF.Tau / stride) % (MathF.Tau * 64f);
        rig.Distance = (rig.Distance + speed * dt) % 10000f;
        a.Phase = rig.WalkPhase;

        var kind = Strike.None;
        // The first parameter set wins, so a unit with both bow and sword set uses the bow. A
        // mounted sword thrusts instead of swinging.
        if (a.GetBool(AnimParams.ShotCatapult)) kind = Strike.Catapult;
        else if (a.GetBool(AnimParams.Bow)) kind = Strike.Bow;
        else if (a.GetBool(AnimParams.Crossbow)) kind = Strike.Crossbow;
        else if (a.GetBool(AnimParams.Spear)) kind = Strike.Thrust;
        else if (a.GetBool(AnimParams.Sword)) kind = rig.Mounted ? Strike.Thrust : Strike.Swing;
        if (kind != Strike.None)
        {
            // The cycle restarts only once the previous strike has nearly faded; a change of
            // weapon in mid-blend carries the time on.
            if (rig.StrikeKind != kind && rig.StrikeBlend < 0.05f) rig.StrikeTime = 0f;
            rig.StrikeKind = kind;
            rig.StrikeTime += dt;
            rig.StrikeBlend = Math.Min(1f, rig.StrikeBlend + dt * 8f);
        }
        else
        {
            rig.StrikeBlend = Math.Max(0f, rig.StrikeBlend - dt * 5f);
            // The kind is kept during the 0.2 s fade, since Local needs it to know which pose to
            // blend out of; StrikeTime stands still meanwhile.
            if (rig.StrikeBlend <= 0f) rig.StrikeKind = Strike.None;
        }

        rig.Food = a.GetBool(AnimParams.FoodOn);
        rig.Wood = a.GetBool(AnimParams.WoodOn);
        rig.Gold = a.GetBool(AnimParams.GoldOn);
        bool carrying = rig.Food || rig.Wood || rig.Gold;
        rig.CarryBlend = Math.Clamp(rig.CarryBlend + (carrying ? dt : -dt) * 6f, 0f, 1f);
    }

    /// <summary>
    /// Where to draw the renderer this frame, and whether to draw it at all (carried loads show only while carried).
    /// <paramref name="skin"/> is the unit's body renderer, whose material parts painted in a skin colour follow.
    /// </summary>
    public bool Place(MeshRenderer r, out Matrix4x4 world, out MeshRenderer? skin)
    {
        world = WorldMatrix(r.Owner);
        var part = PartOf(r);
        skin = null;
        if (part.Rig == null) return true;
        var rig = part.Rig;
        skin = rig.Skin;
        switch (part.Role)
        {
            case Role.CarryFood when !rig.Food:
            case Role.CarryWood when !rig.Wood:
            case Role.CarryGold when !rig.Gold:
                return false;
        }
        if (!rig.AnimationController.IsAlive) return true;
        // Build also resets DeltaFrame when it adds a node, so a renderer first seen in mid-frame
        // does not index past the end of Deltas.
        if (rig.DeltaFrame != frame) ComputeDeltas(rig);
        // Inner joints come first: each delta is taken from resting positions, so an arm must turn
        // about its resting shoulder before the root's bob lifts the result.
        foreach (int i in part.Chain) world *= rig.Deltas[i];
        return true;
    }

    /// <summary>
    /// Scale, then rotation, then translation, as System.Numerics multiplies row vectors from the
    /// left.
    /// </summary>
    public static Matrix4x4 WorldMatrix(SceneObject o) =>
        Matrix4x4.CreateScale(o.WorldScale) * Matrix4x4.CreateFromQuaternion(o.Rotation) * Matrix4x4.CreateTranslation(o.Position);

    Part PartOf(MeshRenderer r)
    {
        if (parts.TryGetValue(r, out var p)) return p;
        p = Build(r);
        parts[r] = p;
        return p;
    }

    /// <summary>
    /// Runs once per renderer, so names and parents are read at its first Place and later changes
    /// to them are not seen.
    /// </summary>
    Part Build(MeshRenderer r)
    {
        // the nearest ancestor (or self) with an animation controller is the rig's model
        AnimationController? anim = null;
        for (var o = r.Owner; o != null && anim == null; o = o.Parent) anim = o.Get<AnimationController>();
        if (anim == null) return Static;
        if (!rigs.TryGetValue(anim, out var rig))
        {
            rig = new Rig { AnimationController = anim, Model = anim.Owner };
            rig.Mounted = anim.Owner.FindChild(Joints.Horse) != null;
            rig.Skin = anim.Owner.FindChild(Joints.Body)?.Get<MeshRenderer>();
            rigs[anim] = rig;
        }
        var chain = new List<int>();
        var role = Role.None;
        for (var o = r.Owner; o != null; o = o.Parent)
        {
            var ro = o == rig.Model ? Role.Root : RoleOf(o.Name);
            if (role == Role.None && ro is Role.CarryFood or Role.CarryWood or Role.CarryGold) role = ro;
            // A carry object is no joint: it decides visibility and moves with the joints above
            // it.
            if (ro != Role.None && ro is not (Role.CarryFood or Role.CarryWood or Role.CarryGold))
            {
                int idx = rig.Nodes.FindIndex(n => n.node == o);
                // Renderers under the same joint share one entry; a new one makes the computed
                // deltas too few, hence the reset.
                if (idx < 0) { idx = rig.Nodes.Count; rig.Nodes.Add((o, ro)); rig.DeltaFrame = -1; }
                chain.Add(idx);
            }
            if (o == rig.Model) break;
        }
        return new Part { Rig = rig, Chain = chain.ToArray(), Role = role };
    }

    void ComputeDeltas(Rig rig)
    {
        if (rig.Deltas.Length != rig.Nodes.Count) rig.Deltas = new Matrix4x4[rig.Nodes.Count];
        for (int i = 0; i < rig.Nodes.Count; i++)
        {
            var (node, role) = rig.Nodes[i];
            var local = Local(rig, role);
            if (local.IsIdentity) { rig.Deltas[i] = Matrix4x4.Identity; continue; }
            var w = WorldMatrix(node);
            // Goes into the node's own space, applies the pose there and comes back to the world.
            // A node that cannot be inverted, such as one with zero scale, gets no motion.
            rig.Deltas[i] = Matrix4x4.Invert(w, out var inv) ? inv * local * w : Matrix4x4.Identity;
        }
        rig.DeltaFrame = frame;
    }

    // ---------------------------------------------------------------- poses

    const float Period = 0.8f;

    /// <summary>The motion of one part in its own space (about its own origin, the joint).</summary>
    static Matrix4x4 Local(Rig rig, Role role)
    {
        float s = MathF.Sin(rig.WalkPhase), w = rig.Walk;
        float carry = rig.CarryBlend, strike = rig.StrikeBlend;
        // Position in the repeating strike cycle, from 0 up to 1: a StrikeTime of 1.0 s gives
        // 0.25.
        float t = rig.StrikeTime % Period / Period;
        switch (role)
        {
            case Role.Root:
                // The absolute sine rises twice per cycle, once for each step.
                return Matrix4x4.CreateTranslation(0, MathF.Abs(s) * (rig.Mounted ? 0.12f : 0.07f) * w, 0);
            case Role.LegL: return rig.Mounted ? Matrix4x4.Identity : Pitch(s * 0.6f * w);
            case Role.LegR: return rig.Mounted ? Matrix4x4.Identity : Pitch(-s * 0.6f * w);
            case Role.HorseLegFL:
            // Diagonal legs swing together, as in a trot.
            case Role.HorseLegBR: return Pitch(s * 0.55f * w);
            case Role.HorseLegFR:
            case Role.HorseLegBL: return Pitch(-s * 0.55f * w);
            case Role.Wheel:
                // Rolling angle is distance over radius, one radian per 0.55 units. It is not
                // scaled by Walk, so a stopped wheel keeps its angle.
                return Pitch(-rig.Distance / 0.55f);
            case Role.Head:
                return Matrix4x4.Identity;
            case Role.ArmL:
            {
                float walk = rig.Mounted ? -0.5f : -s * 0.5f * w;
                // Later blends win: carrying overrides the walk, and a strike overrides both.
                float pose = Lerp(walk, -0.9f, carry);
                if (rig.StrikeKind == Strike.Bow) pose = Lerp(pose, -1.5f, strike);
                else if (rig.StrikeKind == Strike.Crossbow) pose = Lerp(pose, -1.35f, strike);
                else if (rig.StrikeKind == Strike.Catapult) { }
                else pose = Lerp(pose, -0.5f, strike);
                return Pitch(pose);
            }
            case Role.ArmR:
            {
                float walk = rig.Mounted ? -0.25f : s * 0.5f * w - 0.2f;
                float pose = Lerp(walk, -0.9f, carry);
                var m = Pitch(pose);
                if (strike <= 0f) return m;
                switch (rig.StrikeKind)
                {
                    case Strike.Swing:
                        return Pitch(Lerp(pose, SwingAngle(t), strike));
                    case Strike.Thrust:
                        // The translation follows the pitch, so the reach runs along the joint's
                        // own Z axis and not along the tilted arm.
                        return Pitch(Lerp(pose, rig.Mounted ? -0.2f : -0.35f, strike)) *
                               Matrix4x4.CreateTranslation(0, 0, ThrustReach(t) * strike * (rig.Mounted ? 0.6f : 0.45f));
                    case Strike.Bow:
                        // the drawing hand pulls back, then lets go
                        return Pitch(Lerp(pose, -1.45f, strike)) *
                               Matrix4x4.CreateTranslation(0, 0, -Draw(t) * 0.3f * strike);
                    case Strike.Crossbow:
                        return Pitch(Lerp(pose, -1.5f, strike) + Recoil(t) * 0.25f * strike);
                    default:
                        return m;
                }
            }
            case Role.ThrowArm:
                // At zero blend both branches give -1.1, so the arm does not jump when the strike
                // starts or ends.
                return Pitch(rig.StrikeKind == Strike.Catapult ? Lerp(-1.1f, Throw(t), strike) : -1.1f);
            default:
                return Matrix4x4.Identity;
        }
    }

    static Matrix4x4 Pitch(float radians) => Matrix4x4.CreateRotationX(radians);

    static float Lerp(float a, float b, float k) => a + (b - a) * k;

    static float Smooth(float x) { x = Math.Clamp(x, 0f, 1f); return x * x * (3f - 2f * x); }

    // raise over the shoulder slowly, cut down fast, come back
    static float SwingAngle(float t) =>
        t < 0.5f ? Lerp(-0.3f, -2.6f, Smooth(t / 0.5f)) :
        t < 0.62f ? Lerp(-2.6f, 0.15f, Smooth((t - 0.5f) / 0.12f)) :
        Lerp(0.15f, -0.3f, Smooth((t - 0.62f) / 0.38f));

    /// <summary>
    /// Draws back to -0.35 by 0.55, shoots out to 1 by 0.65 (0.08 s) and returns to 0, where the
    /// next cycle begins.
    /// </summary>
    static float ThrustReach(float t) =>
        t < 0.55f ? -0.35f * Smooth(t / 0.55f) :
        t < 0.65f ? Lerp(-0.35f, 1f, Smooth((t - 0.55f) / 0.1f)) :
        Lerp(1f, 0f, Smooth((t - 0.65f) / 0.35f));

    /// <summary>
    /// Full at 0.7 and released by 0.78; after that the clamp in Smooth holds it at 0.
    /// </summary>
    static float Draw(float t) => t < 0.7f ? Smooth(t / 0.7f) : Lerp(1f, 0f, Smooth((t - 0.7f) / 0.08f));

    /// <summary>
    /// Still until 0.6, kicks to -1 by 0.68 and settles back to 0; ArmR scales this to at most a
    /// quarter radian.
    /// </summary>
    static float Recoil(float t) => t < 0.6f ? 0f : t < 0.68f ? -Smooth((t - 0.6f) / 0.08f) : -1f + Smooth((t - 0.68f) / 0.32f);

    // the arm lies back, swings up past upright in a flash, and is wound back slowly
    static float Throw(float t) =>
        t < 0.5f ? -1.1f :
        t < 0.58f ? Lerp(-1.1f, 0.35f, Smooth((t - 0.5f) / 0.08f)) :
        Lerp(0.35f, -1.1f, Smooth((t - 0.58f) / 0.42f));
}
