using BauCua.Engine;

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

    /// <summary>
    /// Moves a closing or opening bowl one fixed step of <paramref name="speed"/>; returns the state
    /// it is in after: Shaking once a closing bowl covers the pieces, Open once an opening one rests
    /// beside them, else <paramref name="state"/> as it was.
    /// </summary>
    public static int Slide(SceneObject bowl, int state, float speed)
    {
        if (state == Closing)
        {
            bowl.MoveLeft(speed);
            if (bowl.Position.X <= ClosedX)
            {
                bowl.Position = bowl.Position with { X = ClosedX };
                return Shaking;
            }
        }
        else if (state == Opening)
        {
            bowl.MoveRight(speed);
            if (bowl.Position.X >= OpenX)
            {
                bowl.Position = bowl.Position with { X = OpenX };
                return Open;
            }
        }
        return state;
    }
}
