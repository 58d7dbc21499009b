using System.Numerics;
using PocketSiege.Platform;

namespace PocketSiege.Game.Content;

/// <summary>The looks of construction: the see-through ghost of each kind, the outline that follows the pointer, a farm's crop.</summary>
static class ConstructionModels
{
    /// <summary>How much of the scene shows through a ghost.</summary>
    const float GhostAlpha = 0.5f;

    /// <summary>
    /// The kind's finished model in plain white at half cover, for the ghost's green or red to colour, lowered by
    /// <paramref name="lift"/> so that it stands on the ground while the ghost floats that high.
    /// </summary>
    public static Mesh Ghost(BuildingKind kind, float lift) => Models.Cached("ghost-" + kind, () =>
    {
        var m = BuildingModels.Mesh(kind);
        var ghost = Whitened(m, "ghost-" + kind, lift);
        if (m.Coarse != null) ghost.Coarse = Whitened(m.Coarse, "ghost-" + kind + "-coarse", lift);
        return ghost;
    }, coarse: false);

    static Mesh Whitened(Mesh m, string name, float lift)
    {
        var positions = new Vector3[m.Positions.Length];
        for (int i = 0; i < positions.Length; i++) positions[i] = m.Positions[i] - new Vector3(0, lift, 0);
        var colors = new Rgba[m.Colors.Length];
        // keep a little of the model's own shading so that roofs and walls still read apart
        for (int i = 0; i < colors.Length; i++)
        {
            var c = m.Colors[i];
            float l = 0.75f + 0.25f * (c.R + c.G + c.B) / 3f;
            colors[i] = new Rgba(l, l, l, GhostAlpha);
        }
        return new Mesh(name, positions, m.Normals, colors, m.Indices);
    }

    /// <summary>A thin frame round a footprint on the ground, width (x) by depth (z).</summary>
    public static Mesh Outline(Vector2 footprint) => Models.Cached($"outline-{footprint.X}x{footprint.Y}", () =>
    {
        const float t = 0.14f, h = 0.04f;
        float hx = footprint.X / 2, hz = footprint.Y / 2;
        var c = new Rgba(1f, 1f, 1f, 0.45f);
        return new MeshBuilder()
            .Box(new Vector3(0, h / 2, hz - t / 2), new Vector3(footprint.X, h, t), c)
            .Box(new Vector3(0, h / 2, -hz + t / 2), new Vector3(footprint.X, h, t), c)
            .Box(new Vector3(hx - t / 2, h / 2, 0), new Vector3(t, h, footprint.Y - 2 * t), c)
            .Box(new Vector3(-hx + t / 2, h / 2, 0), new Vector3(t, h, footprint.Y - 2 * t), c)
            .Build($"outline-{footprint.X}x{footprint.Y}");
    }, coarse: false);

    /// <summary>The crop that stands on a farm's furrows.</summary>
    public static Mesh FarmCrop() => Models.Cached("farm-crop", () =>
    {
        var b = new MeshBuilder().Fixed();
        BuildingModels.FarmCrop(b);
        return b.Build("farm-crop");
    });
}
