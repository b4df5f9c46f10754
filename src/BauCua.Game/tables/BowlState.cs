namespace BauCua.Game;

/// <summary>Where the bowl is in a round; the numbers are the saved meaning of <c>bowl_stt</c>.</summary>
public static class BowlState
{
    public const int Closed = 0;
    public const int Open = 1;
    public const int Opening = 2;
    public const int Closing = 3;
    public const int Shaking = 5;

    /// <summary>The bowl's x when it covers the pieces, and when it rests beside them.</summary>
    public const float ClosedX = 0f;
    public const float OpenX = 15f;
}
