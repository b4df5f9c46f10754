using System.Reflection;

namespace BauCua.Game;

/// <summary>The version this build of the game carries, as the build stamped it.</summary>
public static class GameVersion
{
    /// <summary>The whole version, with the commit it was built from when the build knew it, such as "1.0.0+4f2c9e1".</summary>
    public static string Full { get; } =
        typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";

    /// <summary>The version without the commit, as a player reads it.</summary>
    public static string Short => Full.Split('+')[0];
}
