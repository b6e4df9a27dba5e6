using YamlDotNet.Core;
using YamlDotNet.Core.Events;
using YamlDotNet.RepresentationModel;

namespace Korvane.Engine;

/// <summary>
/// Parses a content file. Aliases are refused, since a few lines of them can stand for millions of
/// nodes, and so is nesting deeper than <see cref="MaxDepth"/>; both fail as a YAML error at their line.
/// </summary>
internal static class ContentYaml
{
    public const int MaxDepth = 64;

    public static YamlStream Load(string path)
    {
        var text = File.ReadAllText(path);
        Check(text);
        var stream = new YamlStream();
        stream.Load(new StringReader(text));
        return stream;
    }

    private static void Check(string text)
    {
        var parser = new Parser(new StringReader(text));
        var depth = 0;
        while (parser.MoveNext())
        {
            switch (parser.Current)
            {
                case AnchorAlias alias:
                    throw new YamlException(alias.Start, alias.End, $"aliases (*{alias.Value}) are not allowed in content; write the value out");
                case MappingStart or SequenceStart when ++depth > MaxDepth:
                    throw new YamlException(parser.Current.Start, parser.Current.End, $"nested deeper than {MaxDepth} levels");
                case MappingEnd or SequenceEnd:
                    depth--;
                    break;
            }
        }
    }
}
