using System.Numerics;

namespace BauCua.Engine;

/// <summary>How a runtime is set up; the hosts fill it from their settings.</summary>
public sealed record RuntimeOptions
{
    /// <summary>Seconds per fixed simulation step.</summary>
    public float FixedStep { get; init; } = 0.02f;

    /// <summary>The longest frame time ever passed to the game.</summary>
    public float MaxFrameTime { get; init; } = 0.25f;

    /// <summary>Seed of the random source; null for a different game every run.</summary>
    public int? RandomSeed { get; init; }

    /// <summary>The reference resolution of the canvas.</summary>
    public Vector2 DesignSize { get; init; } = new(1280, 720);

    /// <summary>The name of the platform the game runs on, as the game may report it.</summary>
    public string PlatformName { get; init; } = "Headless";

    /// <summary>When true a component's exception stops the frame loop (for tests); otherwise it is logged.</summary>
    public bool RethrowComponentErrors { get; init; }
}
