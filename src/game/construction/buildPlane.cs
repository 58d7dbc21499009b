using System.Numerics;
using PocketSiege.Game.Content;
using PocketSiege.Platform;

namespace PocketSiege.Game;

/// <summary>
/// The placement ghost, the person's: a see-through building that jumps to the tapped point, turns in steps of 20
/// degrees, is green and may be confirmed while it touches nothing, red with only the cancel button while it touches
/// something. Its confirm gives the order to place the chosen kind under it (the match charges the kind's price and
/// puts its building on the ground); confirming and cancelling both clear every build-selection flag.
/// </summary>
[NotHashed(Because.Interface)]
[Hashed("gone", "goodPlace", "rotacjaNaPlus"), NotHashed(Because.Link, "panelX", "panelYN", "res", "rigB", "templates")]
public sealed class buildPlane : Behaviour
{
    public bool goodPlace;
    public SceneObject? panelYN;
    public SceneObject? panelX;
    RigidBody? rigB;
    readonly Dictionary<BuildingKind, Template?> templates = BuildingTable.Placeable.ToDictionary(r => r.Kind, _ => (Template?)null);

    public Template? house { get => templates[BuildingKind.house]; set => templates[BuildingKind.house] = value; }
    public Template? barrack { get => templates[BuildingKind.barrack]; set => templates[BuildingKind.barrack] = value; }
    public Template? archery { get => templates[BuildingKind.archery]; set => templates[BuildingKind.archery] = value; }
    public Template? tower { get => templates[BuildingKind.tower]; set => templates[BuildingKind.tower] = value; }
    public Template? blacksmith { get => templates[BuildingKind.blacksmith]; set => templates[BuildingKind.blacksmith] = value; }
    public Template? farm { get => templates[BuildingKind.farm]; set => templates[BuildingKind.farm] = value; }
    public Template? workshop { get => templates[BuildingKind.workshop]; set => templates[BuildingKind.workshop] = value; }
    public Template? wall { get => templates[BuildingKind.wall]; set => templates[BuildingKind.wall] = value; }

    /// <summary>The building a confirmed ghost of a kind puts down.</summary>
    public Template? TemplateOf(BuildingKind kind) => templates[kind];
    public void SetTemplate(BuildingKind kind, Template? template) => templates[kind] = template;
    public int rotacjaNaPlus;
    public resources? res;

    /// <summary>Height of the ghost above the map's base plane.</summary>
    const float Height = 0.7f;

    static readonly Rgba Good = new(0f, 1f, 0f, 1f);
    static readonly Rgba Blocked = new(1f, 0f, 0f, 1f);

    // confirmed or cancelled: the object goes at the end of the frame and the ghost answers nothing more
    bool gone;

    protected override void OnStart()
    {
        Paint(Good);
        goodPlace = true;
        panelYN?.SetActiveFlag(true);
        panelX?.SetActiveFlag(false);
        Stockpile();
        rigB = sceneObject.Get<RigidBody>();
        if (rigB != null) rigB.GravityOn = false;
    }

    resources? Stockpile() => res ??= Find(Vocabulary.Objects.Scripts)?.Get<resources>();

    void Paint(Rgba c)
    {
        var r = sceneObject.GetInChildren<MeshRenderer>();
        r?.Material.SetColor(Vocabulary.MaterialColors.Main, c);
    }

    /// <summary>
    /// A tap on the map while the ghost waits: it jumps to the point, at its own height. The person's press routing
    /// calls this with the ground under the pointer; a tap on a widget never reaches it.
    /// </summary>
    public void MoveTo(Vector3 groundPoint)
    {
        if (gone || !float.IsFinite(groundPoint.X + groundPoint.Z)) return;
        sceneObject.Position = new Vector3(groundPoint.X, Height, groundPoint.Z);
    }

    protected override void OnCollisionBegin(Collision collision)
    {
        if (gone || collision.Other is GroundCollider) return;
        Paint(Blocked);
        goodPlace = false;
        panelYN?.SetActiveFlag(false);
        panelX?.SetActiveFlag(true);
    }

    protected override void OnCollisionEnd(Collision collision)
    {
        if (gone || collision.Other is GroundCollider) return;
        Paint(Good);
        goodPlace = true;
        panelYN?.SetActiveFlag(true);
        panelX?.SetActiveFlag(false);
    }

    /// <summary>
    /// The person's confirm (the build button, or Enter): on a good place, an order to put the chosen kind down where
    /// <see cref="builgHere"/> would, turned as the ghost is; the ghost goes at once and the match pays and builds.
    /// </summary>
    public void Confirm()
    {
        if (!goodPlace || gone) return;
        var kind = ChosenKind();
        if (kind != null) PersonOrders.Give(World, OrderKind.Place, point: PlacePoint, arg: (int)kind.Value, arg2: Degrees);
        cancelBuild();
    }

    /// <summary>Where the building stands: on the base plane under the ghost.</summary>
    public Vector3 PlacePoint => new(sceneObject.Position.X, 0f, sceneObject.Position.Z);

    /// <summary>
    /// The ghost's heading in whole degrees: the running total of its turns once it has been turned (the very total,
    /// so the building's turn is the ghost's to the bit; a total beyond an order's reach is taken round the circle),
    /// else the heading it was made with, rounded.
    /// </summary>
    public int Degrees
    {
        get
        {
            // turned: the rotation is the turns' total as its transform keeps it
            var q = sceneObject.Rotation;
            var turned = Angles.Euler(0f, rotacjaNaPlus, 0f);
            float dot = q.X * turned.X + q.Y * turned.Y + q.Z * turned.Z + q.W * turned.W;
            if (MathF.Abs(dot) < 0.99999f) return (int)MathF.Round(Angles.Yaw(q));
            return rotacjaNaPlus is >= short.MinValue and <= short.MaxValue ? rotacjaNaPlus : rotacjaNaPlus % 360;
        }
    }

    // the first kind whose build-selection flag is set, in the order a confirmation examines them
    BuildingKind? ChosenKind()
    {
        var r = Stockpile();
        if (r == null) return null;
        foreach (var row in BuildingTable.Placeable)
            if (r.Selecting(row.Kind)) return row.Kind;
        return null;
    }

    /// <summary>Confirms at once and builds here: pays for the chosen kind and places its building, on a good place.</summary>
    public void builgHere()
    {
        if (!goodPlace || gone) return;
        Destroy(sceneObject);
        var at = sceneObject.Position;
        var place = new Vector3(at.X, 0f, at.Z);
        var heading = sceneObject.Rotation;
        var r = Stockpile();
        if (r != null)
        {
            foreach (var row in BuildingTable.Placeable)
                if (Place(r.Selecting(row.Kind), row.Price, templates[row.Kind], place, heading)) return;
        }
        // the stockpile fell since the menu let the ghost out: nothing is built or charged
        cancelBuild();
    }

    bool Place(bool selected, Price price, Template? template, Vector3 place, Quaternion heading)
    {
        if (!selected || template == null || !res!.TryPay(price)) return false;
        cancelBuild();
        Instantiate(template, place, heading);
        return true;
    }

    /// <summary>The cancel button: removes the ghost and clears the flags; nothing was paid, so nothing is refunded.</summary>
    public void cancelBuild()
    {
        if (gone) return;
        gone = true;
        // hidden at once, so that a ghost let out in its place this frame does not meet it
        sceneObject.SetActiveFlag(false);
        Destroy(sceneObject);
        if (Stockpile() == null) return;
        foreach (var row in BuildingTable.Placeable) res!.Select(row.Kind, false);
    }

    public void leftRotation() => Turn(20);

    public void rightRotation() => Turn(-20);

    void Turn(int degrees)
    {
        if (gone) return;
        rotacjaNaPlus += degrees;
        sceneObject.Rotation = Angles.Euler(0f, rotacjaNaPlus, 0f);
    }
}
