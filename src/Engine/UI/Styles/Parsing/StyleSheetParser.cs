/*
 * Reads a style sheet as a lazy sequence of selectors with their declarations. Read cuts the text
 * at braces and semicolons, ReadRules decides whether a piece is an import or a selector, and
 * ReadBlock collects the declarations up to the closing brace. An import is read by a nested
 * parser that knows the chain of sheets above it. Position and line advance with each Read, so an
 * instance can go through its text once.
 */
using System.Text.RegularExpressions;

namespace Engine.UI;

/// <summary>Reads the rules of a style sheet and of the sheets that it imports.</summary>
internal sealed partial class StyleSheetParser(string source, string file, string[] importers)
{
    private const string Import = "@import";

    // Comments become their line breaks, so that line numbers hold.
    private readonly string _text =
        Comment().Replace(source, comment => " " + new string('\n', comment.ValueSpan.Count('\n')));
    /// <summary>
    /// Index of the first unread character; _line is the line it stands on. Read moves both
    /// together.
    /// </summary>
    private int _position;
    private int _line = 1;

    public IEnumerable<(Selector Selector, Declaration[] Declarations)> ReadRules()
    {
        // An empty piece at the end of the text finishes the loop. Leftover text at the end still
        // enters it and is rejected below for lack of a brace.
        while (Read() is var (head, line, end) && (head.Length > 0 || end != '\0'))
        {
            if (end == ';' && head.StartsWith(Import, StringComparison.Ordinal))
            {
                // Imported rules are yielded in place of the import, which keeps the order of the
                // source.
                foreach (var rule in ReadImport(head[Import.Length..].Trim(), line))
                {
                    yield return rule;
                }

                continue;
            }

            if (end != '{' || head.Length == 0)
            {
                throw new SourceException(file, line, $"Expected a selector and '{{' but found '{head}'.");
            }

            // ToArray parses the selectors before the block is read. The selectors of one list
            // share the same declarations, and so their cached values.
            var selectors = ValueParser.Split(head, ',').Select(text => Selector.Parse(text, file, line)).ToArray();
            var declarations = ReadBlock(line);
            foreach (var selector in selectors)
            {
                yield return (selector, declarations);
            }
        }
    }

    [GeneratedRegex(@"/\*.*?\*/", RegexOptions.Singleline)]
    private static partial Regex Comment();

    private IEnumerable<(Selector, Declaration[])> ReadImport(string target, int line)
    {
        var name = ValueParser.Unquote(ValueParser.Arguments(target, "url") is [var url] ? url : target);
        // Relative to the importing sheet: "base.css" in "ui/main.css" gives "ui/base.css". The
        // path is normalized so that it compares equal to the entries of importers. Those are only
        // the sheets above this one, so two sheets may import the same third.
        var path = Path.GetRelativePath(".", Path.Combine(Path.GetDirectoryName(file) ?? "", name)).Replace('\\', '/');
        if (importers.Contains(path) || !ContentFiles.Exists(path))
        {
            throw new SourceException(file, line, $"'{path}' does not exist or imports itself.");
        }

        return new StyleSheetParser(ContentFiles.ReadText(path), path, [.. importers, file]).ReadRules();
    }

    private Declaration[] ReadBlock(int firstLine)
    {
        var declarations = new List<Declaration>();
        while (true)
        {
            var (text, line, end) = Read();
            // Reported at the selector's line, since the missing brace shows only further on.
            if (end is '{' or '\0')
            {
                throw new SourceException(file, firstLine, "This rule lacks its '}'.");
            }

            // Skips the empty piece between a last semicolon and the brace.
            if (text.Length > 0)
            {
                declarations.Add(new Declaration(text, file, line));
            }

            if (end == '}')
            {
                return [.. declarations];
            }
        }
    }

    /// <summary>The text up to the next brace or semicolon, the line on which it starts, and what ended it.</summary>
    private (string Text, int Line, char End) Read()
    {
        var rest = _text.AsSpan(_position);
        var length = rest.IndexOfAny("{};");
        var piece = length < 0 ? rest : rest[..length];
        var line = _line + piece[..^piece.TrimStart().Length].Count('\n');
        _line += piece.Count('\n');
        // Steps over the delimiter. At the end of the text there is none, and further calls return
        // an empty piece with '\0'.
        _position += length < 0 ? piece.Length : length + 1;
        return (piece.Trim().ToString(), line, length < 0 ? '\0' : rest[length]);
    }
}
