using Silk.NET.OpenGL;

namespace Engine.Device;

/// <summary>
/// A linked program and what it reads by name: uniform locations, a texture unit for each sampler, a binding point for
/// each storage block, given out in declaration order when the program is linked, and its per-instance inputs.
/// </summary>
sealed class GlProgram
{
    readonly Dictionary<string, int> _locations = [];
    readonly Dictionary<string, int> _samplerUnits = [];
    readonly HashSet<int> _comparingUnits = [];
    readonly Dictionary<string, uint> _storageBindings = [];

    GlProgram(string name, uint glName)
    {
        Name = name;
        GlName = glName;
    }

    public string Name { get; }
    public uint GlName { get; }

    public int Location(string uniform) => _locations.GetValueOrDefault(uniform, -1);

    public int SamplerUnit(string sampler) => _samplerUnits.GetValueOrDefault(sampler, -1);

    /// <summary>Whether the sampler on <paramref name="unit"/> is a shadow sampler, which compares depth.</summary>
    public bool ComparesDepth(int unit) => _comparingUnits.Contains(unit);

    /// <summary>The texture id set on each sampler unit for the next draw; 0 where none was.</summary>
    public int[] UnitTextures { get; private set; } = [];

    public bool TryGetStorageBinding(string block, out uint binding) => _storageBindings.TryGetValue(block, out binding);

    /// <summary>
    /// Whether a draw of this program can be split into draws of consecutive instance ranges with the same result: it
    /// reads no storage block and no built-in input that tells instances or draws apart other than through its inputs.
    /// </summary>
    public bool SplitsByInstance { get; private set; }

    /// <summary>The vertex inputs after the mesh's, each fed per instance from the buffer of its name.</summary>
    public GlInstanceInput[] InstanceInputs { get; private set; } = [];

    public GlInstanceInput? InstanceInput(string name)
    {
        foreach (var input in InstanceInputs)
            if (input.Name == name) return input;
        return null;
    }

    public static GlProgram Link(GL gl, string name, string vertexSource, string fragmentSource)
    {
        var vertex = Compile(gl, name, ShaderType.VertexShader, "vertex", vertexSource);
        uint fragment;
        try
        {
            fragment = Compile(gl, name, ShaderType.FragmentShader, "fragment", fragmentSource);
        }
        catch
        {
            gl.DeleteShader(vertex);
            throw;
        }
        var program = gl.CreateProgram();
        gl.AttachShader(program, vertex);
        gl.AttachShader(program, fragment);
        gl.LinkProgram(program);
        gl.DetachShader(program, vertex);
        gl.DetachShader(program, fragment);
        gl.DeleteShader(vertex);
        gl.DeleteShader(fragment);
        gl.GetProgram(program, ProgramPropertyARB.LinkStatus, out var linked);
        if (linked == 0)
        {
            var log = gl.GetProgramInfoLog(program);
            gl.DeleteProgram(program);
            throw new ShaderCompilationException($"Shader program '{name}' failed to link:\n{log}");
        }
        var result = new GlProgram(name, program);
        result.Reflect(gl);
        return result;
    }

    static uint Compile(GL gl, string programName, ShaderType type, string stage, string source)
    {
        var shader = gl.CreateShader(type);
        gl.ShaderSource(shader, source);
        gl.CompileShader(shader);
        gl.GetShader(shader, ShaderParameterName.CompileStatus, out var compiled);
        if (compiled != 0) return shader;
        var log = gl.GetShaderInfoLog(shader);
        gl.DeleteShader(shader);
        throw new ShaderCompilationException($"Shader program '{programName}': the {stage} shader failed to compile:\n{log}");
    }

    void Reflect(GL gl)
    {
        var uniformCount = (uint)gl.GetProgramInterface(GlName, ProgramInterface.Uniform, ProgramInterfacePName.ActiveResources);
        ReadOnlySpan<GLEnum> properties = [GLEnum.Type, GLEnum.Location, GLEnum.BlockIndex];
        Span<int> values = stackalloc int[3];
        var nextUnit = 0;
        for (var i = 0u; i < uniformCount; i++)
        {
            gl.GetProgramResource(GlName, ProgramInterface.Uniform, i, properties, out uint _, values);
            if (values[2] != -1) continue; // member of a uniform block
            var uniform = ResourceName(gl, ProgramInterface.Uniform, i);
            if (uniform.EndsWith("[0]", StringComparison.Ordinal)) uniform = uniform[..^3];
            _locations[uniform] = values[1];
            if (!IsSampler((GLEnum)values[0])) continue;
            gl.ProgramUniform1(GlName, values[1], nextUnit);
            if ((GLEnum)values[0] is GLEnum.Sampler2DShadow or GLEnum.Sampler2DArrayShadow) _comparingUnits.Add(nextUnit);
            _samplerUnits[uniform] = nextUnit++;
        }
        UnitTextures = new int[nextUnit];

        var blockCount = (uint)gl.GetProgramInterface(GlName, ProgramInterface.ShaderStorageBlock, ProgramInterfacePName.ActiveResources);
        for (var i = 0u; i < blockCount; i++)
        {
            var block = ResourceName(gl, ProgramInterface.ShaderStorageBlock, i);
            gl.ShaderStorageBlockBinding(GlName, i, i);
            _storageBindings[block] = i;
        }

        ReflectInstanceInputs(gl);
    }

    void ReflectInstanceInputs(GL gl)
    {
        var inputCount = (uint)gl.GetProgramInterface(GlName, ProgramInterface.ProgramInput, ProgramInterfacePName.ActiveResources);
        ReadOnlySpan<GLEnum> properties = [GLEnum.Type, GLEnum.Location];
        Span<int> values = stackalloc int[2];
        var inputs = new List<GlInstanceInput>();
        bool readsDrawBuiltIns = false;
        for (var i = 0u; i < inputCount; i++)
        {
            gl.GetProgramResource(GlName, ProgramInterface.ProgramInput, i, properties, out uint _, values);
            var input = ResourceName(gl, ProgramInterface.ProgramInput, i);
            if (values[1] < 0) readsDrawBuiltIns |= input.StartsWith("gl_", StringComparison.Ordinal) && input != "gl_VertexID";
            if (values[1] < MeshVertex.AttributeCount) continue; // a mesh attribute, or a built-in (location -1)
            int components = (GLEnum)values[0] switch
            {
                GLEnum.Float => 1,
                GLEnum.FloatVec2 => 2,
                GLEnum.FloatVec3 => 3,
                GLEnum.FloatVec4 => 4,
                _ => 0,
            };
            if (components == 0)
            {
                gl.DeleteProgram(GlName);
                throw new ShaderCompilationException($"Shader program '{Name}': per-instance input '{input}' must be a float or a vec2, vec3 or vec4");
            }
            inputs.Add(new GlInstanceInput(input, (uint)values[1], components));
        }
        InstanceInputs = [.. inputs];
        SplitsByInstance = _storageBindings.Count == 0 && !readsDrawBuiltIns;
    }

    string ResourceName(GL gl, ProgramInterface kind, uint index)
    {
        gl.GetProgramResourceName(GlName, kind, index, 256, out uint _, out string name);
        return name;
    }

    static bool IsSampler(GLEnum type) => type is GLEnum.Sampler2D or GLEnum.Sampler2DShadow or GLEnum.SamplerCube
        or GLEnum.Sampler3D or GLEnum.Sampler2DArray or GLEnum.Sampler2DArrayShadow;
}
