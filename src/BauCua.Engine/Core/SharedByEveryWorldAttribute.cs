namespace BauCua.Engine;

/// <summary>
/// Marks a static field that the game's reset of process-wide state leaves alone on purpose: a cache of
/// what comes out the same in every world (a painted sprite, a synthesised sound, a type's clone plan), which each world
/// would only make again. Game state never carries it; it belongs in a registered reset.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SharedByEveryWorldAttribute : Attribute;
