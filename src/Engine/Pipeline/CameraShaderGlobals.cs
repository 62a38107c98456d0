/*
 * Publishes one camera's view, lighting and fog to the global shader state in a single call to
 * Set. The main light is picked by index from the visible light list, and the loop over that same
 * list skips this index, so index and list must belong together. Point and spot lights are packed
 * into four parallel arrays, where one slot describes one light. The arrays are scratch storage
 * reused between calls, and the count sent alongside them tells how many slots are current.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Pipeline;

/// <summary>
/// The global shader values of a camera: matrices, camera position, screen size, time, the main light, up to
/// <see cref="MaxAdditionalLights"/> point and spot lights, ambient light and fog ("FOG_LINEAR" keyword).
/// </summary>
sealed class CameraShaderGlobals
{
    public const int MaxAdditionalLights = 8;
    public const string FogLinearKeyword = "FOG_LINEAR";

    static readonly int s_cameraPosition = Shader.PropertyToID("_WorldSpaceCameraPos");
    static readonly int s_screenParams = Shader.PropertyToID("_ScreenParams");
    static readonly int s_time = Shader.PropertyToID("_Time");
    static readonly int s_mainLightPosition = Shader.PropertyToID("_MainLightPosition");
    static readonly int s_mainLightColor = Shader.PropertyToID("_MainLightColor");
    static readonly int s_additionalCount = Shader.PropertyToID("_AdditionalLightsCount");
    static readonly int s_additionalPosition = Shader.PropertyToID("_AdditionalLightsPosition");
    static readonly int s_additionalColor = Shader.PropertyToID("_AdditionalLightsColor");
    static readonly int s_additionalAttenuation = Shader.PropertyToID("_AdditionalLightsAttenuation");
    static readonly int s_additionalSpotDirection = Shader.PropertyToID("_AdditionalLightsSpotDir");
    static readonly int s_ambient = Shader.PropertyToID("_AmbientColor");
    static readonly int s_fogColor = Shader.PropertyToID("_FogColor");
    static readonly int s_fogParams = Shader.PropertyToID("_FogParams");

    readonly Vector4[] _positions = new Vector4[MaxAdditionalLights];
    readonly Vector4[] _colors = new Vector4[MaxAdditionalLights];
    readonly Vector4[] _attenuations = new Vector4[MaxAdditionalLights];
    readonly Vector4[] _spotDirections = new Vector4[MaxAdditionalLights];

    /// <summary>Sets the values and returns the number of additional lights handed to shaders.</summary>
    public int Set(Camera camera, in LightData lights)
    {
        RenderContext.SetViewProjection(camera.WorldToCameraMatrix, camera.ProjectionMatrix);
        var g = Shader.Globals;
        g.SetVector(s_cameraPosition, new Vector4(camera.Transform.Position, 1f));
        float w = camera.PixelWidth, h = camera.PixelHeight;
        // Z and W hold one plus the size of a pixel as a fraction of the target: a width of 200
        // gives 1.005.
        g.SetVector(s_screenParams, new Vector4(w, h, 1f + 1f / w, 1f + 1f / h));
        float t = GameTime.Time;
        g.SetVector(s_time, new Vector4(t / 20f, t, t * 2f, t * 3f));

        if (lights.MainLightIndex >= 0)
        {
            var main = lights.VisibleLights[lights.MainLightIndex];
            // Negated because shaders get the direction towards the light, not the way it shines;
            // W is 0 for a direction, while the additional lights' positions carry 1.
            var toLight = -Vector3.Normalize(Forward(main.LocalToWorldMatrix));
            g.SetVector(s_mainLightPosition, new Vector4(toLight, 0f));
            g.SetVector(s_mainLightColor, main.FinalColor.ToVector4());
        }
        else
        {
            // Globals persist between cameras, so a camera without a main light must overwrite the
            // previous one's values; the black colour cancels its light.
            g.SetVector(s_mainLightPosition, new Vector4(0f, 1f, 0f, 0f));
            g.SetVector(s_mainLightColor, Vector4.Zero);
        }

        int count = 0;
        // Lights are taken in list order, not by distance or brightness, so once the slots are
        // full the later ones are dropped.
        for (int i = 0; i < lights.VisibleLights.Count && count < MaxAdditionalLights; i++)
        {
            if (i == lights.MainLightIndex) continue;
            var light = lights.VisibleLights[i];
            // Directional lights other than the main one are left out here, and take no slot.
            if (light.LightType is not (LightType.Point or LightType.Spot)) continue;
            _positions[count] = new Vector4(light.LocalToWorldMatrix.Translation, 1f);
            _colors[count] = light.FinalColor.ToVector4();
            float range = MathF.Max(light.Range, 1e-4f);
            // Spot cone: full at 80 % of the half angle, none beyond it; a point light gets (0, 1) so the cone factor is 1.
            float spotScale = 0f, spotOffset = 1f;
            if (light.LightType == LightType.Spot)
            {
                float cosOuter = MathF.Cos(light.SpotAngle * 0.5f * MathF.PI / 180f);
                float cosInner = MathF.Cos(light.SpotAngle * 0.4f * MathF.PI / 180f);
                // Scale and offset map the cosine of the angle off the axis linearly, to 0 at the
                // outer edge and 1 at the inner. A 60 degree spot has cosines of about 0.866 and
                // 0.914, giving a scale near 21 and an offset near -18.2. The floor avoids
                // dividing by zero for very narrow cones.
                spotScale = 1f / MathF.Max(cosInner - cosOuter, 1e-4f);
                spotOffset = -cosOuter * spotScale;
            }
            _attenuations[count] = new Vector4(1f / (range * range), spotScale, spotOffset, 0f);
            _spotDirections[count] = new Vector4(-Vector3.Normalize(Forward(light.LocalToWorldMatrix)), 0f);
            count++;
        }
        // The arrays go up whole, and slots from count onwards may still hold lights of an earlier
        // call, so this count has to accompany them.
        g.SetVector(s_additionalCount, new Vector4(count, 0f, 0f, 0f));
        g.SetVectorArray(s_additionalPosition, _positions);
        g.SetVectorArray(s_additionalColor, _colors);
        g.SetVectorArray(s_additionalAttenuation, _attenuations);
        g.SetVectorArray(s_additionalSpotDirection, _spotDirections);

        g.SetVector(s_ambient, RenderSettings.AmbientLight.ToVector4());
        g.SetVector(s_fogColor, RenderSettings.FogColor.ToVector4());
        float start = RenderSettings.FogStartDistance, end = RenderSettings.FogEndDistance;
        // Z is the reciprocal of the fog's depth, so a start of 10 and an end of 60 give 0.02; the
        // floor covers an end at or before the start.
        g.SetVector(s_fogParams, new Vector4(start, end, 1f / MathF.Max(end - start, 1e-4f), RenderSettings.FogDensity));
        Shader.GlobalKeywords.Set(FogLinearKeyword, RenderSettings.Fog && RenderSettings.FogMode == FogMode.Linear);
        return count;
    }

    /// <summary>
    /// The third row is where a row-vector matrix sends the local Z axis; it carries any scale,
    /// hence the callers normalise it.
    /// </summary>
    static Vector3 Forward(in Matrix4x4 localToWorld) => new(localToWorld.M31, localToWorld.M32, localToWorld.M33);
}
