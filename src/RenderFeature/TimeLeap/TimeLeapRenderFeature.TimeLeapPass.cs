/*
 * Turns one time value into a day fraction and pushes it through a chain of small action methods,
 * one per kind of target. Execute fetches the volume components from the camera's stack, settles
 * the time, then calls the actions in turn; the light actions run only while a light manager is
 * alive. SkyBoxAction and BloomAction also read the day and bloomVolume fields, so Execute must
 * fill those first. Settings are mostly written only where their override flag is set, which
 * leaves the target's earlier value in place otherwise.
 */
using System.Numerics;
using Engine;
using Engine.Pipeline;
using Engine.Pipeline.PostProcessing;
using Engine.Rendering;

namespace RenderFeature;

public sealed partial class TimeLeapRenderFeature
{
    /// <summary>
    /// Computes the time of day and applies the camera's blended <see cref="TimeLeapVolumeComponent"/> to the main
    /// light, the registered spot and point lights, the skybox material, the fog, the camera's blended bloom and the
    /// colour groups. During play the day runs from the frame clock; in debug mode or while editing it is the blended
    /// current time. Records no commands.
    /// </summary>
    public sealed class TimeLeapPass : RenderPass
    {
        /// <summary>
        /// Length of a day in units of currentTime. TimeLeapVolumeComponent has its own constant of
        /// the same value as the upper bound of currentTime; change both together, or dayPercent no
        /// longer spans 0 to 1.
        /// </summary>
        const float DayLong = 120f;
        const int monthLong = 7;
        const float RealTimeCycleDuration = 60f;
        const int StarTrailDay = 6;

        TimeLeapVolumeComponent? timeLeapVolume;
        /// <summary>
        /// Fetched again on each execution, because one pass instance serves several cameras and
        /// each has its own blended stack.
        /// </summary>
        Bloom? bloomVolume;
        float currentTime;
        float dayPercent;
        bool debugMode;
        int day;

        readonly int _TopDownOffsetID;
        readonly int _StarSizeID;
        readonly int _MoonPosXID;
        readonly int _MoonPhaseXID;
        readonly int _MoonPhaseYID;

        public TimeLeapPass(RenderPassEvent evt)
        {
            _TopDownOffsetID = Shader.PropertyToID("_TopDownOffset");
            _StarSizeID = Shader.PropertyToID("_StarSize");
            _MoonPosXID = Shader.PropertyToID("_MoonPosX");
            _MoonPhaseXID = Shader.PropertyToID("_MoonPhaseX");
            _MoonPhaseYID = Shader.PropertyToID("_MoonPhaseY");
            RenderPassEvent = evt;
        }

        /// <summary>The fractional part of <paramref name="value"/>, its floor taken as a 32-bit integer.</summary>
        public static float Frac(float value) => value - (int)MathF.Floor(value);

        // Per-frame path: writes values in place and allocates nothing.
        public override void Execute(RenderContext context, ref RenderingData renderingData)
        {
            // Lights, fog and materials are shared by the cameras, so a camera that returns early
            // here leaves them as they were last written.
            if (!renderingData.CameraData.PostProcessEnabled) return;
            var stack = renderingData.CameraData.VolumeStack;
            if (stack is null) return;
            timeLeapVolume = stack.GetComponent<TimeLeapVolumeComponent>();
            bloomVolume = stack.GetComponent<Bloom>();
            if (!timeLeapVolume.IsAlive()) return;
            var profile = timeLeapVolume!;

            debugMode = profile.DebugMode.Value;
            day = profile.day.Value;
            if (!debugMode && Application.IsPlaying)
            {
                // A full day takes 60 seconds of game time. At 90 seconds x is 90 / 60 * 120 =
                // 180; taking off one whole day of 120 leaves 60, which is a dayPercent of 0.5.
                float x = GameTime.Time / RealTimeCycleDuration * DayLong;
                // The clamp keeps float rounding in the subtraction from giving a time just
                // outside the day.
                currentTime = Math.Clamp(x - MathF.Floor(x / DayLong) * DayLong, 0f, DayLong);
                // Only the camera's blended copy: the next blend starts from the volumes again.
                profile.currentTime.Value = currentTime;
                profile.currentTime.OverrideState = true;
                profile.day.OverrideState = true;
            }
            else
            {
                // Here the time is authored rather than running: a blended value of 30 gives a
                // dayPercent of 0.25 for as long as it stays 30.
                currentTime = profile.currentTime.Value;
            }
            dayPercent = currentTime / DayLong;

            // Without a light manager only the two light steps are skipped; skybox, fog, bloom and
            // colour groups still follow the day.
            var lightManager = LightManagerFeature.Instance;
            if (lightManager.IsAlive())
            {
                MainLightAction(profile, lightManager!, dayPercent);
                AdditionalLightAction(profile, lightManager!, dayPercent);
            }
            SkyBoxAction(profile, dayPercent);
            FogAction(profile, dayPercent);
            BloomAction(profile, dayPercent);
            ColorChangeCollectionAction(profile, dayPercent);
        }

        static void MainLightAction(TimeLeapVolumeComponent profile, LightManagerFeature lightManager, float dayPercent)
        {
            var light = lightManager.MainLight;
            if (!light.IsAlive()) return;
            // Set before the override checks, so the light is in colour temperature mode even when
            // the profile overrides no temperature.
            light!.UseColorTemperature = true;
            // The light turns once about Y per day: 0.25 gives 90 degrees. At exactly 1 the
            // fraction wraps to 0, and 0 degrees is the same heading as 360.
            float f = Frac(dayPercent);
            if (profile.mainLightRotateX.OverrideState)
                light.Transform.EulerAngles = new Vector3(profile.mainLightRotateX.Value, 360f * Math.Clamp(f, 0f, 1f), 0f);
            if (profile.mainLightColorOverTime.OverrideState)
                light.Color = profile.mainLightColorOverTime.Value.Evaluate(dayPercent);
            if (profile.mainLightColorTemperature.OverrideState)
                light.ColorTemperature = profile.mainLightColorTemperature.Value.Evaluate(dayPercent);
        }

        /// <summary>Scales each light's recorded intensity, so the factor never compounds; a light without its <see cref="GameLight"/> is left alone.</summary>
        static void AdditionalLightAction(TimeLeapVolumeComponent profile, LightManagerFeature lightManager, float dayPercent)
        {
            foreach (var (light, gameLight) in lightManager.AdditionalLightses)
            {
                if (!light.IsAlive()) continue;
                if (!profile.additionalLightIntensityScale.OverrideState) continue;
                if (!gameLight.IsAlive()) continue;
                // The clamp means the curve can only dim. With a recorded intensity of 4, a curve
                // value of 0.5 gives 2, and a value of 1.5 is cut to 1 and gives 4.
                float scale = Math.Clamp(profile.additionalLightIntensityScale.Value.Evaluate(dayPercent), 0f, 1f);
                light.Intensity = gameLight!.intensity * scale;
            }
        }

        void SkyBoxAction(TimeLeapVolumeComponent profile, float dayPercent)
        {
            var material = profile.skyBoxMat.Value;
            if (!material.IsAlive()) return;
            int starTrailMaskId = Shader.PropertyToID("_StarTrailMask");
            // Star trails belong to day 6 alone. The other days write 0 explicitly, since the
            // material would otherwise keep the mask from day 6; on day 6 without an override the
            // material keeps its current mask.
            if (day != StarTrailDay) material!.SetFloat(starTrailMaskId, 0f);
            else if (profile.starTrailMask.OverrideState) material!.SetFloat(starTrailMaskId, profile.starTrailMask.Value.Evaluate(dayPercent));

            if (profile.topDownOffset.OverrideState) material!.SetFloat(_TopDownOffsetID, profile.topDownOffset.Value.Evaluate(dayPercent));
            if (profile.starSize.OverrideState) material!.SetFloat(_StarSizeID, profile.starSize.Value.Evaluate(dayPercent));
            if (profile.moonPosX.OverrideState) material!.SetFloat(_MoonPosXID, profile.moonPosX.Value.Evaluate(dayPercent));
            material!.SetFloat(_MoonPhaseXID, profile.moonPhaseX.Value.Evaluate(0f));
            if (profile.moonPhaseY.OverrideState)
                material.SetFloat(_MoonPhaseYID, profile.moonPhaseY.Value.Evaluate((day + monthLong) / 28));
        }

        /// <summary>
        /// RenderSettings is global, so when several cameras run this pass the last one to execute
        /// decides the fog values that remain.
        /// </summary>
        static void FogAction(TimeLeapVolumeComponent profile, float dayPercent)
        {
            if (profile.fogColor.OverrideState) RenderSettings.FogColor = profile.fogColor.Value.Evaluate(dayPercent);
            if (profile.fogStart.OverrideState) RenderSettings.FogStartDistance = profile.fogStart.Value.Evaluate(dayPercent);
            if (profile.fogEnd.OverrideState) RenderSettings.FogEndDistance = profile.fogEnd.Value.Evaluate(dayPercent);
        }

        /// <summary>Writes the camera's blended bloom intensity, which the post-processing after this pass reads; its override flag stays.</summary>
        void BloomAction(TimeLeapVolumeComponent profile, float dayPercent)
        {
            if (bloomVolume.IsAlive() && profile.bloomIntensity.OverrideState)
                bloomVolume!.Intensity.Value = profile.bloomIntensity.Value.Evaluate(dayPercent);
        }

        static void ColorChangeCollectionAction(TimeLeapVolumeComponent profile, float dayPercent)
        {
            if (!profile.colorChangeGroup.OverrideState) return;
            var groups = profile.colorChangeGroup.Value?.collection;
            if (groups is null) return;
            // Groups are applied in list order, so a material listed in two of them ends with the
            // colour of the later one.
            foreach (var group in groups)
            {
                // The patterns reject null, so a null group, or one without a gradient or a target
                // list, is passed over and the rest still apply.
                if (group?.color?.Value is not { } gradient || group.targetList is not { } targets) continue;
                foreach (var material in targets)
                    if (material.IsAlive()) material!.Color = gradient.Evaluate(dayPercent);
            }
        }
    }
}
