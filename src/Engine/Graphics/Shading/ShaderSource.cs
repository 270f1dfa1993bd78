using System.Text;

namespace Engine.Graphics;

/// <summary>The text of a shader file, with its includes put in and its pragmas taken out.</summary>
internal sealed class ShaderSource
{
    private const string Folder = "Shaders/";

    private readonly List<string[]> _pragmas = [];
    private readonly StringBuilder _body = new();

    private ShaderSource(string name, string path)
    {
        Name = name;
        Append(path);
    }

    public string Name { get; }

    public IReadOnlyList<string[]> Pragmas => _pragmas;

    public static ShaderSource? Find(string name, string ending)
    {
        // Names arrive in stored documents, so one is looked for in the listing and never used as a path.
        var path = ContentFiles.List(Folder, "*" + ending).FirstOrDefault(file => file == Folder + name + ending);
        return path is null ? null : new ShaderSource(name, path);
    }

    public bool Mentions(string word) => _body.ToString().Contains(word);

    public string With(IEnumerable<string> defines) =>
        $"#version 430 core\n{string.Concat(defines.Select(define => $"#define {define}\n"))}{_body}";

    private void Append(string path)
    {
        foreach (var line in ContentFiles.ReadText(path).Split('\n'))
        {
            switch (line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries))
            {
                case ["#include", var file]:
                    Append(Folder + file.Trim('"'));
                    break;
                case ["#pragma", .. var words]:
                    _pragmas.Add(words);
                    break;
                default:
                    _body.Append(line).Append('\n');
                    break;
            }
        }
    }
}
