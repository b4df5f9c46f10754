using System.Buffers;

namespace BauCua.Server;

/// <summary>
/// One page of the leaderboard as it is sent: the entries of its ranks, each written once for the
/// ranks kept, copied into the response one after the other. A page asked for again and again (the
/// top one) is joined once into one body and sent as it is.
/// </summary>
internal sealed class LeaderboardPage(IReadOnlyList<byte[]> entries) : IResult
{
    private static readonly byte[] Opening = "{\"entries\":["u8.ToArray();
    private static readonly byte[] Closing = "]}"u8.ToArray();

    private byte[]? joined;

    public int Length => Opening.Length + Closing.Length + Math.Max(0, entries.Count - 1) + entries.Sum(e => e.Length);

    /// <summary>Makes the page one body, to be sent as often as asked without the copying of its entries.</summary>
    public LeaderboardPage Joined()
    {
        var body = new ArrayBufferWriter<byte>(Length);
        Write(body);
        joined = body.WrittenSpan.ToArray();
        return this;
    }

    public Task ExecuteAsync(HttpContext context)
    {
        var response = context.Response;
        response.ContentType = "application/json; charset=utf-8";
        response.ContentLength = joined?.Length ?? Length;
        if (joined is not null)
            response.BodyWriter.Write(joined);
        else
            Write(response.BodyWriter);
        return response.BodyWriter.FlushAsync(context.RequestAborted).AsTask();
    }

    private void Write(IBufferWriter<byte> writer)
    {
        writer.Write(Opening);
        for (var i = 0; i < entries.Count; i++)
        {
            if (i > 0)
                writer.Write(","u8);
            writer.Write(entries[i]);
        }
        writer.Write(Closing);
    }
}
