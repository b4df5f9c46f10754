/*
 * Serves the promotion feed with its links made absolute for the origin the caller used, and the
 * PNG files of the pictures folder that PromotionFeed.Prepare fills.
 */
namespace BauCua.Server;

/// <summary>The maker's web server: the promotion feed and the pictures it names.</summary>
internal static class PromotionEndpoints
{
    public static void MapPromotions(this WebApplication app)
    {
        app.MapGet("/promotions/promo.txt", Feed);
        app.MapGet("/promotions/img/{name}.png", Picture);
    }

    private static IResult Feed(HttpContext context, PromotionFeed feed, HouseServerOptions options)
    {
        var request = context.Request;
        // Null only until a first good read; later a broken file leaves the last good feed in
        // service. Each origin has its own body, and so its own ETag.
        if (feed.For(PublicOrigin.Of(context, options)) is not var (body, etag))
            return Wire.Error(StatusCodes.Status503ServiceUnavailable, "the promotion feed is not available");
        // Set before the tag check so that the 304 carries it too.
        context.Response.Headers.ETag = etag;
        if (request.Headers.IfNoneMatch.Any(v => v is not null && v.Split(',').Any(tag => tag.Trim() == etag || tag.Trim() == "*")))
            return Results.StatusCode(StatusCodes.Status304NotModified);
        return Results.Bytes(body, "application/json; charset=utf-8");
    }

    private static IResult Picture(string name, ServerFolders folders)
    {
        // Only plain names of the pictures folder: nothing that could step out of it.
        if (!TextRules.IsPictureName(name))
            return Wire.Error(StatusCodes.Status404NotFound, "no such picture");
        var path = Path.Combine(folders.Pictures, name + ".png");
        if (!File.Exists(path))
            return Wire.Error(StatusCodes.Status404NotFound, "no such picture");
        // The file's write time lets the framework answer If-Modified-Since with 304.
        return Results.File(path, "image/png", enableRangeProcessing: false, lastModified: File.GetLastWriteTimeUtc(path), entityTag: null);
    }
}
