using BauCua.Engine;

namespace BauCua.Desktop;

/// <summary>
/// Uploads every painted sprite in the frames after the first, whether it was drawn yet or not: a
/// scene opened later then waits for no upload, and no sprite keeps its pixels in memory beside the
/// driver's copy.
/// </summary>
internal sealed class UploadsAhead(Task<IReadOnlyList<Sprite>> painting)
{
    /// <summary>About what a frame uploads: all of them, some 16 MB, cost a software driver some 10 ms, too long for one frame.</summary>
    private const int BytesAFrame = 4 << 20;

    private readonly TaskCompletionSource done = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private int next;

    /// <summary>Done once all are up, and let go of their pixels.</summary>
    public Task Done => done.Task;

    /// <summary>Uploads the next few sprites if the painting is done; a frame after the last costs one test.</summary>
    public void Step(TextureCache textures)
    {
        if (Done.IsCompleted || !painting.IsCompleted)
            return;
        var sprites = painting.GetAwaiter().GetResult();
        for (var bytes = 0; bytes < BytesAFrame && next < sprites.Count; next++)
        {
            bytes += sprites[next].Width * sprites[next].Height * 4;
            textures.Upload(sprites[next]);
        }
        if (next < sprites.Count)
            return;
        done.SetResult();
    }
}
