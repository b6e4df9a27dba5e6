/*
 * Kills a separate writer process and checks that the preference store it leaves behind opens and
 * holds one complete frame. StartProbe launches the program whose path is recorded in the test
 * assembly's metadata, and the test waits for its "ready" line. After the kill it reopens the
 * folder and checks the other keys against the stored frame number.
 */
using System.Diagnostics;
using System.Reflection;
using Korvane.Engine;

namespace Korvane.Engine.Tests.Storage;

public sealed class StoreCrashTests
{
    private static string ProbePath => typeof(StoreCrashTests).Assembly
        .GetCustomAttributes<AssemblyMetadataAttribute>()
        .Single(a => a.Key == "StoreProbePath").Value!;

    [Theory]
    [InlineData(0)]
    [InlineData(150)]
    [InlineData(400)]
    public void A_writer_killed_mid_run_leaves_a_whole_store_holding_whole_frames(int runMilliseconds)
    {
        Assert.True(File.Exists(ProbePath), $"the probe was not built: {ProbePath}");
        using var folder = new TempFolder();

        using (var probe = StartProbe(folder.Path))
        {
            // ReadLine blocks until the probe prints; if it exits first, the result is null and
            // the test fails here.
            Assert.Equal("ready", probe.StandardOutput.ReadLine());
            // A second running copy is refused while the writer lives; the kill frees the folder.
            Assert.Throws<PreferenceStoreLockedException>(() => SqlitePreferenceStore.Open(folder.Path));
            Thread.Sleep(runMilliseconds);
            probe.Kill(); // SIGKILL: no finally blocks, no dispose, no checkpoint
            probe.WaitForExit();
        }

        using var store = SqlitePreferenceStore.Open(folder.Path);
        var frame = store.GetInt("frame", -1);
        Assert.True(frame >= 1, $"frame {frame}");
        // Every key of the last committed frame, and nothing of a later one.
        Assert.Equal(frame, store.GetInt("frame.copy", -1));
        Assert.Equal($"frame {frame}", store.GetString("text"));
        Assert.Equal(frame / 2f, store.GetFloat("half"));
        Assert.False(store.HasKey($"n{frame + 1}"));
        // A window of 100 keys is expected: at frame 250, n151 to n250 exist and n150 is gone; at
        // frame 30 the range starts at n1.
        for (var i = Math.Max(1, frame - 99); i <= frame; i++)
            Assert.Equal(i, store.GetInt($"n{i}", -1));
        if (frame > 100)
            Assert.False(store.HasKey($"n{frame - 100}"));
    }

    private static Process StartProbe(string folder)
    {
        // Without DOTNET_HOST_PATH, the dotnet found on the search path runs the probe.
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(ProbePath);
        start.ArgumentList.Add(folder);
        return Process.Start(start) ?? throw new InvalidOperationException("the probe did not start");
    }
}
