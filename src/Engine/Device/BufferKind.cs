namespace Engine.Device;

public enum BufferKind
{
    Vertex,
    /// <summary>32-bit unsigned indices.</summary>
    Index,
    /// <summary>A storage buffer read by shaders as a <c>buffer</c> block or as a per-instance vertex input.</summary>
    Structured,
    /// <summary>Records of <see cref="IndirectDrawArguments"/> read by indirect draws.</summary>
    IndirectArguments,
}
