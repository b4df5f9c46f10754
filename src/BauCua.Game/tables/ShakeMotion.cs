namespace BauCua.Game;

/// <summary>
/// How a shaken plate moves: side to side from rest, <c>amount * sin(speed * t)</c> from the
/// moment the shake begins, so that the sound of the shake, made ahead, knows when the bowl turns.
/// </summary>
public static class ShakeMotion
{
    /// <summary>How long the tables' bowl shakes, and a friends' table's, which every window watches.</summary>
    public const float TableSeconds = 0.25f;
    public const float RoomSeconds = 0.5f;

    public static float Offset(float amount, float speed, float elapsed) => amount * MathF.Sin(speed * elapsed);

    /// <summary>The moments, from the start of a shake of <paramref name="seconds"/>, at which the plate stops and turns back: where the pieces hit the bowl.</summary>
    public static List<float> Turns(float speed, float seconds)
    {
        var turns = new List<float>();
        for (var k = 0; ; k++)
        {
            var at = (MathF.PI / 2 + k * MathF.PI) / speed;
            if (at >= seconds)
                return turns;
            turns.Add(at);
        }
    }
}
