using System.Numerics;
using PocketSiege.Platform;

namespace PocketSiege.Game;

/// <summary>On the player's city centre: the villagers the player starts with, placed in a row in front of it.</summary>
public sealed class startUnits : Behaviour
{
    public Template? unit;
    public int count;
    public float distance = 4.5f;
    public float spacing = 1.4f;

    protected override void OnStart()
    {
        if (unit == null) return;
        var o = sceneObject;
        for (int i = 0; i < count; i++)
        {
            float side = (i - (count - 1) / 2f) * spacing;
            var at = o.Position + o.Forward * distance + o.Right * side;
            Instantiate(unit, new Vector3(at.X, o.Position.Y, at.Z), o.Rotation);
        }
    }
}
