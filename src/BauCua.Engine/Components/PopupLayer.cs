namespace BauCua.Engine;

/// <summary>
/// Marks an object as a popup: it and its tree are drawn above all other content of its scene and
/// take taps before it, wherever the object sits in the tree and whenever it was made. Popups keep
/// their tree order among themselves; the overlay still lies above them.
/// </summary>
public sealed class PopupLayer : Component
{
}
