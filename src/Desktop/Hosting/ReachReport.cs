using System.Globalization;
using System.Reflection;
using System.Text;
using Korvane.Engine;

namespace Korvane.Desktop;

/// <summary>
/// The --reach report: how many of each game component type play made during a run, so a piece of
/// content that no block or scene places shows up as a 0.
/// </summary>
public sealed class ReachReport
{
    private readonly Dictionary<Type, int> _made = [];

    private ReachReport(Runtime runtime) => runtime.ComponentCreated = Count;

    public static ReachReport? Start(Runtime runtime, string? path) => path is null ? null : new ReachReport(runtime);

    private void Count(Component component)
    {
        var type = component.GetType();
        _made[type] = _made.GetValueOrDefault(type) + 1;
    }

    public int Made(Type type) => _made.GetValueOrDefault(type);

    /// <summary>Every component type of the game that content can name: concrete, and made without arguments.</summary>
    public static IReadOnlyList<Type> ContentComponentTypes(Assembly game)
    {
        var types = new List<Type>();
        foreach (var t in game.GetTypes())
            if (typeof(Component).IsAssignableFrom(t) && !t.IsAbstract && !t.ContainsGenericParameters
                && t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null)
                types.Add(t);
        return types;
    }

    /// <summary>One line "NAME COUNT" a type, by name, then the summary line (also returned).</summary>
    public string Write(string path)
    {
        var types = ContentComponentTypes(typeof(GameController).Assembly);
        var shortNames = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var t in types)
            shortNames[t.Name] = shortNames.GetValueOrDefault(t.Name) + 1;
        // Two types of one short name are told apart by their full names.
        var lines = new List<(string Name, int Count)>();
        var reached = 0;
        foreach (var t in types)
        {
            var count = Made(t);
            if (count > 0)
                reached++;
            lines.Add((shortNames[t.Name] > 1 ? t.FullName ?? t.Name : t.Name, count));
        }
        lines.Sort(static (a, b) => string.CompareOrdinal(a.Name, b.Name));
        var text = new StringBuilder();
        foreach (var (name, count) in lines)
            text.Append(CultureInfo.InvariantCulture, $"{name} {count}\n");
        var summary = string.Create(CultureInfo.InvariantCulture, $"reach: {reached} of {types.Count} component types made");
        text.Append(summary).Append('\n');
        File.WriteAllText(path, text.ToString());
        return summary;
    }

    /// <summary>Writes the report after a run and prints its summary; a file that can't be written is told plainly.</summary>
    internal static int Finish(ReachReport? report, string? path, int code)
    {
        if (report is null || path is null)
            return code;
        try
        {
            Console.WriteLine(report.Write(path));
            return code;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Cannot write the reach report '{path}': {e.Message}");
            return code == DesktopApp.ExitOk ? DesktopApp.ExitUsage : code;
        }
    }
}
