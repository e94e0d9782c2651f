/*
 * Runs the desktop program as a child process and judges it by its exit code and its printed
 * lines, not by a picture. Dohyo.Run serves the runs that end by themselves: the bench runs and
 * the refused arguments. The kill test starts the process itself, because it has to follow the log
 * and send the signal while the window is still open.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Dohyo.Desktop.Tests.Screenshots;

public partial class WindowLifecycleTests
{
    [DisplayFact]
    public void Meshes_are_uploaded_once_however_many_frames_are_drawn()
    {
        int Uploads(int frames)
        {
            var (exit, output) = Dohyo.Run(TimeSpan.FromSeconds(120), "--scene", "GameSceneMultiplayer", "--bench-frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--size", "640x360");
            Assert.True(exit == 0, output);
            var match = MeshesLine().Match(output);
            Assert.True(match.Success, output);
            return int.Parse(match.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        }

        var few = Uploads(10);
        var many = Uploads(200);

        Assert.Equal(few, many);
        // Equal counts could also be 0 and 0, so the range makes sure that meshes were uploaded at
        // all.
        Assert.InRange(few, 5, 40);
    }

    [DisplayFact]
    public void A_polite_kill_closes_the_window_like_the_close_button_and_runs_the_quit_handlers()
    {
        var home = Directory.CreateTempSubdirectory("dohyo-home-");
        try
        {
            var start = Dohyo.StartInfo("--scene", "GameSceneMultiplayer", "--size", "640x360");
            start.Environment["HOME"] = home.FullName;
            start.Environment["XDG_DATA_HOME"] = Path.Combine(home.FullName, "data");
            using var process = Process.Start(start)!;
            var log = new System.Text.StringBuilder();
            var drawing = new TaskCompletionSource();
            // Called on another thread, so the log is locked here and where the test reads it.
            // Data is null once the stream ends.
            process.ErrorDataReceived += (_, e) =>
            {
                lock (log)
                {
                    log.AppendLine(e.Data);
                }

                if (e.Data?.StartsWith("render: lit", StringComparison.Ordinal) == true || e.Data?.StartsWith("render: unlit", StringComparison.Ordinal) == true)
                {
                    // TrySetResult tolerates a second matching line, where SetResult would throw.
                    drawing.TrySetResult();
                }
            };
            process.BeginErrorReadLine();
            // Nothing reads this output, but it must be drained, or a full pipe could block the
            // game.
            process.BeginOutputReadLine();

            Assert.True(drawing.Task.Wait(TimeSpan.FromSeconds(60)), "the window never started drawing");
            using (var kill = Process.Start("kill", ["-TERM", process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
            {
                kill.WaitForExit();
            }

            Assert.True(process.WaitForExit(TimeSpan.FromSeconds(30)), "the game did not close after SIGTERM");
            // The wait with a timeout can return before the last error lines have been handled;
            // this one also waits for the redirected streams to end, so the log is complete.
            process.WaitForExit();
            string text;
            lock (log)
            {
                text = log.ToString();
            }

            Assert.True(process.ExitCode == 0, text);
            Assert.Contains("window: closing after", text, StringComparison.Ordinal);
            Assert.Contains("quit handlers ran", text, StringComparison.Ordinal);
        }
        finally
        {
            home.Delete(recursive: true);
        }
    }

    [Theory]
    [InlineData("--scene", "NoSuchScene")]
    [InlineData("--size", "huge")]
    [InlineData("--after")]
    public void Bad_arguments_are_refused_with_a_message_before_any_window_opens(params string[] args)
    {
        var (exit, output) = Dohyo.Run(TimeSpan.FromSeconds(60), args);
        Assert.Equal(2, exit);
        Assert.StartsWith("dohyo: ", output, StringComparison.Ordinal);
        Assert.DoesNotContain("render:", output, StringComparison.Ordinal);
    }

    [GeneratedRegex(@"meshes=(\d+)")]
    private static partial Regex MeshesLine();
}
