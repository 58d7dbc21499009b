using PocketSiege.Platform;

namespace PocketSiege.Game;

/// <summary>The opponent's tower: as the player's, shooting at the player's objects.</summary>
public sealed class towerBowE : TowerShooting
{
    protected override string TargetTag => Vocabulary.Tags.Player;
}
