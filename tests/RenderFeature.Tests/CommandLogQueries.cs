using Engine.Pipeline;

namespace RenderFeature.Tests;

/// <summary>Reads a render context's command log by the command buffer that ran each command.</summary>
static class CommandLogQueries
{
    /// <summary>What the buffer named <paramref name="bufferName"/> ran since the logs were last cleared, in order.</summary>
    public static List<RenderCommand> CommandsOf(this RenderContext context, string bufferName) =>
        context.CommandLog.Where(c => c.BufferName == bufferName).Select(c => c.Command).ToList();
}
