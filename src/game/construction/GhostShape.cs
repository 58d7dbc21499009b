using System.Numerics;
using PocketSiege.Game.Content;
using PocketSiege.Platform;

namespace PocketSiege.Game;

/// <summary>
/// Gives the one placement ghost the footprint and look of the kind the build menu chose: when the ghost is
/// made it reads the build-selection flags and sizes its body, its see-through model and its outline to match.
/// The entries follow the order of the placeable kinds' rows, the order their flags are examined in.
/// </summary>
[NotHashed(Because.Interface)]
[Hashed("kind"), NotHashed(Because.Link, "body", "centers", "sizes"), NotHashed(Because.Looks, "look", "looks", "outline", "outlines")]
public sealed class GhostShape : Behaviour
{
    public static readonly int Kinds = BuildingTable.Placeable.Count;

    public BoxCollider? body;
    public MeshRenderer? look;
    public MeshRenderer? outline;

    /// <summary>The body of each kind: its size and its centre, in the ghost's space.</summary>
    public readonly Vector3[] sizes = new Vector3[Kinds];
    public readonly Vector3[] centers = new Vector3[Kinds];
    public readonly Mesh?[] looks = new Mesh?[Kinds];
    public readonly Mesh?[] outlines = new Mesh?[Kinds];

    /// <summary>The kind the ghost took, or -1 when no flag was set.</summary>
    public int kind = -1;

    protected override void OnLoad()
    {
        var res = Find(Vocabulary.Objects.Scripts)?.Get<resources>();
        kind = Chosen(res);
        if (kind < 0) return;
        if (body != null && sizes[kind] != Vector3.Zero)
        {
            body.Size = sizes[kind];
            body.Center = centers[kind];
        }
        if (look != null && looks[kind] != null) look.Mesh = looks[kind];
        if (outline != null && outlines[kind] != null) outline.Mesh = outlines[kind];
    }

    /// <summary>The first set flag, in the order a confirmation examines them.</summary>
    public static int Chosen(resources? res)
    {
        if (res == null) return -1;
        var kinds = BuildingTable.Placeable;
        for (int i = 0; i < kinds.Count; i++)
            if (res.Selecting(kinds[i].Kind)) return i;
        return -1;
    }
}
