/*
 * Checks how promotion pictures are downloaded, kept in files and found again, and which ones are
 * refused. A picture's file is named by a hash of its address, so a later run finds it without a
 * request. Tests drive the fake HTTP client and the fake background work frame by frame, and then
 * look at the files, the log and the static MoreGameCtrl.promotionGame. Restart stands for a new
 * run with the same files, whereas GoTo changes scenes within one run, where pictures are still in
 * memory.
 */
using BauCua.Testing;

namespace BauCua.Game.Tests;

public class PictureCacheTests
{
    /// <summary>
    /// Despite the method's name the result is the whole 128-bit MD5 in 32 hexadecimal digits. The
    /// second address holds a non-ASCII letter, which fixes the text encoding and shows that the
    /// address is not escaped first. Changing either would leave files already saved on a device
    /// unfound.
    /// </summary>
    [Theory]
    [InlineData("abc", "900150983CD24FB0D6963F7D28E17F72")]
    [InlineData("http://house.test/promotions/img/ảnh.png", "C86602C278E8299AEA1A5B138C080365")]
    public void A_cache_file_is_named_by_the_upper_case_md5_of_the_address_as_written(string url, string name)
    {
        Assert.Equal(name, PromotionCtr.GetInt64HashCode(url));
    }

    [Fact]
    public void A_first_start_downloads_each_picture_into_its_file_and_a_later_start_reads_it_off_the_frame_thread_without_a_request()
    {
        var world = PromotionSteps.Start();
        var url = PromotionSteps.PictureUrl("one");
        var name = PromotionSteps.CacheName("one");

        world.Serve(PromotionSteps.FeedOf("one"));

        // Compares the filtered lines as a sequence, so the order counts too: address, download
        // with its target path, then the finished write.
        Assert.Equal(
            ["URLLLLLLLLLLLLLLLLLLLLLLLLL  " + url, "DownloadImage " + url + " path (memory)/" + name, "Writing Success"],
            world.Log.Lines.Where(l => l.Contains("URLL", StringComparison.Ordinal) || l.StartsWith("DownloadImage", StringComparison.Ordinal) || l == "Writing Success"));
        Assert.Equal(FakePictureDecoder.Picture(8, 8), world.Fakes.Data.Files[name]);
        Assert.Equal(8, MoreGameCtrl.promotionGame["one"].Width);

        // Holding queues background work instead of running it, which makes visible what waits for
        // it.
        var next = world.Restart(p => p.Work.Holding = true);

        Assert.Contains("TRYING FROM CACHE file://(memory)/" + name, next.Log.Lines);
        // The file is read and decoded by the held work, which the frames wait for.
        next.Frames(3);
        Assert.Equal(1, next.Fakes.Work.HeldCount);
        // Frames go on without the picture while the work is held. Once it has run, one more frame
        // is needed to register the result.
        Assert.False(MoreGameCtrl.promotionGame.ContainsKey("one"));
        next.Fakes.Work.RunHeld();
        next.Frame();
        Assert.Empty(next.PictureRequests());
        Assert.Equal(8, MoreGameCtrl.promotionGame["one"].Width);
    }

    [Fact]
    public void A_menu_visited_again_takes_the_pictures_of_this_run_from_memory_neither_reading_nor_decoding_them_again()
    {
        var world = PromotionSteps.Start();
        world.Serve(PromotionSteps.FeedOf("one", "two"));
        // Keeps the sprite object and the decode count from the first visit, to tell reuse from an
        // equal picture decoded afresh.
        var first = MoreGameCtrl.promotionGame["one"];
        var decoded = world.Fakes.Pictures.Decoded;

        world.GoTo(MainCtrl.SCENE);
        world.ClearLog();
        world.GoTo(MenuCtrl.SCENE);

        Assert.Same(first, MoreGameCtrl.promotionGame["one"]);
        Assert.Equal(decoded, world.Fakes.Pictures.Decoded);
        // Proves that the menu did load again; without this the missing cache and download lines
        // below would also fit a load that never ran.
        Assert.Contains("Load HTTPPPPPPPPPPPPPPPPPPPPPPPPPPPPP", world.Log.Lines);
        Assert.DoesNotContain(world.Log.Lines, l => l.StartsWith("TRYING FROM CACHE", StringComparison.Ordinal) || l.StartsWith("DownloadImage", StringComparison.Ordinal));
    }

    [Fact]
    public void Pictures_are_downloaded_a_few_at_a_time()
    {
        var world = PromotionSteps.Start(settings: s => s.Pictures.PromotionDownloadsAtOnce = 3);
        var packages = Enumerable.Range(1, 8).Select(i => "p" + i).ToArray();
        // Serve is avoided here because it answers whatever is pending in one go. This loop
        // answers one request per frame, so freed slots can be seen to refill.
        world.Fakes.Http.Script(PromotionSteps.FeedUrl, PromotionSteps.FeedOf(packages));
        world.Fakes.Http.AnswerPending();
        world.Frame();
        var most = 0;

        for (var frame = 0; frame < 40; frame++)
        {
            // Measured before a request is completed, when the slots are at their fullest.
            most = Math.Max(most, world.Fakes.Http.Pending.Count());
            // ToList copies the request first, as completing it changes the pending collection
            // being read.
            foreach (var request in world.Fakes.Http.Pending.Take(1).ToList())
                request.Complete(200, FakePictureDecoder.Picture(8, 8));
            world.Frame();
        }

        // An exact match rules out both going over the limit and leaving slots unused.
        Assert.Equal(3, most);
        Assert.Equal(packages, MoreGameCtrl.promotionGame.Keys.Order());
    }

    [Fact]
    public void A_cached_file_that_does_not_decode_is_logged_downloaded_again_and_replaced()
    {
        var name = PromotionSteps.CacheName("one");
        var first = PromotionSteps.Start();
        first.Serve(PromotionSteps.FeedOf("one"));
        // Restart runs this callback after carrying the files over, so the three bytes replace the
        // good picture saved under the same name.
        var world = first.Restart(p => p.Data.WriteAllBytes(name, [1, 2, 3]));

        world.Serve(PromotionSteps.FeedOf("one"));

        Assert.Contains(world.Log.Lines, l => l.StartsWith("Cached picture (memory)/" + name + " does not decode (not a picture)", StringComparison.Ordinal));
        Assert.Equal([PromotionSteps.PictureUrl("one")], world.PictureRequests());
        Assert.Equal(FakePictureDecoder.Picture(8, 8), world.Fakes.Data.Files[name]);
        Assert.True(MoreGameCtrl.promotionGame.ContainsKey("one"));
    }

    [Fact]
    public void Kept_files_are_decoded_at_a_start_in_the_slots_downloads_take_and_one_that_fails_is_deleted_even_when_it_cannot_be_fetched_again()
    {
        var packages = Enumerable.Range(1, 8).Select(i => "p" + i).ToArray();
        var first = PromotionSteps.Start();
        first.Serve(PromotionSteps.FeedOf(packages));
        var broken = PromotionSteps.CacheName("p2");
        var world = first.Restart(p =>
        {
            p.Work.Holding = true;
            p.Data.WriteAllBytes(broken, [1, 2, 3]);
        });
        // The replacement download fails, so the broken file can disappear just by being deleted,
        // not by being overwritten.
        world.Fakes.Http.Script(PromotionSteps.PictureUrl("p2"), [], 404);
        var most = 0;

        for (var frame = 0; frame < 20; frame++)
        {
            // Counted before the held work runs, when it shows how many decodes were started
            // together. Eight files against four slots need more than one round.
            most = Math.Max(most, world.Fakes.Work.HeldCount);
            world.Fakes.Work.RunHeld();
            world.Frame();
            world.Fakes.Http.AnswerPending();
        }

        Assert.Equal(4, most);
        Assert.Equal(packages.Except(["p2"]), MoreGameCtrl.promotionGame.Keys.Order());
        // Were the undecodable file left in place, the next start would read it and fail on it
        // again.
        Assert.False(world.Fakes.Data.Files.ContainsKey(broken));
        Assert.Equal([PromotionSteps.PictureUrl("p2")], world.PictureRequests());
    }

    /// <summary>
    /// Pairs the error expected in the log with the action that scripts it: an answer with a bad
    /// status, or no answer at all.
    /// </summary>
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

        // Leaving out "lost" keeps Serve from scripting a good picture over the failure set up
        // above.
        world.Serve(PromotionSteps.FeedOf("kept", "lost"), without: "lost");

        Assert.Equal(1, world.LogCount(error));
        Assert.Equal([PromotionSteps.CacheName("kept")], world.Fakes.Data.Files.Keys);
        Assert.Equal(["kept"], MoreGameCtrl.promotionGame.Keys);
    }

    /// <summary>
    /// The limits in the test are 64 per side and 1000 bytes. A side of 65 is one too many, tested
    /// for width and height separately. The "too long" body starts with a valid 8x8 picture and
    /// adds 1000 bytes, so its length alone is the ground for refusal.
    /// </summary>
    public static TheoryData<string, byte[], string> RefusedPictures => new()
    {
        { "junk", "<html>not found</html>"u8.ToArray(), "not a picture" },
        { "too wide", FakePictureDecoder.Picture(65, 8), "65x8 is larger than 64x64" },
        { "too high", FakePictureDecoder.Picture(8, 65), "8x65 is larger than 64x64" },
        { "too long", [.. FakePictureDecoder.Picture(8, 8), .. new byte[1000]], "the body is larger than 1000 bytes" },
    };

    [Theory]
    [MemberData(nameof(RefusedPictures))]
    public void A_download_that_is_no_picture_or_larger_than_the_panel_draws_is_refused_with_a_line_kept_in_no_file_and_not_shown(string what, byte[] body, string reason)
    {
        var world = PromotionSteps.Start(settings: s => (s.Pictures.PromotionMaxSide, s.Pictures.PromotionMaxBytes) = (64, 1000));
        world.Fakes.Http.Script(PromotionSteps.PictureUrl("bad"), body);

        world.Serve(PromotionSteps.FeedOf("bad", "good"), without: "bad");

        Assert.Equal(1, world.LogCount("Downloaded picture " + PromotionSteps.PictureUrl("bad") + " refused: " + reason));
        Assert.Equal([PromotionSteps.CacheName("good")], world.Fakes.Data.Files.Keys);
        Assert.Equal(["good"], MoreGameCtrl.promotionGame.Keys);
        // A refused answer must still be released, or its body would stay held after the picture
        // is dropped.
        Assert.True(world.Fakes.Http.Requests.Single(r => r.Url == PromotionSteps.PictureUrl("bad")).Released, what);
    }

    [Fact]
    public void A_download_that_ends_after_its_app_left_the_list_registers_nothing_and_keeps_its_file()
    {
        var world = PromotionSteps.Start();
        world.Serve(PromotionSteps.FeedOf("first", "second", "late"), without: "late");
        var retry = world.Restart();
        // The saved list asks for the missing picture again; a changed feed drops the app before the picture arrives.
        var feed = retry.Fakes.Http.Pending.Single(r => r.Url == PromotionSteps.FeedUrl);
        // The feed is completed by hand ahead of the picture, so the app has left the list while
        // its download is still under way.
        feed.Complete(200, System.Text.Encoding.UTF8.GetBytes(PromotionSteps.FeedOf("first", "second")));
        retry.Frame();
        retry.Fakes.Http.Script(PromotionSteps.PictureUrl("late"), FakePictureDecoder.Picture(3, 3));
        retry.AnswerAll();

        // The finished file is kept although nothing shows it; should the app return to the feed,
        // its picture can be read from there.
        Assert.True(retry.Fakes.Data.Files.ContainsKey(PromotionSteps.CacheName("late")));
        Assert.False(MoreGameCtrl.promotionGame.ContainsKey("late"));
    }
}
