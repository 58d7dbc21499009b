using System.Numerics;
using PocketSiege.Platform;

namespace PocketSiege.Game.Content;

/// <summary>
/// Pieces that every object that fights carries: hit points with a floating health bar and the red marker,
/// and the yellow marker of a deposit. Templates of units, buildings and deposits call these.
/// </summary>
public static class CombatKit
{
    /// <summary>Health bars draw above the world and under every other layer of interface (the HUD is at 0).</summary>
    public const int BarsSortOrder = -10;

    public static readonly Rgba PlayerBar = new(0.3f, 0.92f, 0.3f);
    public static readonly Rgba OpponentBar = new(0.95f, 0.25f, 0.2f);
    static readonly Rgba BarBack = new(0.05f, 0.05f, 0.05f, 0.8f);

    /// <summary>
    /// Gives the object hit points and a health bar <paramref name="barHeight"/> above it: the bar's own canvas, its
    /// back and fill, and the behaviour that keeps it over the object. A bar keeps its size in pixels at every zoom.
    /// </summary>
    public static hpAll HitPoints(World w, SceneObject o, float hp, bool enemy, float barHeight, float barWidth, float? markerRadius = null)
    {
        var canvas = UiKit.Canvas(w, Vocabulary.CombatObjects.HpCanvas, BarsSortOrder, o);
        var back = w.Create(Vocabulary.CombatObjects.HpBars, canvas.Owner).Add<Image>();
        back.Size = new Vector2(barWidth, 7);
        back.Color = BarBack;
        back.BlocksPointer = false;
        var fill = w.Create(Vocabulary.CombatObjects.GreenBar, back.Owner).Add<Image>();
        fill.AnchorMin = fill.AnchorMax = new Vector2(0, 0.5f);
        fill.Pivot = new Vector2(0, 0.5f);
        fill.Offset = new Vector2(1, 0);
        fill.Size = new Vector2(barWidth - 2, 5);
        fill.Color = enemy ? OpponentBar : PlayerBar;
        fill.BlocksPointer = false;

        var follow = o.Add<hpFollow>();
        follow.hpBars = back.Owner;
        follow.hpCanvas = canvas.Owner;
        follow.highHPbar = barHeight;
        follow.enemy = enemy;
        // the opponent's bars are shown by the follower when it starts; the player's are on from the start too
        canvas.Owner.SetActiveFlag(!enemy);

        var h = o.Add<hpAll>();
        h.enemy = enemy;
        h.hp = hp;
        h.greenBar = fill.Owner;
        // the red marker that an attack order shows, on what the player can attack
        if (markerRadius is float radius) h.redTarget = Marker(w, o, red: true, radius);
        return h;
    }

    /// <summary>The hidden target marker on an object: red over a foe, yellow over a deposit. No collider.</summary>
    public static SceneObject Marker(World w, SceneObject o, bool red, float radius)
    {
        var m = w.Create(red ? Vocabulary.CombatObjects.RedTarget : Vocabulary.CombatObjects.YellowTarget, o);
        var r = m.Add<MeshRenderer>();
        r.Mesh = CombatModels.TargetMarker(red, radius);
        r.CommonMaterial = new Material("target", Rgba.White) { Unlit = true };
        m.SetActiveFlag(false);
        return m;
    }
}
