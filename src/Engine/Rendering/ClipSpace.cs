using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Projection matrices in the OpenGL convention: view space looks down -Z, clip depth runs from -w (near) to +w (far).
/// System.Numerics row-vector layout.
/// </summary>
public static class ClipSpace
{
    public static Matrix4x4 Perspective(float verticalFovDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(verticalFovDegrees * MathF.PI / 360f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2f * far * near / (near - far), 0);
    }

    /// <summary>The box left..right, bottom..top and near..far in front of the viewer.</summary>
    public static Matrix4x4 Orthographic(float left, float right, float bottom, float top, float near, float far) =>
        new(
            2f / (right - left), 0, 0, 0,
            0, 2f / (top - bottom), 0, 0,
            0, 0, -2f / (far - near), 0,
            -(right + left) / (right - left), -(top + bottom) / (top - bottom), -(far + near) / (far - near), 1);

    /// <summary>
    /// The projection as the device takes it: clip depth from 0 (near) to +w (far) in place of -w to +w.
    /// </summary>
    public static Matrix4x4 ToDeviceDepth(in Matrix4x4 projection)
    {
        var m = projection;
        m.M13 = 0.5f * (m.M13 + m.M14);
        m.M23 = 0.5f * (m.M23 + m.M24);
        m.M33 = 0.5f * (m.M33 + m.M34);
        m.M43 = 0.5f * (m.M43 + m.M44);
        return m;
    }
}
