using System.Text;
using Engine.Device;

namespace Engine.Rendering;

/// <summary>
/// Reads the engine's shader files. Directives, one a line ("//" starts a comment line):
/// <code>
/// shader Standard/Lit          the name Shader.Find looks up
/// queue Geometry               render queue: a name or a number
/// [common] ... [end]           GLSL put before both stages of every pass
/// pass Forward                 starts a pass; until the next pass:
///   tags LightMode=LitForward  key=value pairs
///   blend off|alpha|premultiplied|additive
///   ztest on|off, zwrite on|off, cull back|front|off
///   keywords _A _B             each compiled on or off as a variant ("#define _A 1")
///   [common] ... [end]         GLSL put before both stages of this pass
///   [vertex] ... [end]
///   [fragment] ... [end]
/// </code>
/// The code blocks hold GLSL 4.50 without the #version line. A block line <c>#include "File.glsl"</c> is replaced by that
/// file, found beside the shader file. Vertex inputs at locations 0 to 2 read the mesh (position, normal, uv); one at a
/// later location, named after a buffer property (<c>layout(location = 3) in vec3 _PositionBuffer;</c>), reads that
/// buffer one element per instance.
/// </summary>
static class ShaderFileParser
{
    sealed class PassDraft(string name, int line)
    {
        public string Name = name;
        public int Line = line;
        public Dictionary<string, string> Tags = [];
        public List<string> Keywords = [];
        public BlendMode Blend = BlendMode.Off;
        public bool DepthTest = true, DepthWrite = true;
        public CullMode Cull = CullMode.Back;
        public string Common = "", Vertex = "", Fragment = "";
    }

    public static ParsedShader Parse(string source, string origin)
    {
        var lines = source.Replace("\r\n", "\n").Split('\n');
        string? name = null;
        int queue = RenderQueue.Geometry;
        string sharedCommon = "";
        var passes = new List<PassDraft>();
        PassDraft? pass = null;

        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith("//", StringComparison.Ordinal)) continue;
            int lineNumber = i + 1;
            if (IsBlockMarker(line))
            {
                var code = ReadBlock(lines, ref i, origin, line);
                if (pass is null)
                {
                    if (line != "[common]") throw Error(origin, lineNumber, $"{line} must be inside a pass");
                    sharedCommon += code;
                }
                else if (line == "[common]") pass.Common += code;
                // A second stage block means a lost 'pass' line: the pass would silently take the next pass's code.
                else if ((line == "[vertex]" ? pass.Vertex : pass.Fragment).Length > 0)
                    throw Error(origin, lineNumber, $"pass '{pass.Name}' has a second {line} block; each pass starts with a 'pass NAME' line");
                else if (line == "[vertex]") pass.Vertex = code;
                else pass.Fragment = code;
                continue;
            }
            var (word, rest) = Split(line);
            switch (word)
            {
                case "shader": name = Unquote(rest); break;
                case "queue":
                    if (!RenderQueue.TryParse(rest, out queue)) throw Error(origin, lineNumber, $"unknown render queue '{rest}'");
                    break;
                case "pass":
                    pass = new PassDraft(Unquote(rest), lineNumber);
                    passes.Add(pass);
                    break;
                default:
                    if (pass is null) throw Error(origin, lineNumber, $"unknown directive '{word}' outside a pass");
                    ReadPassDirective(pass, word, rest, origin, lineNumber);
                    break;
            }
        }

        if (string.IsNullOrEmpty(name)) throw Error(origin, 1, "missing 'shader NAME' line");
        if (passes.Count == 0) throw Error(origin, 1, $"shader '{name}' has no pass");
        var built = new List<ShaderPass>();
        foreach (var p in passes)
        {
            if (p.Vertex.Length == 0 || p.Fragment.Length == 0)
                throw Error(origin, p.Line, $"pass '{p.Name}' of shader '{name}' needs a [vertex] and a [fragment] block");
            built.Add(new ShaderPass(p.Name, sharedCommon + p.Common + p.Vertex, sharedCommon + p.Common + p.Fragment,
                new RenderState(p.Blend, p.DepthTest, p.DepthWrite, p.Cull), p.Tags, p.Keywords));
        }
        return new ParsedShader(name, built, queue);
    }

    static void ReadPassDirective(PassDraft pass, string word, string rest, string origin, int line)
    {
        switch (word)
        {
            case "tags":
                foreach (var pair in rest.Split(' ', StringSplitOptions.RemoveEmptyEntries))
                {
                    int eq = pair.IndexOf('=');
                    if (eq <= 0) throw Error(origin, line, $"tag '{pair}' must be key=value");
                    pass.Tags[pair[..eq]] = Unquote(pair[(eq + 1)..]);
                }
                break;
            case "keywords":
                pass.Keywords.AddRange(rest.Split(' ', StringSplitOptions.RemoveEmptyEntries));
                break;
            case "blend":
                pass.Blend = rest switch
                {
                    "off" => BlendMode.Off,
                    "alpha" => BlendMode.Alpha,
                    "premultiplied" => BlendMode.PremultipliedAlpha,
                    "additive" => BlendMode.Additive,
                    _ => throw Error(origin, line, $"unknown blend mode '{rest}'"),
                };
                break;
            case "ztest": pass.DepthTest = OnOff(rest, origin, line); break;
            case "zwrite": pass.DepthWrite = OnOff(rest, origin, line); break;
            case "cull":
                pass.Cull = rest switch
                {
                    "back" => CullMode.Back,
                    "front" => CullMode.Front,
                    "off" => CullMode.Off,
                    _ => throw Error(origin, line, $"unknown cull mode '{rest}'"),
                };
                break;
            default: throw Error(origin, line, $"unknown directive '{word}' in pass '{pass.Name}'");
        }
    }

    /// <summary>Lines after the marker up to "[end]", with a #line so compiler messages point into the file.</summary>
    static string ReadBlock(string[] lines, ref int i, string origin, string marker)
    {
        int start = i + 1;
        var code = new StringBuilder().Append("#line ").Append(start + 1).Append('\n');
        for (i = start; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line == "[end]") return code.ToString();
            // A marker cannot be GLSL: the block lost its end and would swallow what follows.
            if (IsBlockMarker(line)) throw Error(origin, start, $"{marker} block has no [end] before the {line} at line {i + 1}");
            if (line.StartsWith(IncludeDirective, StringComparison.Ordinal))
            {
                code.Append("#line 1\n").Append(ReadInclude(Unquote(line[IncludeDirective.Length..].Trim()), origin, i + 1)).Append('\n');
                code.Append("#line ").Append(i + 2).Append('\n');
                continue;
            }
            code.Append(lines[i]).Append('\n');
        }
        throw Error(origin, start, $"{marker} block has no [end]");
    }

    const string IncludeDirective = "#include ";

    static bool IsBlockMarker(string line) => line is "[common]" or "[vertex]" or "[fragment]";

    static string ReadInclude(string file, string origin, int line)
    {
        var path = Path.Combine(Path.GetDirectoryName(origin) ?? "", file);
        if (!File.Exists(path)) throw Error(origin, line, $"included file '{file}' not found at '{path}'");
        return File.ReadAllText(path).Replace("\r\n", "\n");
    }

    static (string Word, string Argument) Split(string line)
    {
        int space = line.IndexOf(' ');
        return space < 0 ? (line, "") : (line[..space], line[(space + 1)..].Trim());
    }

    static string Unquote(string text) => text.Length >= 2 && text[0] == '"' && text[^1] == '"' ? text[1..^1] : text;

    static bool OnOff(string text, string origin, int line) => text switch
    {
        "on" => true,
        "off" => false,
        _ => throw Error(origin, line, $"expected on or off, found '{text}'"),
    };

    static FormatException Error(string origin, int line, string message) => new($"{origin}({line}): {message}");
}
