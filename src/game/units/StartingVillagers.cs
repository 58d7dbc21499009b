using System.Numerics;
using PocketSiege.Platform;

namespace PocketSiege.Game;

/// <summary>On the player's city centre: the villagers the player starts with, placed in a row in front of it.</summary>
[Hashed("Count", "Distance", "Spacing"), NotHashed(Because.Link, "Unit")]
public sealed class StartingVillagers : Behaviour
{
    public Template? Unit;
    public int Count;
    public float Distance = 4.5f;
    public float Spacing = 1.4f;

    protected override void OnStart()
    {
        if (Unit == null) return;
        var o = sceneObject;
        for (int i = 0; i < Count; i++)
        {
            float side = (i - (Count - 1) / 2f) * Spacing;
            var at = o.Position + o.Forward * Distance + o.Right * side;
            Instantiate(Unit, new Vector3(at.X, o.Position.Y, at.Z), o.Rotation);
        }
    }
}
