using BauCua.Engine;

namespace BauCua.Game;

/// <summary>
/// One picture fetched from the web within bounds: its body no longer than a cap, its header read
/// and its size checked before any pixel is decoded, the decoding done off the frame thread. Run
/// <see cref="Steps"/> in a stepwise task of the component that wants the picture, so that the
/// request is called off when that component goes.
/// </summary>
public sealed class PictureDownload
{
    private readonly int maxSide;
    private readonly int maxBytes;

    private PictureDownload(string url, int maxSide, int maxBytes)
    {
        Url = url;
        this.maxSide = maxSide;
        this.maxBytes = maxBytes;
    }

    public string Url { get; }

    /// <summary>The decoded picture, once the steps are done; null when there is none.</summary>
    public Sprite? Picture { get; private set; }

    /// <summary>The body of a picture that decoded, for whoever keeps it in a file.</summary>
    public byte[]? Body { get; private set; }

    /// <summary>Why the picture was refused: its body or its size over the bounds, or bytes that are no picture.</summary>
    public string? Refusal { get; private set; }

    /// <summary>Why no answer came, or the HTTP status of one that is not a success. An empty body is neither a failure nor a refusal: there is just no picture.</summary>
    public string? Failure { get; private set; }

    public static PictureDownload Avatar(string url, GameSettings.PicturesSection bounds) => new(url, bounds.AvatarMaxSide, bounds.AvatarMaxBytes);

    public static PictureDownload Promotion(string url, GameSettings.PicturesSection bounds) => new(url, bounds.PromotionMaxSide, bounds.PromotionMaxBytes);

    /// <summary>Reads (with <paramref name="read"/>) and decodes a picture off the frame thread, refusing one larger than <paramref name="maxSide"/>.</summary>
    public static BackgroundJob<Decoded> DecodeLater(string name, Func<byte[]?> read, int maxSide)
    {
        var pictures = Platform.Current.Pictures;
        return Platform.Current.Work.Run(() => Decode(pictures, name, read(), maxSide));
    }

    public IEnumerator<Wait> Steps()
    {
        var request = Platform.Current.Http.GetBytes(Url, maxBytes);
        try
        {
            yield return Wait.For(request);
            if (request.TooLarge)
            {
                Refusal = request.Error;
                yield break;
            }
            if (!request.Succeeded)
            {
                Failure = request.Error;
                yield break;
            }
            if (request.Bytes is not { Length: > 0 } body)
                yield break;
            var decoding = DecodeLater("picture " + Url, () => body, maxSide);
            yield return Wait.For(decoding);
            if (decoding.Result is { Picture: { } picture })
            {
                Picture = picture;
                Body = body;
            }
            else
            {
                Refusal = decoding.Result?.Error ?? "it could not be decoded";
            }
        }
        finally
        {
            request.Release();
        }
    }

    private static Decoded Decode(IPictureDecoder pictures, string name, byte[]? bytes, int maxSide)
    {
        if (bytes is null)
            return new Decoded(null, "the file cannot be read");
        var picture = pictures.Decode(name, bytes, maxSide, out var error);
        return new Decoded(picture, error);
    }

    /// <summary>A decoding's outcome: the picture, or why there is none.</summary>
    public sealed record Decoded(Sprite? Picture, string? Error);
}
