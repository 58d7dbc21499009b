using PocketSiege.Platform;

namespace PocketSiege.Game;

/// <summary>An opponent house: when it starts it gives the opponent room for 5 more units, for the rest of the match.</summary>
[NotHashed(Because.Link, "cen")]
public sealed class houseE : Behaviour
{
    centerEnemy? cen;

    protected override void OnStart()
    {
        cen = Find(Vocabulary.Objects.EnemyCityCenter)?.Get<centerEnemy>();
        if (cen != null) cen.unitsLimit += 5;
    }
}
