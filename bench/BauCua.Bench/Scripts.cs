namespace BauCua.Bench;

/// <summary>The step scripts the game runs under the benchmark; the marks name the stretches measured.</summary>
internal static class Scripts
{
    /// <summary>Long enough for a first start to leave its font and sprites in the cache.</summary>
    public const string Prime = """
        wait 120
        quit
        """;

    /// <summary>Uncapped and drawing every frame: the cost of a steady table frame, and the launch of a first start.</summary>
    public const string Table = """
        wait 30
        tap Canvas/btn_baucua
        wait 60
        mark table-start
        wait 150
        mark table-end
        quit
        """;

    /// <summary>At 60 frames a second: the menu left alone, then each table opened twice.</summary>
    public const string Rest = """
        wait 120
        mark rest-start
        wait 300
        mark rest-end
        tap Canvas/btn_baucua
        wait 60
        back
        wait 60
        tap Canvas/btn_baucua
        wait 60
        back
        wait 60
        tap Canvas/btn_xocdia
        wait 60
        back
        wait 60
        tap Canvas/btn_xocdia
        wait 30
        mark tables-end
        quit
        """;

    /// <summary>
    /// The menu with nothing moving, then with its window unmapped (hidden or minimised). The unmap
    /// follows the hide mark once the benchmark has read that line, which takes a moment; the
    /// measured stretch starts well after, so it holds the hidden window and not the unmapping.
    /// </summary>
    public const string Still = """
        wait 120
        mark still-start
        wait 300
        mark still-end
        mark hide
        wait 180
        mark hidden-start
        wait 300
        mark hidden-end
        quit
        """;
}
