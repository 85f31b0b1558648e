/*
 * Covers the static Log with its sinks, the stripping of rich text, and the buffering of
 * FileLogSink. The first class goes through Log, whose sinks and minimum level are shared by the
 * whole process, so its Dispose restores them. The second writes to a FileLogSink directly with a
 * chosen time stamp and reads the file while the sink still has it open. Both use a uniquely named
 * temporary file and delete it afterwards.
 */
namespace Platform.Tests.Scenes;

public sealed class LogTests : IDisposable
{
    private readonly string _file = Path.Combine(Path.GetTempPath(), "parking-log-" + Guid.NewGuid().ToString("N") + ".log");

    public void Dispose()
    {
        // Sinks go before the file is deleted, so no later message is sent to one that writes
        // there.
        Log.ClearSinks();
        Log.MinimumLevel = LogLevel.Info;
        File.Delete(_file);
    }

    [Fact]
    public void File_lines_carry_time_and_level_with_rich_text_stripped()
    {
        Log.AddSink(new FileLogSink(_file));
        Log.Info("<color=red>Interstitial</color> ad failed to load with error: {0}", "No fill");
        Log.Warning("plain {0:0.0}", 1.25);
        Log.ClearSinks();
        var lines = File.ReadAllLines(_file);
        Assert.Equal(2, lines.Length);
        // The colour tags are gone, the placeholder is filled in, and the time has three digits of
        // milliseconds.
        Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} \[info\] Interstitial ad failed to load with error: No fill$", lines[0]);
        Assert.EndsWith("[warning] plain 1.3", lines[1]);
    }

    [Fact]
    public void Lines_below_the_minimum_level_are_dropped()
    {
        var sink = new MemoryLogSink();
        Log.AddSink(sink);
        Log.MinimumLevel = LogLevel.Warning;
        Log.Info("quiet");
        Log.Error("loud");
        // With the minimum at Warning, Info is dropped and Error, which ranks higher, gets
        // through.
        Assert.Single(sink.Lines);
        Assert.Equal(LogLevel.Error, sink.Lines[0].Level);
    }

    [Fact]
    public void A_failing_sink_does_not_throw_into_the_caller_or_silence_the_others()
    {
        var file = new FileLogSink(_file);
        var sink = new MemoryLogSink();
        // Added ahead of the memory sink, so the failing sink is in place before the one that must
        // still receive the line.
        Log.AddSink(file);
        Log.AddSink(sink);
        file.Dispose(); // as a file whose disk went away

        Log.Error("still here {0}", 1);
        Assert.True(sink.Contains("still here 1"));
    }

    /// <summary>
    /// Only known tag names are removed, in any letter case: "bold" is not one, so it stays. A tag
    /// that is never closed by an angle bracket is kept as text, and "quad" goes when an equals
    /// sign follows the name but stays when a space does.
    /// </summary>
    [Theory]
    [InlineData("<b>bold</b> <size=20>big</size>", "bold big")]
    [InlineData("a < b and c > d", "a < b and c > d")]
    [InlineData("<color=red>stars = 2 </color>", "stars = 2 ")]
    [InlineData("<COLOR=#ff0000>x</Color><i>y</i><bold>z", "xy<bold>z")]
    [InlineData("<size=20 tail <b", "<size=20 tail <b")]
    [InlineData("<quad=a b>x<quad material=1>", "x<quad material=1>")]
    public void Rich_text_tags_are_removed_other_angle_brackets_kept(string message, string expected) =>
        Assert.Equal(expected, RichText.Strip(message));
}

public sealed class LogBufferingTests : IDisposable
{
    private readonly string _file = Path.Combine(Path.GetTempPath(), "parking-log-" + Guid.NewGuid().ToString("N") + ".log");

    public void Dispose() => File.Delete(_file);

    private static string[] ReadShared(string path)
    {
        // The sink still holds the file open for writing, so the reader must permit shared
        // writing; File.ReadAllLines would not.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    [Fact]
    public void Info_lines_wait_for_a_flush_warnings_go_out_at_once_and_repeats_all_appear()
    {
        // An hour between timed flushes rules one out during the test, leaving only warnings and
        // Dispose to push lines out.
        using var sink = new FileLogSink(_file, TimeSpan.FromHours(1));
        var now = new DateTime(2026, 3, 4, 5, 6, 7, 89);
        for (var i = 0; i < 3; i++) sink.Write(now, LogLevel.Info, "Running Color Change Loop");
        Assert.Empty(ReadShared(_file));

        sink.Write(now, LogLevel.Warning, "disk nearly full");
        var lines = ReadShared(_file);
        // The warning's flush takes the three waiting Info lines along, ahead of itself, and
        // identical lines are not merged.
        Assert.Equal(4, lines.Length);
        Assert.All(lines[..3], l => Assert.Equal("2026-03-04 05:06:07.089 [info] Running Color Change Loop", l));
        Assert.Equal("2026-03-04 05:06:07.089 [warning] disk nearly full", lines[3]);

        sink.Write(now, LogLevel.Info, "last words");
        // Disposing writes out the last buffered line, which makes five; the using declaration
        // then disposes the sink a second time.
        sink.Dispose();
        Assert.Equal(5, ReadShared(_file).Length);
    }

    [Fact]
    public void A_frame_that_logs_allocates_nothing()
    {
        using var sink = new FileLogSink(_file, TimeSpan.FromHours(1));
        var now = DateTime.Now;
        // The writer's encoding buffer is made the first time its 16 KB of characters fill up.
        for (var i = 0; i < 1000; i++) sink.Write(now, LogLevel.Info, "Running Color Change Loop");
        // Counts this thread's allocations only, from after the warm-up, so the 500 writes must
        // add exactly zero bytes.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 500; i++) sink.Write(now, LogLevel.Info, "Running Color Change Loop");
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
