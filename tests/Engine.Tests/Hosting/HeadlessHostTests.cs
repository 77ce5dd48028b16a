/*
 * Checks the headless host that the other engine tests run on: isolation between nested hosts,
 * frame stepping, and the log files of one or several hosts. Creating a host makes its context
 * current, so static calls such as Debug.Log and Time.frameCount go to the newest one until it is
 * disposed. The log tests therefore depend on when each host is opened and closed, and they work
 * in temporary folders that they delete themselves.
 */
namespace Jingluo.Engine.Tests.Hosting;

public class HeadlessHostTests
{
    [Fact]
    public void Hosts_are_separate_engines_and_dispose_restores_the_previous_one()
    {
        using var outer = new HeadlessHost();
        new GameObject("outer object");
        using (var inner = new HeadlessHost())
        {
            Assert.Same(inner.Context, EngineContext.Current);
            Assert.Null(GameObject.Find("outer object"));
            inner.Step(3);
            Debug.Log("inner line");
        }
        Assert.Same(outer.Context, EngineContext.Current);
        Assert.NotNull(GameObject.Find("outer object"));
        // The three frames stepped above belonged to the inner host's clock, so the outer one has
        // still not moved.
        Assert.Equal(0, Time.frameCount);
        Assert.DoesNotContain(outer.Log, e => e.message == "inner line");
    }

    [Fact]
    public void RunUntil_reports_whether_the_condition_came_true_within_the_frames()
    {
        using var host = new HeadlessHost();
        Assert.True(host.RunUntil(() => Time.frameCount == 5, 10));
        Assert.Equal(5, Time.frameCount);
        // A condition that stays false uses up all the allowed frames, taking the count from 5 to
        // 8.
        Assert.False(host.RunUntil(() => false, 3));
        Assert.Equal(8, Time.frameCount);
    }

    [Fact]
    public void RunSeconds_steps_whole_frames_of_the_fixed_step()
    {
        using var host = new HeadlessHost(0.1);
        // Adding 0.1 ten times as doubles ends just below 1.0, so looping until the time reaches
        // 1.0 would run an eleventh frame; exactly ten are required. The time is compared to nine
        // decimals for the same reason.
        host.RunSeconds(1.0);
        Assert.Equal(10, Time.frameCount);
        Assert.Equal(1.0, Time.timeAsDouble, 9);
        Assert.Equal(0.1f, Time.deltaTime, 6);
    }

    [Fact]
    public void Log_file_gets_every_line_and_keeps_the_previous_session()
    {
        var dir = Path.Combine(Path.GetTempPath(), "jingluo-log-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The test does not create the folder, so the log service has to do it.
            var path = Path.Combine(dir, LogService.LogFileName);
            using (var host = new HeadlessHost())
            {
                host.Context.Log.SetLogFile(path);
                Debug.LogWarning("first session");
            }
            // The first host is disposed by now and its file is free, so opening the same path
            // moves the old log to the previous-session name and starts a new one.
            using (var host = new HeadlessHost())
            {
                host.Context.Log.SetLogFile(path);
                Debug.LogError("second session");
            }
            Assert.Contains("[error] second session", File.ReadAllText(path));
            Assert.DoesNotContain("first session", File.ReadAllText(path));
            Assert.Contains("[warning] first session", File.ReadAllText(Path.Combine(dir, LogService.PreviousLogFileName)));
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_second_copy_on_the_same_folder_logs_beside_the_first_and_leaves_its_log_in_place()
    {
        var dir = Path.Combine(Path.GetTempPath(), "jingluo-log-" + Guid.NewGuid().ToString("N"));
        try
        {
            var path = Path.Combine(dir, LogService.LogFileName);
            // Stays open through the whole try block, which keeps Player's main log in use while
            // the others start; it is disposed before the finally block deletes the folder.
            using var first = new HeadlessHost();
            first.Context.Log.SetLogFile(path);
            first.Context.Log.Write(LogType.Warning, "first copy");
            using (var second = new HeadlessHost())
            {
                second.Context.Log.SetLogFile(path);
                second.Context.Log.Write(LogType.Warning, "second copy");
                Assert.Equal(Path.Combine(dir, "Player-2.log"), second.Context.Log.FilePath);
                // The main log and the second copy's are both taken, so the number goes up to 3.
                using var third = new HeadlessHost();
                third.Context.Log.SetLogFile(path);
                Assert.Equal(Path.Combine(dir, "Player-3.log"), third.Context.Log.FilePath);
            }
            first.Context.Log.Write(LogType.Warning, "first copy again");
            string Read(string name)
            {
                // The first host still has its log open for writing. File.ReadAllText shares for
                // reading only and would fail on Windows here, so the stream allows other writers.
                using var reader = new StreamReader(new FileStream(Path.Combine(dir, name), FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
                return reader.ReadToEnd();
            }
            Assert.Contains("first copy again", Read(LogService.LogFileName));
            Assert.Contains("second copy", Read("Player-2.log"));
            // A log in use must not be rotated away, so no previous-session file may appear.
            Assert.False(File.Exists(Path.Combine(dir, LogService.PreviousLogFileName)));
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
    }
}
