using System.Diagnostics;
using Platform.Storage;

namespace Game.Tests.frontend;

/// <summary>
/// The first-run walks in real windows (the test display): the scripts' header fixes the frame time, so a
/// window plays its walk as headless does, advertisements included, and ends with the same store. A window
/// walk is paced at the display's rate (over three minutes each), so CI plays the keyboard walk;
/// PARKING_WINDOW_WALKS=all plays the mouse and gamepad walks beside it.
/// </summary>
public sealed class ClickThroughWindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "parking-window-walk-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    [Fact]
    [Trait("Category", "Integration")]
    public async Task The_walks_play_in_a_window_to_the_same_end_as_headless()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return; // no display: nothing to draw on
        // The mouse walk clicks window pixels of 1280x720; focus moves do not depend on the size.
        var walks = new List<(string, string)> { ("click-through-keyboard.jsonl", "640x360") };
        if (Environment.GetEnvironmentVariable("PARKING_WINDOW_WALKS") == "all")
        {
            walks.Add(("click-through.jsonl", "1280x720"));
            walks.Add(("click-through-gamepad.jsonl", "640x360"));
        }
        var runs = new List<Task<(string Script, int Code, string Data)>>();
        foreach (var (script, size) in walks) runs.Add(RunWindow(script, size));
        foreach (var (script, code, data) in await Task.WhenAll(runs))
        {
            Assert.True(code == 0, script + " exited " + code);
            using var store = PlayerStore.Open(data);
            ClickThroughWalkTests.AssertWalked(store.Store);
        }
    }

    private async Task<(string, int, string)> RunWindow(string script, string size)
    {
        var path = Path.Combine(AppContext.BaseDirectory, "fixtures", "frontend", script);
        var last = Platform.Input.InputScriptReader.ReadFile(path)[^1].Time;
        var data = Path.Combine(_dir, Path.GetFileNameWithoutExtension(script));
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in new[] { Path.Combine(AppContext.BaseDirectory, "parking.dll"), "--input", path, "--window", size,
                     "--seconds", (last + 2).ToString("0.###", System.Globalization.CultureInfo.InvariantCulture), "--data-dir", data })
            start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        // Paced at the display's rate: about the walk's length, more on a slow machine.
        using var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(20));
        try
        {
            await process.WaitForExitAsync(timeout.Token);
        }
        catch (OperationCanceledException)
        {
            process.Kill(true);
            throw;
        }
        await Task.WhenAll(output, errors);
        return (script, process.ExitCode, data);
    }
}
