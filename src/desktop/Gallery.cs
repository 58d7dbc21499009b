/*
 * Registers a scene under a name in the scene catalog and fills its world with one display of the
 * game's models. The build runs top to bottom in dependency order: the camera's rotation is set
 * first, two ground directions are derived from it, and the rows of units, buildings and deposits
 * are laid out along them. Each unit also gets a behaviour that picks its animation from the frame
 * count and the unit's place in the row. Two environment variables can change the camera's zoom
 * and sideways position.
 */
using System.Numerics;
using PocketSiege.Game;
using PocketSiege.Game.Content;
using PocketSiege.Platform;

namespace PocketSiege.Desktop;

/// <summary>
/// The scene "gallery": every unit, building and deposit model side by side, the units walking, striking
/// and carrying in turn, for looking at the models as the game draws them.
/// </summary>
public static class Gallery
{
    public const string Name = "gallery";

    public static SceneCatalog With(SceneCatalog catalog) => catalog.Add(Name, Build);

    static void Build(World w)
    {
        var terrain = w.Create(Objects.Terrain);
        var ground = terrain.Add<MeshRenderer>();
        ground.Mesh = Models.Ground(Values.Map.Half);
        ground.CommonMaterial = MapStyles.ForestGround;

        var rig = w.Create(Objects.MainCamera);
        rig.Tag = Tags.MainCamera;
        rig.Rotation = Angles.Euler(30f, -45f, 0f);
        rig.Position = new Vector3(0f, 0f, 1f);
        // for a closer look: GALLERY_ZOOM sets the view's half height, GALLERY_AT slides the view sideways
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        // Missing, unparsable or out-of-range text, NaN included, falls back to 10; the limits 0.5
        // and 100 are themselves refused.
        rig.Add<Camera>().OrthographicSize =
            float.TryParse(Environment.GetEnvironmentVariable("GALLERY_ZOOM"), inv, out var z) && z > 0.5f && z < 100f ? z : 10f;
        if (float.TryParse(Environment.GetEnvironmentVariable("GALLERY_AT"), inv, out var ax) && MathF.Abs(ax) < 100f)
            rig.Position += rig.Right * ax;

        var kinds = Enum.GetValues<UnitKind>();
        var skins = new[] { Models.SkinBlue, Models.SkinRed, Models.SkinGreen };
        // units in a row along the view's right axis, facing the viewer
        var right = rig.Right with { Y = 0 };
        // Dropping Y can shorten a direction, so both are scaled back to length 1 to keep the
        // spacings below in world units. A camera looking straight down would leave no ground part
        // of its forward direction, and normalizing that gives NaN positions.
        right = Vector3.Normalize(right);
        var toward = Vector3.Normalize(-(rig.Forward with { Y = 0 }));
        for (int i = 0; i < kinds.Length; i++)
        {
            var o = w.Create(kinds[i].ToString());
            // Index 4 stands at the centre: index 0 lands at -8.4 along the row and index 9 would
            // land at 10.5, beside the flag at 11.
            o.Position = right * ((i - 4) * 2.1f) + toward * 3f;
            o.Rotation = Angles.LookRotation(toward * 0.6f + right);
            var model = Models.Unit(w, kinds[i], o);
            model.Skin.CommonMaterial = skins[i % 3];
            if (model.Axe != null) model.Axe.SetActiveFlag(i % 2 == 0);
            if (model.Pick != null) model.Pick.SetActiveFlag(false);
            o.Add<GalleryPose>().AnimationController = model.AnimationController;
            // The index shifts the pose cycle, so neighbours show different poses at the same
            // moment.
            o.Get<GalleryPose>()!.Offset = i;
        }
        // buildings in a row behind them, then the deposits
        var buildings = Enum.GetValues<BuildingKind>();
        var tints = new[] { OwnerColors.Tint(1), OwnerColors.Tint(2), OwnerColors.Tint(3) };
        for (int i = 0; i < buildings.Length; i++)
        {
            var o = w.Create(buildings[i].ToString());
            o.Position = right * ((i - 4) * 6.5f) - toward * 5f;
            o.Rotation = Angles.LookRotation(toward);
            Models.Building(w, buildings[i], o).Material.Color = tints[i % 3];
        }
        int d = 0;
        // The slot d advances with every model, not every kind, so the three variants of a tree
        // take three places and the next kind follows without overlap.
        foreach (var kind in Enum.GetValues<DepositKind>())
            for (int v = 0; v < (kind is DepositKind.forestTree or DepositKind.desertTree ? 3 : 1); v++, d++)
            {
                var o = w.Create(kind.ToString());
                o.Position = right * ((d - 4) * 4.2f) - toward * 12f;
                Models.Deposit(w, kind, o, v);
            }
        var flag = w.Create("flag");
        flag.Position = right * 11f + toward * 3f;
        var fr = flag.Add<MeshRenderer>();
        fr.Mesh = Models.Flag();
        fr.CommonMaterial = new Material("flag", new Rgba(0.95f, 0.85f, 0.3f));
        var marker = w.Create(Parts.Marker);
        marker.Position = right * 11f + toward * 6f;
        var mr = marker.Add<MeshRenderer>();
        mr.Mesh = Models.Marker();
        mr.CommonMaterial = new Material("marker", Rgba.White) { Unlit = true };
        // The lookup goes by the name the unit loop gave the object, so this must come after that
        // loop.
        var ring = w.Create(Objects.SelectionRing, w.Find(UnitKind.swordman.ToString()));
        var rr = ring.Add<MeshRenderer>();
        rr.Mesh = Models.SelectionRing(0.8f);
        rr.CommonMaterial = new Material("select", Rgba.White) { Unlit = true };
        var ghost = w.Create("ghost");
        ghost.Position = right * 11f - toward * 12f;
        var gr = Models.Building(w, BuildingKind.house, ghost);
        gr.Material = new Material("ghost", new Rgba(0.3f, 1f, 0.3f, 0.45f), transparent: true);
    }
}

/// <summary>Runs a gallery model through standing, walking, striking and carrying.</summary>
[Hashed("Offset"), NotHashed(Because.Link, "AnimationController")]
sealed class GalleryPose : Behaviour
{
    public AnimationController? AnimationController;
    public int Offset;

    protected override void OnFrame()
    {
        // Phases 0 to 3 are standing, walking, striking and carrying, 150 frames each. With Offset
        // 3 a unit carries at frame 0 and stands at frame 150.
        if (AnimationController == null) return;
        // by frames rather than seconds, so that a screenshot after N frames shows the same poses on any machine
        int phase = ((int)(Time.FrameCount / 150) + Offset) % 4;
        float speed = phase == 1 ? 3f : 0f;
        AnimationController.SetFloat(AnimParams.Speed, speed);
        AnimationController.SetFloat(AnimParams.Ride, speed);
        foreach (var wpn in AnimParams.Strikes) AnimationController.SetBool(wpn, phase == 2);
        // 600 frames is one full cycle of four phases, so the load changes between cycles and
        // never midway through a carrying phase.
        int load = (int)(Time.FrameCount / 600) % 3;
        // Every flag is written each frame, so the previous load is cleared when the phase or load
        // moves on.
        for (int i = 0; i < AnimParams.Loads.Count; i++) AnimationController.SetBool(AnimParams.Loads[i], phase == 3 && i == load);
    }
}
