using System.Numerics;
using PocketSiege.Platform;

namespace PocketSiege.Game;

/// <summary>
/// The minimap in a corner: the ground, deposits, both sides' units and buildings in their owners' colours, the
/// camera's view as a frame and the pings of alerts, turned with the view so that up on it is up on the screen.
/// The dots are gathered a few times a second; the frame and the pings follow every frame. A left press on it moves
/// the view there (and dragging keeps moving it); a right click there orders the selection (see <see cref="DeskCommands"/>).
/// </summary>
[NotHashed(Because.Interface)]
[Hashed("Half", "RefreshSeconds", "draggingView"), NotHashed(Because.Link, "Map"), NotHashed(Because.Looks, "mine", "theirs", "nextRefresh", "pings", "turnSeen"), NotHashed(Because.Scratch, "found")]
public sealed class Minimap : Behaviour
{
    const float UnitDot = 3.5f, BuildingDot = 6.5f, DepositDot = 3f;
    const float PingSeconds = Alerts.LineSeconds, PingPeriod = 1f, PingRadius = 14f;
    /// <summary>
    /// Deposits in colours that no side's (blue, red or green, nor their darker building shade) can be taken for:
    /// food a pale wheat, wood a bark brown, gold a bright yellow.
    /// </summary>
    public static readonly Rgba Food = new(0.97f, 0.93f, 0.78f), Wood = new(0.45f, 0.28f, 0.12f), Gold = new(1f, 0.88f, 0.1f);
    static readonly Rgba ForestGround = new(0.36f, 0.55f, 0.27f), DesertGround = new(0.82f, 0.7f, 0.46f);

    public DotMap? Map;

    /// <summary>Half the map's side, in world units; the map reaches from −Half to Half on both axes.</summary>
    public float Half = 80f;

    /// <summary>Real seconds between two gatherings of the dots.</summary>
    public float RefreshSeconds = 0.25f;

    Rgba mine = OwnerColors.SwatchBlue, theirs = OwnerColors.SwatchRed;

    /// <summary>The colours the player's and the opponent's dots are drawn in.</summary>
    public Rgba PlayerColour => mine;
    public Rgba OpponentColour => theirs;
    double nextRefresh;
    float turnSeen = float.NaN;
    bool draggingView;
    readonly List<SceneObject> found = new();
    readonly List<(Vector3 at, double since)> pings = new();
    static readonly string[] DepositTags = { Tags.Food, Tags.Wood, Tags.Gold };

    protected override void OnStart()
    {
        var setting = Find(Objects.Setting)?.Get<gameSetting>();
        mine = OwnerColors.Swatch(OwnerColors.PlayerColour(setting));
        // the opponent as its units wear it
        theirs = OwnerColors.Swatch(OwnerColors.OpponentColour(setting));
        if (Map != null) Map.Ground = setting is { mapDesert: true } ? DesertGround : ForestGround;
    }

    /// <summary>Rings on the minimap at this place for a few seconds (an alert).</summary>
    public void Ping(Vector3 at)
    {
        if (pings.Count >= 8) pings.RemoveAt(0);
        pings.Add((at, Time.RealNow));
    }

    /// <summary>Begins moving the view to the minimap's point under the mouse, for as long as the left button is held.</summary>
    public void StartViewDrag(Vector2 at)
    {
        draggingView = true;
        if (WorldPointAt(at, out var p)) DeskSelection.CentreView(World, p);
    }

    protected override void OnFrame()
    {
        var cam = MainCamera;
        if (Map == null || cam == null) return;
        var (right, ahead) = Axes(cam);
        float turn = MathF.Atan2(ahead.X, ahead.Y);

        if (draggingView)
        {
            if (!Input.LeftHeld) draggingView = false;
            else if (WorldPointAt(Input.MousePosition, out var p, clampToMap: true)) DeskSelection.CentreView(World, p);
        }

        if (Time.RealNow >= nextRefresh || turn != turnSeen)
        {
            nextRefresh = Time.RealNow + RefreshSeconds;
            turnSeen = turn;
            Gather(right, ahead);
        }
        PlaceGround(right, ahead);
        PlaceFrame(cam, right, ahead);
        PlacePings(right, ahead);
    }

    // the view's right and ahead along the ground, as (x, z)
    static (Vector2 right, Vector2 ahead) Axes(Camera cam)
    {
        var r = new Vector2(cam.Owner.Right.X, cam.Owner.Right.Z);
        var f = new Vector2(cam.Owner.Forward.X, cam.Owner.Forward.Z);
        r = r.LengthSquared() > 1e-8f ? Vector2.Normalize(r) : Vector2.UnitX;
        f = f.LengthSquared() > 1e-8f ? Vector2.Normalize(f) : Vector2.UnitY;
        return (r, f);
    }

    // the widget shows a disc of this radius round the map's middle, so the turned square always fits
    float Reach => Half * MathF.Sqrt(2f);

    Vector2 ToMap(Vector3 world, Vector2 right, Vector2 ahead)
    {
        var p = new Vector2(world.X, world.Z);
        float u = Vector2.Dot(p, right), v = Vector2.Dot(p, ahead);
        return new Vector2(0.5f + u / (2f * Reach), 0.5f - v / (2f * Reach));
    }

    /// <summary>The ground point that the minimap shows at this screen point; false off the minimap.</summary>
    public bool WorldPointAt(Vector2 screen, out Vector3 world, bool clampToMap = true)
    {
        world = default;
        var cam = MainCamera;
        if (Map == null || cam == null || !Map.IsActive) return false;
        var r = Map.Rect;
        if (r.Width <= 0 || r.Height <= 0) return false;
        if (!clampToMap && !r.Contains(screen)) return false;
        var (right, ahead) = Axes(cam);
        float fx = Math.Clamp((screen.X - r.X) / r.Width, 0f, 1f), fy = Math.Clamp((screen.Y - r.Y) / r.Height, 0f, 1f);
        float u = (fx - 0.5f) * 2f * Reach, v = (0.5f - fy) * 2f * Reach;
        var p = right * u + ahead * v;
        world = new Vector3(Math.Clamp(p.X, -Half, Half), 0f, Math.Clamp(p.Y, -Half, Half));
        return true;
    }

    void Gather(Vector2 right, Vector2 ahead)
    {
        var dots = Map!.Dots;
        dots.Clear();
        foreach (var tag in DepositTags)
        {
            var c = tag == Tags.Food ? Food : tag == Tags.Wood ? Wood : Gold;
            FindByTag(tag, found);
            foreach (var o in found) dots.Add(new MapDot(ToMap(o.Position, right, ahead), c, DepositDot));
        }
        // buildings first, so units show on top of them
        FindByTag(Tags.Player, found);
        AddSide(dots, found, mine, right, ahead, buildings: true);
        AddSide(dots, found, mine, right, ahead, buildings: false);
        FindByTag(Tags.Enemy, found);
        AddSide(dots, found, theirs, right, ahead, buildings: true);
        AddSide(dots, found, theirs, right, ahead, buildings: false);
    }

    void AddSide(List<MapDot> dots, List<SceneObject> objects, Rgba colour, Vector2 right, Vector2 ahead, bool buildings)
    {
        foreach (var o in objects)
        {
            bool building = o.Get<PlayerController>() is { } pc ? pc.build : !OpponentUnit(o);
            if (building != buildings) continue;
            dots.Add(new MapDot(ToMap(o.Position, right, ahead), building ? colour.Scale(0.8f) : colour, building ? BuildingDot : UnitDot));
        }
    }

    // an opponent unit walks (it has a navigation agent) or it counts as one of the opponent's units
    static bool OpponentUnit(SceneObject o) =>
        o.Get<NavAgent>() != null ||
        o.Get<hpAll>() is { Counts.Unit: not null };

    void PlaceGround(Vector2 right, Vector2 ahead)
    {
        var g = Map!.GroundCorners;
        g[0] = ToMap(new Vector3(-Half, 0, -Half), right, ahead);
        g[1] = ToMap(new Vector3(Half, 0, -Half), right, ahead);
        g[2] = ToMap(new Vector3(Half, 0, Half), right, ahead);
        g[3] = ToMap(new Vector3(-Half, 0, Half), right, ahead);
    }

    void PlaceFrame(Camera cam, Vector2 right, Vector2 ahead)
    {
        float w = World.Screen.Width, h = World.Screen.Height;
        var f = Map!.Frame;
        f[0] = ToMap(OnGround(cam, new Vector2(0, 0)), right, ahead);
        f[1] = ToMap(OnGround(cam, new Vector2(w, 0)), right, ahead);
        f[2] = ToMap(OnGround(cam, new Vector2(w, h)), right, ahead);
        f[3] = ToMap(OnGround(cam, new Vector2(0, h)), right, ahead);
    }

    // where the ray through the screen point meets the ground's plane
    static Vector3 OnGround(Camera cam, Vector2 screen)
    {
        var ray = cam.RayThrough(screen);
        if (MathF.Abs(ray.Direction.Y) < 1e-4f) return ray.Origin;
        return ray.At(-ray.Origin.Y / ray.Direction.Y);
    }

    void PlacePings(Vector2 right, Vector2 ahead)
    {
        var list = Map!.Pings;
        list.Clear();
        double now = Time.RealNow;
        for (int i = pings.Count - 1; i >= 0; i--)
            if (now - pings[i].since > PingSeconds) pings.RemoveAt(i);
        foreach (var (at, since) in pings)
        {
            float age = (float)(now - since);
            float phase = age % PingPeriod / PingPeriod;
            list.Add(new MapDot(ToMap(at, right, ahead), new Rgba(1f, 0.25f, 0.2f, 1f - phase), 3f + phase * PingRadius));
        }
    }
}
