/*
 * Runs the built game in a window on a private X display and judges from the prefs file it leaves
 * behind whether a press and release sent back to back pressed the button. The display has to be
 * up before the game starts, because the game is pointed at it through its environment. Clicks are
 * sent from outside the game process while the scene plays, and the prefs are read only after the
 * game has quit. The nested class owns both the X server process and the connection that sends the
 * fake input.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.Json;
using Fusewick.Platform.Content;

namespace Fusewick.Desktop.Tests;

/// <summary>
/// A click whose press and release reach the real window between two frames, sent through a
/// virtual screen of our own: the win screen's COLLECT button must still take it.
/// </summary>
[Collection(RealWindowCollection.Name)]
public class QuickClickWindowTests
{
    [Fact]
    public async Task AClickQuickerThanAFrameStillPressesAButtonInTheWindow()
    {
        using var screen = VirtualScreen.Start(540, 960);
        var work = Directory.CreateTempSubdirectory("fusewick-quick-click-");
        try
        {
            // The window opens at the top left of the screen, so its points are the screen's.
            File.WriteAllText(Path.Combine(work.FullName, "window.json"), JsonSerializer.Serialize(new { X = 0, Y = 0, Width = 540, Height = 960, Fullscreen = false }));
            var scene = Path.Combine(ContentLocator.RequireShipped(), "showcase", "screens-win.json");
            var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            start.Environment["DISPLAY"] = screen.Name;
            // The game is asked to end by itself through --quit-after, since the test needs a
            // normal exit code and a prefs file written by a game that was not killed.
            foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Fusewick.dll"), "--data-dir", work.FullName, "--scene", scene, "--ads", "NeverReady", "--quit-after", "10" })
                start.ArgumentList.Add(a);
            using var game = Process.Start(start)!;
            // Both pipes are drained from the start, because a child that fills an unread pipe
            // blocks on its next write and would never exit.
            var output = game.StandardOutput.ReadToEndAsync();
            var errors = game.StandardError.ReadToEndAsync();

            // COLLECT is at (270, 762) of a 540x960 window; the buttons come up about 2.5 s into the scene.
            var clock = Stopwatch.StartNew();
            while (!game.HasExited && clock.Elapsed < TimeSpan.FromSeconds(9))
            {
                // Clicks go out about every 250 ms between 3 and 9 seconds, so the exact moment
                // the button appears does not matter: one click that lands is enough.
                if (clock.Elapsed > TimeSpan.FromSeconds(3)) screen.QuickClick(270, 762);
                await Task.Delay(250);
            }
            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(60)), "the game did not quit");
            string log = await output + await errors;
            Assert.True(game.ExitCode == 0, $"exit code {game.ExitCode}\n{log}");
            Assert.DoesNotContain("Clicks quicker than a frame may be missed", log); // the window's record was recognised

            using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(work.FullName, "prefs.json")));
            var ints = prefs.RootElement.GetProperty("ints");
            Assert.Equal(8, ints.GetProperty("LevelNum").GetInt32());
            // The sum is exact, 13150, so a reward collected twice by the repeated clicks fails
            // here just as one never collected does.
            Assert.Equal(12450 + 700, ints.GetProperty("CurrentMoney").GetInt32());
        }
        finally
        {
            work.Delete(recursive: true);
        }
    }

    /// <summary>An X server of this test's own, and the test extension's fake pointer on it.</summary>
    private sealed class VirtualScreen : IDisposable
    {
        private readonly Process _server;
        private readonly IntPtr _display;

        private VirtualScreen(Process server, string name, IntPtr display)
        {
            _server = server;
            Name = name;
            _display = display;
        }

        public string Name { get; }

        public static VirtualScreen Start(int width, int height)
        {
            // Starting somewhere in 70 to 269 makes it unlikely that two runs at once pick the
            // same display. The loop only moves on past numbers already taken: if 75 is in use it
            // tries 76, but a server that fails to start ends the test.
            for (int number = 70 + Random.Shared.Next(200); ; number++)
            {
                if (File.Exists($"/tmp/.X11-unix/X{number}") || File.Exists($"/tmp/.X{number}-lock")) continue;
                var server = Process.Start(new ProcessStartInfo("Xvfb", $":{number} -screen 0 {width}x{height}x24 -nolisten tcp") { UseShellExecute = false, RedirectStandardError = true })!;
                var clock = Stopwatch.StartNew();
                IntPtr display = IntPtr.Zero;
                // XOpenDisplay returns null until the server accepts connections, so polling it is
                // the readiness check. The first connection that opens is kept for sending the
                // clicks.
                while (display == IntPtr.Zero && !server.HasExited && clock.Elapsed < TimeSpan.FromSeconds(10))
                {
                    Thread.Sleep(100);
                    display = XOpenDisplay($":{number}");
                }
                if (display != IntPtr.Zero) return new VirtualScreen(server, $":{number}", display);
                // No VirtualScreen exists yet to dispose the server, so it is stopped here before
                // the failed assertion throws.
                if (!server.HasExited) server.Kill();
                server.Dispose();
                Assert.Fail("the virtual screen did not start");
            }
        }

        /// <summary>Press and release in one go: both reach the window before its next frame.</summary>
        public void QuickClick(int x, int y)
        {
            // The pointer must move first, as a button event happens wherever the pointer is.
            // Screen -1 means the one the pointer is already on.
            XTestFakeMotionEvent(_display, -1, x, y, 0);
            XTestFakeButtonEvent(_display, 1, true, 0);
            XTestFakeButtonEvent(_display, 1, false, 0);
            // Xlib buffers requests on the client side, and without a flush the events could stay
            // there unsent.
            XFlush(_display);
        }

        public void Dispose()
        {
            // Close the connection while the server still runs: Xlib's default reaction to a lost
            // connection is to exit the process, which here is the test run.
            XCloseDisplay(_display);
            if (!_server.HasExited) _server.Kill();
            _server.WaitForExit(5000);
            _server.Dispose();
        }

        [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(string name);
        [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);
        [DllImport("libX11.so.6")] private static extern int XFlush(IntPtr display);
        [DllImport("libXtst.so.6")] private static extern int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, ulong delay);
        [DllImport("libXtst.so.6")] private static extern int XTestFakeButtonEvent(IntPtr display, uint button, bool press, ulong delay);
    }
}
