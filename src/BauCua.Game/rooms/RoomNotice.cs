using BauCua.Engine;

namespace BauCua.Game;

/// <summary>A friends' table notice: the notice template cloned over the current scene with the words given, on the table's screen or any other.</summary>
internal static class RoomNotice
{
    public const string Path = "Prefabs/roomNotice";

    public static void Show(GameRuntime runtime, Template notice, string text)
    {
        var shown = runtime.Clone(notice);
        var labels = new List<TextLabel>();
        shown.GetComponentsInSubtree(labels, includeHidden: false);
        if (labels.Count > 0)
            labels[0].Text = text;
    }
}
