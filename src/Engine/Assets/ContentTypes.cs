using System.Reflection;

namespace Korvane.Engine;

/// <summary>
/// Finds the classes that content names by their short name ("LevelBlock"), over every loaded
/// assembly and the assemblies they reference, so content can name game types the engine never sees.
/// </summary>
public static class ContentTypes
{
    private static readonly Lock Gate = new();
    private static Dictionary<string, List<Type>> _byName = [];
    // Answers already given, so a template loaded again looks nothing up (and allocates nothing).
    private static readonly Dictionary<(string, Type), Type> Found = [];
    private static int _assemblyCount = -1;

    /// <summary>The one concrete class of that short name deriving from <paramref name="baseType"/>.</summary>
    /// <exception cref="FormatException">none or more than one class has that name</exception>
    public static Type Find(string name, Type baseType)
    {
        lock (Gate)
        {
            if (Found.TryGetValue((name, baseType), out var known))
                return known;
        }
        var matches = Candidates(name, baseType, rescan: false);
        if (matches.Count == 0)
            matches = Candidates(name, baseType, rescan: true);
        if (matches.Count == 1)
        {
            lock (Gate)
                Found[(name, baseType)] = matches[0];
            return matches[0];
        }
        if (matches.Count == 0)
            throw new FormatException($"unknown {KindName(baseType)} type '{name}'");
        throw new FormatException($"{KindName(baseType)} type '{name}' is ambiguous: {string.Join(", ", matches.Select(static t => t.FullName).Order(StringComparer.Ordinal))}");
    }

    private static string KindName(Type baseType) => baseType == typeof(Component) ? "component" : baseType.Name;

    private static List<Type> Candidates(string name, Type baseType, bool rescan)
    {
        lock (Gate)
        {
            // Only a rescan asks for the loaded assemblies: the list is made anew at each call.
            if (_assemblyCount < 0 || (rescan && AppDomain.CurrentDomain.GetAssemblies().Length != _assemblyCount))
                Index();
            var result = new List<Type>();
            if (_byName.TryGetValue(name, out var types))
                foreach (var t in types)
                    if (baseType.IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface && !t.ContainsGenericParameters)
                        result.Add(t);
            return result;
        }
    }

    private static void Index()
    {
        LoadReferencedAssemblies();
        var byName = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
        var assemblies = AppDomain.CurrentDomain.GetAssemblies();
        foreach (var assembly in assemblies)
        {
            if (assembly.IsDynamic || IsFramework(assembly.GetName()))
                continue;
            Type?[] types;
            try
            {
                types = assembly.GetTypes();
            }
            catch (ReflectionTypeLoadException e)
            {
                types = e.Types;
            }
            foreach (var t in types)
            {
                if (t is null || t.IsGenericTypeDefinition)
                    continue;
                if (!byName.TryGetValue(t.Name, out var list))
                    byName[t.Name] = list = [];
                list.Add(t);
            }
        }
        _byName = byName;
        Found.Clear();
        _assemblyCount = AppDomain.CurrentDomain.GetAssemblies().Length;
    }

    // A test run or a tool may not have touched the game assembly yet when content names its types.
    private static void LoadReferencedAssemblies()
    {
        var loaded = new HashSet<string>(StringComparer.Ordinal);
        var queue = new Queue<Assembly>();
        foreach (var a in AppDomain.CurrentDomain.GetAssemblies())
        {
            loaded.Add(a.GetName().Name ?? "");
            queue.Enqueue(a);
        }
        while (queue.Count > 0)
        {
            var assembly = queue.Dequeue();
            if (assembly.IsDynamic || IsFramework(assembly.GetName()))
                continue;
            foreach (var reference in assembly.GetReferencedAssemblies())
            {
                if (IsFramework(reference) || !loaded.Add(reference.Name ?? ""))
                    continue;
                try
                {
                    queue.Enqueue(Assembly.Load(reference));
                }
                catch (IOException)
                {
                    // Not shipped with this program: it can hold no content types.
                }
                catch (BadImageFormatException)
                {
                }
            }
        }
    }

    private static bool IsFramework(AssemblyName name)
    {
        var n = name.Name ?? "";
        return n.StartsWith("System", StringComparison.Ordinal) || n.StartsWith("Microsoft", StringComparison.Ordinal)
            || n is "mscorlib" or "netstandard" || n.StartsWith("xunit", StringComparison.Ordinal)
            || n.StartsWith("YamlDotNet", StringComparison.Ordinal) || n.StartsWith("Aether", StringComparison.Ordinal);
    }
}
