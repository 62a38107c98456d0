/*
 * Validates the arguments of device calls against descriptors, throwing when a rule is broken and
 * otherwise letting the call go on. The class keeps no state, so every value it judges comes in as
 * a parameter. BufferRange and Attachments also hand back what they worked out, a byte offset and
 * a framebuffer size. IndirectDraw builds on BufferKindIs, and the buffer checks take their
 * wording from Describe.
 */
namespace Engine.Device;

/// <summary>Argument checks shared by every device, so that each device rejects the same calls with the same words.</summary>
static class DeviceChecks
{
    public static void Texture(in TextureDescriptor descriptor, int maxSize)
    {
        // Both bounds are inclusive: with a maxSize of 16384, sides of 1 and 16384 pass while 0
        // and 16385 throw.
        if (descriptor.Width <= 0 || descriptor.Height <= 0 || descriptor.Width > maxSize || descriptor.Height > maxSize)
            throw new ArgumentException($"Texture size {descriptor.Width} x {descriptor.Height} is outside 1..{maxSize}", nameof(descriptor));
        if (descriptor.DepthCompare && !descriptor.Format.IsDepth())
            throw new ArgumentException($"Depth-compare sampling needs a depth format, not {descriptor.Format}", nameof(descriptor));
    }

    public static void TextureData(TextureHandle texture, in TextureDescriptor descriptor, int byteCount)
    {
        // The match is exact, so a span that is too long is refused as well as one that is too
        // short.
        if (byteCount != descriptor.SizeInBytes)
            throw new ArgumentException(
                $"{texture} ({descriptor.Width} x {descriptor.Height} {descriptor.Format}) needs {descriptor.SizeInBytes} bytes of pixels, was given {byteCount}");
    }

    public static void Buffer(in BufferDescriptor descriptor)
    {
        // Zero is refused along with negatives, so a descriptor that passes never describes an
        // empty buffer.
        if (descriptor.Count <= 0 || descriptor.Stride <= 0)
            throw new ArgumentException($"{descriptor.Kind} buffer needs a positive count and stride, was {descriptor.Count} x {descriptor.Stride}", nameof(descriptor));
        // Indirect arguments are 32-bit words, so a stride of 20 passes and one of 18 throws.
        if (descriptor.Kind == BufferKind.IndirectArguments && descriptor.Stride % sizeof(uint) != 0)
            throw new ArgumentException($"Indirect-argument buffer stride {descriptor.Stride} is not a multiple of 4", nameof(descriptor));
    }

    /// <summary>The byte offset of <paramref name="elementOffset"/>, once the elements are known to lie inside the buffer.</summary>
    public static int BufferRange(BufferHandle buffer, in BufferDescriptor descriptor, int elementOffset, int count, int elementSize, string verb)
    {
        // Widened before multiplying: element 600,000,000 of 4 bytes starts at byte 2,400,000,000,
        // which would wrap to a negative int and slip past the range test.
        var byteOffset = (long)elementOffset * elementSize;
        // The end may touch the buffer's size: 4 elements of 16 bytes at element 10 end at byte
        // 224, which fits a buffer of exactly 224 bytes.
        if (elementOffset < 0 || byteOffset + (long)count * elementSize > descriptor.SizeInBytes)
            throw new ArgumentOutOfRangeException(nameof(elementOffset),
                $"{verb} {count} elements of {elementSize} bytes at element {elementOffset} overruns {buffer} ({Describe(descriptor)})");
        // With a count of zero or more, the offset is no larger than SizeInBytes, itself an int,
        // so the cast loses nothing.
        return (int)byteOffset;
    }

    public static void BufferKindIs(BufferHandle buffer, in BufferDescriptor descriptor, BufferKind kind, string use)
    {
        if (descriptor.Kind != kind)
            throw new ArgumentException($"{buffer} ({Describe(descriptor)}) cannot serve {use}: it must be a {kind} buffer");
    }

    /// <summary>Checked on every draw, so the message is made only when it fails.</summary>
    public static void ElementHolds(BufferHandle buffer, in BufferDescriptor descriptor, int bytes, string input, string program)
    {
        // A wider element is fine, since the input reads only its first floats: 16 bytes fit
        // strides of 16 and 64, but not 12.
        if (descriptor.Stride < bytes)
            throw new ArgumentException(
                $"{buffer} ({Describe(descriptor)}) cannot feed per-instance input '{input}' of '{program}': its elements hold fewer than {bytes} bytes", nameof(buffer));
    }

    public static void IndirectDraw(in DrawIndexedIndirect draw, in BufferDescriptor arguments)
    {
        // The kind goes first, so a buffer of the wrong kind is reported as that and not as a
        // range error.
        BufferKindIs(draw.ArgumentBuffer, arguments, BufferKind.IndirectArguments, "as draw arguments");
        // The offset must be word-aligned but need not be a multiple of the 20-byte record. Three
        // draws at byte 40 end at byte 100, exactly filling a buffer of five records; zero draws
        // pass.
        if (draw.ArgumentOffsetBytes < 0 || draw.ArgumentOffsetBytes % sizeof(uint) != 0 || draw.DrawCount < 0
            || draw.ArgumentOffsetBytes + draw.DrawCount * IndirectDrawArguments.Size > arguments.SizeInBytes)
            throw new ArgumentException(
                $"{draw.DrawCount} indirect draws at byte {draw.ArgumentOffsetBytes} do not fit {draw.ArgumentBuffer} ({Describe(arguments)})", nameof(draw));
    }

    public static void Draw(in DrawIndexed draw)
    {
        // Zero counts pass. BaseVertex is left out because it is added to each index and may
        // rightly be negative.
        if (draw.IndexCount < 0 || draw.IndexStart < 0 || draw.InstanceCount < 0)
            throw new ArgumentException($"Draw has a negative index count, start or instance count: {draw}", nameof(draw));
    }

    /// <summary>Checks attachment formats and sizes; returns the framebuffer's size.</summary>
    public static (int Width, int Height) Attachments(TextureHandle color, TextureDescriptor? colorTexture, TextureHandle depth, TextureDescriptor? depthTexture)
    {
        // A null descriptor stands for an absent attachment; one of the two may be missing, not
        // both.
        if (colorTexture is null && depthTexture is null)
            throw new ArgumentException("A framebuffer needs a colour or a depth texture");
        if (colorTexture is { } c && c.Format.IsDepth())
            throw new ArgumentException($"{color} has the depth format {c.Format} and cannot be a colour attachment", nameof(color));
        if (depthTexture is { } d && !d.Format.IsDepth())
            throw new ArgumentException($"{depth} has the colour format {d.Format} and cannot be a depth attachment", nameof(depth));
        // Sizes are compared only when both attachments exist.
        if (colorTexture is { } cs && depthTexture is { } ds && (cs.Width != ds.Width || cs.Height != ds.Height))
            throw new ArgumentException($"Framebuffer attachments differ in size: {color} is {cs.Width} x {cs.Height}, {depth} is {ds.Width} x {ds.Height}");
        // At least one descriptor is present here and two would agree in size, so either gives the
        // answer.
        var size = colorTexture ?? depthTexture!.Value;
        return (size.Width, size.Height);
    }

    public static void Viewport(Viewport viewport)
    {
        // Only the size is judged: zero passes, and X and Y may be negative.
        if (viewport.Width < 0 || viewport.Height < 0)
            throw new ArgumentException($"Viewport {viewport} has a negative size", nameof(viewport));
    }

    public static void HasColor(FramebufferHandle framebuffer, bool hasColor, string operation)
    {
        // The state of the framebuffer is at fault rather than an argument's value, hence the
        // different exception type.
        if (!hasColor) throw new InvalidOperationException($"{operation}: {framebuffer} has no colour texture");
    }

    public static void ReadArea(FramebufferHandle framebuffer, Viewport area, int width, int height, int byteCount)
    {
        if (area.X < 0 || area.Y < 0 || area.Width < 0 || area.Height < 0 || area.X + area.Width > width || area.Y + area.Height > height)
            throw new ArgumentException($"Read area {area} lies outside {framebuffer} of {width} x {height}", nameof(area));
        // Four bytes for each RGBA8 pixel, so 16 x 8 needs 512. A larger span is accepted, unlike
        // in TextureData.
        if (byteCount < area.Width * area.Height * 4)
            throw new ArgumentException($"Read of {area} needs {area.Width * area.Height * 4} bytes, was given {byteCount}");
    }

    /// <summary>
    /// Gives error text such as "Index, 36 x 4 bytes".
    /// </summary>
    public static string Describe(in BufferDescriptor descriptor) => $"{descriptor.Kind}, {descriptor.Count} x {descriptor.Stride} bytes";

    public static string Describe(in TextureDescriptor descriptor) => $"{descriptor.Width} x {descriptor.Height} {descriptor.Format}";
}
