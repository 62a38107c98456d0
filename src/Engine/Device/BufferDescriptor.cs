namespace Engine.Device;

/// <summary>A buffer of <paramref name="Count"/> elements of <paramref name="Stride"/> bytes each.</summary>
public readonly record struct BufferDescriptor(BufferKind Kind, int Count, int Stride)
{
    public int SizeInBytes => Count * Stride;
}
