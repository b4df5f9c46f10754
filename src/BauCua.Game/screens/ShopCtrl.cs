using BauCua.Engine;

namespace BauCua.Game;

/// <summary>Marks a shop panel; the panel's buttons do the work.</summary>
public sealed class ShopCtrl : Component
{
}
