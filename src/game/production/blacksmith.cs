using PocketSiege.Platform;

namespace PocketSiege.Game;

/// <summary>The blacksmith building's own behaviour: it has no fields, and its hooks do nothing; the shop is <see cref="updatesShop"/>.</summary>
public sealed class blacksmith : Behaviour
{
    protected override void OnStart() { }

    protected override void OnFrame() { }
}
