/*
 * Draws the shared cube field with raylib alone, as the yardstick for the game's renderer. The
 * constructor opens the window, compiles a small shader, and turns the scattered positions,
 * rotations and scales into one matrix per cube. RunFrame submits the full matrix array each time
 * without culling, then waits for the GPU. Resources need the window's GL context, so they are
 * created after it opens and released before it closes.
 */
using System.Numerics;
using Raylib_cs;

namespace Bench.Frame;

/// <summary>
/// The cube field through raylib's <c>DrawMeshInstanced</c>: every instance drawn, each with its transform as an
/// instanced vertex attribute, lit by the same sun with a Lambert term and ambient.
/// </summary>
sealed unsafe class RaylibCubeFieldFrame : IDisposable
{
    /// <summary>
    /// The normal goes through the instance matrix directly, without an inverse transpose. That
    /// holds because the field scales each cube equally on all axes; the fragment shader normalizes
    /// away the length.
    /// </summary>
    const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 normal;
        void main() {
            normal = mat3(instanceTransform) * vertexNormal;
            gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// A face turned fully to the light gets 0.2 + 0.8 = 1.0 of its colour, and one turned away
    /// keeps 0.2. The direction is negated because it points from the sun towards the scene.
    /// </summary>
    const string FragmentShader = """
        #version 330
        in vec3 normal;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        out vec4 finalColor;
        void main() {
            float diffuse = max(dot(normalize(normal), -lightDirection), 0.0);
            finalColor = vec4(colDiffuse.rgb * (0.2 + 0.8 * diffuse), 1.0);
        }
        """;

    readonly Mesh _mesh;
    readonly Material _material;
    readonly Matrix4x4[] _transforms;
    readonly Camera3D _camera;

    public RaylibCubeFieldFrame()
    {
        // Set before the window opens, so that the informational log of its creation is held back
        // too.
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(CubeField.Width, CubeField.Height, "Bench: raylib cube field");
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("raylib could not open its window: no display or OpenGL context");
        // BeginMode3D builds its projection from these planes, so they must be set before the
        // first frame.
        Rlgl.SetClipPlanes(CubeField.NearClipPlane, CubeField.FarClipPlane);

        var shader = Raylib.LoadShaderFromMemory(VertexShader, FragmentShader);
        shader.Locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib.GetShaderLocation(shader, "mvp");
        // DrawMeshInstanced feeds the per-instance matrices to the attribute stored in the model
        // matrix slot, so this slot holds an attribute location and not a uniform's.
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        var light = CubeField.LightDirection;
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "lightDirection"), light, ShaderUniformDataType.Vec3);
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = shader;
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = new Color(153, 153, 140, 255);
        _mesh = Raylib.GenMeshCube(1f, 1f, 1f);

        var field = CubeField.Scatter();
        _transforms = new Matrix4x4[CubeField.Count];
        // raylib's matrices take column vectors: the transpose of the System.Numerics form.
        for (int i = 0; i < _transforms.Length; i++)
            _transforms[i] = Matrix4x4.Transpose(Matrix4x4.CreateScale(field.Scales[i])
                * Matrix4x4.CreateFromQuaternion(field.Rotations[i]) * Matrix4x4.CreateTranslation(field.Positions[i]));
        // Looks from above the centre down to the origin. Z is up because Y would be parallel to
        // the view direction.
        _camera = new Camera3D(new Vector3(0f, CubeField.CameraHeight, 0f), Vector3.Zero, Vector3.UnitZ, CubeField.FieldOfView, CameraProjection.Perspective);
    }

    public void RunFrame()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(48, 77, 120, 255));
        Raylib.BeginMode3D(_camera);
        Raylib.DrawMeshInstanced(_mesh, _material, _transforms, _transforms.Length);
        Raylib.EndMode3D();
        Raylib.EndDrawing();
        // EndDrawing has already submitted the batch and swapped the buffers; this adds the GPU's
        // remaining work to the measured time.
        GlFinish.Wait();
    }

    /// <summary>Writes the window's image, to check that both renderers show the same field.</summary>
    public void SaveScreenshot(string pngPath)
    {
        var image = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(image, pngPath);
        Raylib.UnloadImage(image);
    }

    public void Dispose()
    {
        // Mesh and material are released while the GL context is alive, since CloseWindow destroys
        // it. UnloadMaterial also unloads the custom shader assigned to the material.
        Raylib.UnloadMesh(_mesh);
        Raylib.UnloadMaterial(_material);
        Raylib.CloseWindow();
    }
}
