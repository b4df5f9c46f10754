using BauCua.Testing;

namespace BauCua.Game.Tests;

public class PictureCacheTests
{
    [Theory]
    [InlineData("abc", "900150983CD24FB0D6963F7D28E17F72")]
    [InlineData("http://house.test/promotions/img/ảnh.png", "C86602C278E8299AEA1A5B138C080365")]
    public void A_cache_file_is_named_by_the_upper_case_md5_of_the_address_as_written(string url, string name)
    {
        Assert.Equal(name, PromotionCtr.GetInt64HashCode(url));
    }

    [Fact]
    public void A_first_start_downloads_each_picture_into_its_file_and_a_later_start_reads_it_without_a_request()
    {
        var world = PromotionSteps.Start();
        var url = PromotionSteps.PictureUrl("one");
        var name = PromotionSteps.CacheName("one");

        world.Serve(PromotionSteps.FeedOf("one"));

        Assert.Equal(
            ["URLLLLLLLLLLLLLLLLLLLLLLLLL  " + url, "DownloadImage " + url + " path (memory)/" + name, "Writing Success"],
            world.Log.Lines.Where(l => l.Contains("URLL", StringComparison.Ordinal) || l.StartsWith("DownloadImage", StringComparison.Ordinal) || l == "Writing Success"));
        Assert.Equal(FakePictureDecoder.Picture(8, 8), world.Fakes.Data.Files[name]);
        Assert.Equal(8, MoreGameCtrl.promotionGame["one"].Width);

        var next = world.Restart();

        Assert.Contains("TRYING FROM CACHE file://(memory)/" + name, next.Log.Lines);
        Assert.Empty(next.PictureRequests());
        Assert.Equal(8, MoreGameCtrl.promotionGame["one"].Width);
    }

    [Fact]
    public void A_cached_file_that_does_not_decode_is_logged_downloaded_again_and_replaced()
    {
        var name = PromotionSteps.CacheName("one");
        var first = PromotionSteps.Start();
        first.Serve(PromotionSteps.FeedOf("one"));
        var world = first.Restart(p => p.Data.WriteAllBytes(name, [1, 2, 3]));

        world.Serve(PromotionSteps.FeedOf("one"));

        Assert.Contains(world.Log.Lines, l => l.StartsWith("Cached picture (memory)/" + name + " does not decode (not a picture)", StringComparison.Ordinal));
        Assert.Equal([PromotionSteps.PictureUrl("one")], world.PictureRequests());
        Assert.Equal(FakePictureDecoder.Picture(8, 8), world.Fakes.Data.Files[name]);
        Assert.True(MoreGameCtrl.promotionGame.ContainsKey("one"));
    }

    public static TheoryData<string, Action<ScriptedHttpClient, string>> FailedDownloads => new()
    {
        { "HTTP status 404", (http, url) => http.Script(url, [], 404) },
        { "connection reset", (http, url) => http.ScriptFailure(url, "connection reset") },
    };

    [Theory]
    [MemberData(nameof(FailedDownloads))]
    public void A_failed_download_logs_its_error_alone_writes_no_file_and_leaves_the_app_without_a_picture(string error, Action<ScriptedHttpClient, string> fail)
    {
        var world = PromotionSteps.Start();
        fail(world.Fakes.Http, PromotionSteps.PictureUrl("lost"));

        world.Serve(PromotionSteps.FeedOf("kept", "lost"), without: "lost");

        Assert.Equal(1, world.LogCount(error));
        Assert.Equal([PromotionSteps.CacheName("kept")], world.Fakes.Data.Files.Keys);
        Assert.Equal(["kept"], MoreGameCtrl.promotionGame.Keys);
    }

    [Fact]
    public void A_downloaded_body_that_is_no_picture_is_kept_but_not_shown()
    {
        var world = PromotionSteps.Start();
        world.Fakes.Http.Script(PromotionSteps.PictureUrl("junk"), "<html>not found</html>");

        world.Serve(PromotionSteps.FeedOf("junk"), without: "junk");

        Assert.Contains(world.Log.Lines, l => l.StartsWith("Downloaded picture " + PromotionSteps.PictureUrl("junk") + " does not decode", StringComparison.Ordinal));
        Assert.True(world.Fakes.Data.Files.ContainsKey(PromotionSteps.CacheName("junk")));
        Assert.Empty(MoreGameCtrl.promotionGame);
    }

    [Fact]
    public void A_download_that_ends_after_its_app_left_the_list_registers_nothing_and_keeps_its_file()
    {
        var world = PromotionSteps.Start();
        world.Serve(PromotionSteps.FeedOf("first", "second", "late"), without: "late");
        var retry = world.Restart();
        // The saved list asks for the missing picture again; a changed feed drops the app before the picture arrives.
        var feed = retry.Fakes.Http.Pending.Single(r => r.Url == PromotionSteps.FeedUrl);
        feed.Complete(200, System.Text.Encoding.UTF8.GetBytes(PromotionSteps.FeedOf("first", "second")));
        retry.Frame();
        retry.Fakes.Http.Script(PromotionSteps.PictureUrl("late"), FakePictureDecoder.Picture(3, 3));
        retry.AnswerAll();

        Assert.True(retry.Fakes.Data.Files.ContainsKey(PromotionSteps.CacheName("late")));
        Assert.False(MoreGameCtrl.promotionGame.ContainsKey("late"));
    }
}
