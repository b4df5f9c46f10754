using BauCua.Engine;

namespace BauCua.Game.Tests;

/// <summary>Plays a table the way a player does, in frames, for whichever table is open.</summary>
internal sealed class TableDriver
{
    private readonly GameWorld world;

    public TableDriver(GameWorld world, string squarePrefix = "Canvas/board/")
    {
        this.world = world;
        BoardPath = squarePrefix;
    }

    public string BoardPath { get; }

    public SceneObject Bowl => world.Find("bowl");

    public int BowlState =>
        Bowl.GetComponent<MainCtrl>()?.BowlStateNow ?? Bowl.GetComponent<MainXocDiaCtrl>()?.BowlStateNow
        ?? throw new InvalidOperationException("no table controller on the bowl");

    public string GoldText => world.GoldText;

    /// <summary>Runs frames until the bowl is in <paramref name="state"/>.</summary>
    public void WaitFor(int state) => Assert.True(world.Host.RunUntil(() => BowlState == state, 300), $"bowl never reached state {state}, stuck in {BowlState}");

    public void ChooseChip(int index) => world.Tap("Canvas/chips/btn_" + index);

    public void Bet(string square) => world.Tap(BoardPath + square);

    /// <summary>Taps the closed bowl with the given draws and waits until the round is settled.</summary>
    public void Reveal(params int[] draws)
    {
        WaitFor(Game.BowlState.Closed);
        world.Runtime.Random.Preset(draws);
        world.Tap("bowl");
        WaitFor(Game.BowlState.Open);
    }

    public int PlayCount(string sound) => world.Component<AudioSource>("Canvas/audio_" + sound).PlayCount;
}
