using System.Diagnostics;

namespace Korvane.Bench;

/// <summary>Starts this bench again for one benchmark, passing its figures through.</summary>
internal static class Isolated
{
    public const string InProcessFlag = "--in-process";

    public static int Run(string benchmark, IReadOnlyDictionary<string, string>? environment = null)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!) { UseShellExecute = false };
        foreach (var (name, value) in environment ?? new Dictionary<string, string>())
            start.Environment[name] = value;
        // Under "dotnet Bench.dll" the process is the host: hand it the assembly again.
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet")
            start.ArgumentList.Add(typeof(Isolated).Assembly.Location);
        start.ArgumentList.Add(InProcessFlag);
        start.ArgumentList.Add(benchmark);
        using var process = Process.Start(start)!;
        process.WaitForExit();
        if (process.ExitCode != 0)
            Console.Error.WriteLine($"{benchmark}: exited with code {process.ExitCode}");
        return process.ExitCode;
    }
}
