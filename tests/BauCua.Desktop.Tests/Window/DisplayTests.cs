/*
 * Starts a private X server for each test, so that it can be reset, shrunk, stripped of GLX or
 * killed without disturbing other tests. Some tests drive XDisplay and XClient inside the test
 * process; the others run the real game against the server and judge it by exit code, output and
 * files. The exit codes tell the endings apart: 0 for a normal end, 1 for a refused server, 3 for
 * a lost connection.
 */
namespace BauCua.Desktop.Tests;

/// <summary>The game on X servers of the test's own: small, without GLX, resetting, or dying under it.</summary>
public sealed class DisplayTests : IDisposable
{
    /// <summary>
    /// An atom lasts until its server resets, so whether this one exists tells if a reset has
    /// happened.
    /// </summary>
    private const string ResetMark = "BAUCUA_TEST_RESET_MARK";

    private readonly GameProcess game = new();

    public void Dispose() => game.Dispose();

    [WindowFact(OwnServer = true)]
    public void While_the_display_check_holds_its_connection_a_resetting_server_does_not_reset()
    {
        // Started without -noreset, unlike the servers below, because this test needs the reset to
        // happen.
        using var server = XvfbDisplay.StartPrivate();

        using (XDisplay.Open(server.Name))
        {
            XClient.CreateAtom(server.Name, ResetMark);
            Assert.True(XClient.AtomExists(server.Name, ResetMark), "the server reset while the check held its connection");
        }

        // Released, the last client leaving resets the server, which forgets the mark.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        // Only a definite false ends the wait; a null answer is polled again.
        while (XClient.AtomExists(server.Name, ResetMark) != false)
        {
            Assert.True(DateTime.UtcNow < deadline, "the server never reset, so the check above proves nothing");
            Thread.Sleep(20);
        }
    }

    [WindowFact(OwnServer = true)]
    public void A_request_the_X_server_refuses_is_logged_and_the_process_goes_on()
    {
        using var server = XvfbDisplay.StartPrivate(options: "-noreset");
        var refused = new List<string>();
        // Set before the bad request, as the handler must be in place when the error arrives.
        XDisplay.OnRequestRefused(refused.Add);

        // Xlib's own handler would end this process here.
        XClient.MakeARefusedRequest(server.Name);

        Assert.Equal(["window: the X server refused request 8 with error 3 (resource 0x3fffffff); going on"], refused);
    }

    [WindowFact(OwnServer = true)]
    public void A_server_without_GLX_is_refused_with_a_message_instead_of_a_crash()
    {
        using var server = XvfbDisplay.StartPrivate(options: ["-extension", "GLX"]);

        var run = game.Run(server.Name, "--frames", "1");

        Assert.True(run.ExitCode == 1, run.ToString());
        Assert.Contains($"The X server {server.Name} has no GLX extension, so no OpenGL window can open on it", run.Output);
    }

    [WindowFact(OwnServer = true)]
    public void A_window_larger_than_the_screen_opens_at_the_screens_size()
    {
        using var server = XvfbDisplay.StartPrivate("800x600x24", "-noreset");

        var run = game.Run(server.Name, "--screenshot", "small.png");

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("window: 1280x720 does not fit the screen of 800x600; opening 800x600", run.Output);
        var picture = PngPicture.Load(game.PathOf("small.png"));
        Assert.Equal((800, 600), (picture.Width, picture.Height));
    }

    [WindowFact(OwnServer = true)]
    public void When_the_X_server_dies_under_the_game_the_log_says_so_and_the_game_ends()
    {
        using var server = XvfbDisplay.StartPrivate(options: "-noreset");

        var run = game.Run(server.Name, [], drive: () =>
        {
            // Waiting for this line makes sure the game is connected and running before its server
            // goes.
            game.WaitForLog("load local  ");
            server.Kill();
        });

        Assert.True(run.ExitCode == 3, run.ToString());
        // Read from the file on disk: the message has to be written there before the game ends.
        Assert.Contains($"E window: lost the connection to the X server {server.Name}", File.ReadAllText(game.PathOf("data/baucua-xocdia/game.log")));
    }
}
