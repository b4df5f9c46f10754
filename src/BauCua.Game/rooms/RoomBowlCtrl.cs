using System.Numerics;
using BauCua.Engine;

namespace BauCua.Game;

/// <summary>
/// The bowl of a friends' table, moved by what the server says rather than by taps: it covers the
/// pieces and the plate shakes when a round opens for bets, and it slides open over the faces the
/// server drew when the round is settled. It moves as the tables' bowl does, a fixed distance a step.
/// </summary>
public sealed class RoomBowlCtrl : Component
{
    private const float SHAKE_SECONDS = ShakeMotion.RoomSeconds;

    public SceneObject? disk;
    public SceneObject? bowl;
    public List<SceneObject> pieces = [];
    public List<Sprite?> faceSprites = [];
    public float speed = 1.2f;
    public float shake_speed = 50f;
    public float amount = 0.2f;

    private int state = BowlState.Open;
    private float shakeLeft;
    private Vector3 restingDisk;

    public int State => state;

    public bool IsOpen => state == BowlState.Open;

    public override void OnStart()
    {
        if (disk is not null)
            restingDisk = disk.Position;
    }

    /// <summary>Closes the bowl over the pieces, then shakes the plate.</summary>
    public void Cover()
    {
        if (state is BowlState.Open or BowlState.Opening)
            state = BowlState.Closing;
    }

    /// <summary>Shows the faces under the bowl and slides it open.</summary>
    public void Reveal(IReadOnlyList<int> faces)
    {
        ShowFaces(faces);
        if (state != BowlState.Open)
        {
            state = BowlState.Opening;
            AudioCtrl.play(TableSound.Lift);
        }
    }

    /// <summary>The faces shown at once, the bowl already open: a round settled before this screen saw it.</summary>
    public void ShowOpen(IReadOnlyList<int> faces)
    {
        ShowFaces(faces);
        state = BowlState.Open;
        if (bowl is not null)
            bowl.Position = bowl.Position with { X = BowlState.OpenX };
    }

    public override void OnFixedStep()
    {
        if (bowl is null)
            return;
        var before = state;
        state = BowlState.Slide(bowl, state, speed);
        if (before == BowlState.Closing && state == BowlState.Shaking)
        {
            shakeLeft = SHAKE_SECONDS;
            AudioCtrl.play(TableSound.Rattle);
        }
    }

    public override void OnFrame()
    {
        if (state != BowlState.Shaking || disk is null)
            return;
        shakeLeft -= Time.FrameTime;
        if (shakeLeft > 0)
        {
            disk.Position = restingDisk with { X = restingDisk.X + ShakeMotion.Offset(amount, shake_speed, SHAKE_SECONDS - shakeLeft) };
            return;
        }
        disk.Position = restingDisk;
        state = BowlState.Closed;
    }

    private void ShowFaces(IReadOnlyList<int> faces)
    {
        for (var i = 0; i < pieces.Count && i < faces.Count; i++)
        {
            if (pieces[i].GetComponent<SpriteRenderer>() is { } renderer && faces[i] >= 0 && faces[i] < faceSprites.Count)
                renderer.Sprite = faceSprites[faces[i]];
        }
    }

    protected override void ResetClonedState() => faceSprites = [.. faceSprites];
}
