namespace BauCua.Game;

/// <summary>How a fill meets what is already on the canvas.</summary>
internal enum BlendMode
{
    /// <summary>Paint over.</summary>
    Normal,

    /// <summary>Paint only where something is already drawn, keeping its outline: shading, scales, gloss.</summary>
    Atop,

    /// <summary>Rub out: holes, gaps and cut-outs.</summary>
    Erase,
}
