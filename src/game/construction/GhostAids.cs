using System.Numerics;
using PocketSiege.Platform;

namespace PocketSiege.Game;

/// <summary>
/// Desktop aids on the placement ghost: R and T turn it left and right, Enter confirms it, Backspace or Delete
/// cancels it (none of them while the game is paused), and a faint outline shows where a click would put it as the
/// pointer passes over the map. When the build menu lets it out, it is put on the free spot nearest the villager
/// that shows whole on the screen, lies under no panel and leaves walkers a way all round it.
/// </summary>
[NotHashed(Because.Interface)]
[Hashed("checkedVersion", "confirmWaits", "outlineLift", "spotSearch"), NotHashed(Because.Link, "ghost", "outline"), NotHashed(Because.Scratch, "spotContacts")]
public sealed class GhostAids : Behaviour
{
    public buildPlane? ghost;

    /// <summary>The faint footprint that follows the pointer; it turns with the ghost.</summary>
    public SceneObject? outline;

    /// <summary>Height of the outline above the ground, so it is not lost in it.</summary>
    public float outlineLift = 0.05f;

    // the ghost's place as the last physics step saw it, when its contacts were last found
    int checkedVersion = -1;
    bool confirmWaits;

    /// <summary>How far from the villager the first spot is looked for, beyond the ghost's own reach.</summary>
    public float spotSearch = 30f;

    readonly List<Collider> spotContacts = new();

    protected override void OnStart() => ghost ??= sceneObject.Get<buildPlane>();

    /// <summary>
    /// Puts the ghost on the free spot nearest <paramref name="near"/> (the villager) whose footprint shows whole on
    /// the screen and under no widget, looking in rings outwards; where none is found it stays where it is.
    /// </summary>
    public void FirstSpot(Vector3 near)
    {
        var cam = MainCamera;
        if (cam == null || !float.IsFinite(near.X + near.Z)) return;
        var shape = sceneObject.Get<GhostShape>();
        var size = shape is { kind: >= 0 } && shape.sizes[shape.kind] != Vector3.Zero ? shape.sizes[shape.kind] : new Vector3(3f, 2f, 3f);
        float reach = 0.5f * MathF.Sqrt(size.X * size.X + size.Z * size.Z);
        float edge = Content.Values.Map.Half - reach;
        for (float ring = reach + 1f; ring <= reach + spotSearch; ring += 1f)
        {
            int steps = Math.Max(8, (int)(ring * 2.5f));
            for (int i = 0; i < steps; i++)
            {
                float a = i * MathF.Tau / steps;
                var p = new Vector3(near.X + StableMath.Cos(a) * ring, 0f, near.Z + StableMath.Sin(a) * ring);
                if (MathF.Abs(p.X) > edge || MathF.Abs(p.Z) > edge) continue;
                if (!Shows(cam, p, reach, size.Y) || !Free(p, reach, size.Y) || !LeavesLane(p, size)) continue;
                sceneObject.Position = new Vector3(p.X, sceneObject.Position.Y, p.Z);
                return;
            }
        }
    }

    // the footprint's corners, on the ground and at its top, inside the screen and over no widget
    bool Shows(Camera cam, Vector3 p, float reach, float height)
    {
        float w = World.Screen.Width, h = World.Screen.Height;
        for (int corner = 0; corner < 8; corner++)
        {
            var c = p + new Vector3((corner & 1) == 0 ? -reach : reach, (corner & 4) == 0 ? 0f : height, (corner & 2) == 0 ? -reach : reach);
            var s = cam.WorldToScreen(c);
            if (!(s.X >= 0 && s.Y >= 0 && s.X <= w && s.Y <= h)) return false;
            if (World.Ui.IsOverWidget(s)) return false; // the ghost's own panel too: it shows at the bottom
        }
        return true;
    }

    bool Free(Vector3 p, float reach, float height)
    {
        Physics.QuerySphere(p + new Vector3(0, height * 0.5f, 0), reach, spotContacts);
        foreach (var c in spotContacts)
            if (c is not GroundCollider && c.Owner.Root != sceneObject) return false;
        return true;
    }

    // Walkers keep a way all round the building: the ground just beyond what the building will carve out for them
    // is walkable now, all the way round and without a break, so nobody is walled in between it and its neighbours.
    bool LeavesLane(Vector3 p, Vector3 size)
    {
        var nav = World.Navigation;
        float cell = nav.CellSize;
        float lane = nav.Clearance + 1.5f * cell;
        // the ghost's own axes on the ground
        var r = StableMath.Rotate(Vector3.UnitX, sceneObject.Rotation);
        float rl = MathF.Sqrt(r.X * r.X + r.Z * r.Z);
        float rx = rl > 1e-4f ? r.X / rl : 1f, rz = rl > 1e-4f ? r.Z / rl : 0f;
        float hx = size.X * 0.5f + lane, hz = size.Z * 0.5f + lane;
        // the corners in turn (forward is right turned a quarter to the left), each side walked in steps of about a cell
        Vector3 Corner(int k)
        {
            float u = k == 0 || k == 3 ? -hx : hx, v = k < 2 ? -hz : hz;
            return new Vector3(p.X + u * rx - v * rz, 0f, p.Z + u * rz + v * rx);
        }
        var prev = Corner(0);
        if (!nav.IsWalkable(prev)) return false;
        for (int k = 0; k < 4; k++)
        {
            var from = Corner(k);
            var to = Corner((k + 1) % 4);
            int steps = Math.Max(1, (int)MathF.Ceiling(2f * (k % 2 == 0 ? hx : hz) / cell));
            for (int i = 1; i <= steps; i++)
            {
                float t = (float)i / steps;
                var q = new Vector3(from.X + (to.X - from.X) * t, 0f, from.Z + (to.Z - from.Z) * t);
                if (!nav.IsWalkable(q) || !nav.IsClear(prev, q)) return false;
                prev = q;
            }
        }
        return true;
    }

    protected override void OnPhysics() => checkedVersion = sceneObject.TransformVersion;

    protected override void OnFrame()
    {
        if (!ghost.Exists()) return;
        // a paused game takes no orders from the keys, and a shortcut (Alt+Enter: full screen) is not the ghost's
        if (Time.TimeScale > 0f && !Input.ShortcutHeld)
        {
            if (Input.WasKeyPressed(Key.R)) ghost!.leftRotation();
            if (Input.WasKeyPressed(Key.T)) ghost!.rightRotation();
            if (Input.WasKeyPressed(Key.Enter)) confirmWaits = true;
            if (Input.WasKeyPressed(Key.Backspace) || Input.WasKeyPressed(Key.Delete))
            {
                confirmWaits = false;
                ghost!.cancelBuild();
            }
        }
        // a ghost moved or turned this frame is confirmed once a physics step has told whether its new place is free
        if (confirmWaits && checkedVersion == sceneObject.TransformVersion)
        {
            confirmWaits = false;
            ghost!.Confirm();
        }
    }

    /// <summary>
    /// The pointer is over the map at the ground point, or over none (null): the outline shows where a click would
    /// put the ghost, and hides over a widget, off the map and right under the ghost. The person's pointer hands it in.
    /// </summary>
    public void PointerOver(Vector3? groundPoint)
    {
        if (!outline.Exists()) return;
        bool shown = ghost.Exists() && groundPoint is { } p && float.IsFinite(p.X + p.Z) && Place(p);
        outline!.SetActiveFlag(shown);
    }

    bool Place(Vector3 p)
    {
        // right under the ghost the outline would only hide in it
        var here = sceneObject.Position;
        if (StableMath.DistanceSquared(new Vector2(p.X, p.Z), new Vector2(here.X, here.Z)) < 0.25f) return false;
        outline!.Position = new Vector3(p.X, outlineLift, p.Z);
        outline.Rotation = sceneObject.Rotation;
        return true;
    }
}
