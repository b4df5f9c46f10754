using BauCua.Engine;

namespace BauCua.Game;

/// <summary>The menu's anchor for local notifications; the desktop has none to schedule.</summary>
public sealed class LocalNotifyCtrl : Component
{
}
