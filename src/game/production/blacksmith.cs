using PocketSiege.Platform;

namespace PocketSiege.Game;

/// <summary>
/// The blacksmith building's own behaviour: it has no fields, and its start and frame hooks do nothing, so it has
/// none; the shop is <see cref="updatesShop"/>.
/// </summary>
public sealed class blacksmith : Behaviour
{
}
