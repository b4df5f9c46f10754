using System.Numerics;
using BauCua.Engine;

namespace BauCua.Game;

/// <summary>A first menu that proves the chain from the engine to the window: a title and a button.</summary>
internal static class PlaceholderMenu
{
    public static void Build(Scene scene)
    {
        var canvas = scene.Add("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent(new Image { Size = new Vector2(1280, 720), Color = Color32.FromHex(0x8B0000) });

        var title = new SceneObject("title", canvas) { LocalPosition = new Vector3(0, 160, 0) };
        title.AddComponent(new TextLabel
        {
            Text = "Bầu Cua – Xóc Đĩa",
            FontSize = 72,
            Box = new Vector2(1000, 100),
            Color = Color32.FromHex(0xFFD54F),
        });

        var play = new SceneObject("btn_play", canvas) { LocalPosition = new Vector3(0, -60, 0) };
        play.AddComponent(new Image { Size = new Vector2(320, 96), Color = Color32.FromHex(0xF9A825) });
        var counter = play.AddComponent<TapCounterLabel>();
        play.AddComponent<Button>().Bind(counter, static c => c.Count());
        new SceneObject("label", play).AddComponent(new TextLabel
        {
            Text = "Chơi ngay",
            FontSize = 40,
            Box = new Vector2(320, 96),
            Color = Color32.FromHex(0x5D1010),
        });
    }

    /// <summary>Shows on the button how often it was pressed, so a click is visible in the window.</summary>
    private sealed class TapCounterLabel : Component
    {
        private int taps;

        public void Count()
        {
            taps++;
            Object.FindChild("label")!.GetComponent<TextLabel>()!.Text = $"Đã bấm {taps} lần";
            Log.Info($"play pressed {taps}");
        }
    }
}
