/*
 * Keeps the buffers' names beside the vertex array's, since contexts share buffers but not vertex
 * arrays.
 */
namespace Engine.Device;

sealed class GlVertexArray(uint name, uint vertexBuffer, uint indexBuffer)
{
    public uint Name { get; } = name;
    public uint VertexBuffer { get; } = vertexBuffer;
    public uint IndexBuffer { get; } = indexBuffer;
}
