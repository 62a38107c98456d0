using Engine;
using Engine.Pipeline;
using Engine.Rendering;

namespace RenderFeature;

/// <summary>
/// Publishes the global "_AccumulatedTime": the scaled frame times summed since the last restart, restarted at 0 every
/// <see cref="RESET_INTERVAL"/> seconds of game time. Every execution adds the frame once, so two cameras add it twice.
/// </summary>
public sealed class TimeAccumulationRenderPass : RenderPass
{
    public const float RESET_INTERVAL = 120f;

    public static readonly int AccumulatedTimeProperty;

    float m_AccumulatedTime;
    float m_LastResetTime;

    static TimeAccumulationRenderPass() => AccumulatedTimeProperty = Shader.PropertyToID("_AccumulatedTime");

    public TimeAccumulationRenderPass() => RenderPassEvent = RenderPassEvent.BeforeRenderingPrePasses;

    public override void Execute(RenderContext context, ref RenderingData renderingData)
    {
        float time = GameTime.Time;
        if (time - m_LastResetTime >= RESET_INTERVAL)
        {
            m_AccumulatedTime = 0f;
            m_LastResetTime = time;
        }
        else
        {
            m_AccumulatedTime += GameTime.DeltaTime;
        }
        Shader.SetGlobalFloat(AccumulatedTimeProperty, m_AccumulatedTime);
    }

    public void Dispose() { }
}
