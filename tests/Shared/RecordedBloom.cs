using System.Numerics;
using Engine.Device;

namespace Engine.Tests.Shared;

/// <summary>Reads what the pipeline's bloom handed to a recording device.</summary>
public static class RecordedBloom
{
    /// <summary>The intensity of each bloom composite recorded from call <paramref name="firstCall"/> on, in order.</summary>
    public static List<float> CompositeIntensities(RecordingDevice device, int firstCall)
    {
        var result = new List<float>();
        Vector4? bound = null;
        for (int i = firstCall; i < device.Calls.Count; i++)
        {
            var call = device.Calls[i];
            if (call is SetUniformCall { Name: "_BloomParams", Value: Vector4 value }) bound = value;
            // The composite blends onto the camera's colour, so it reaches the device as a full-screen draw.
            if (call is DrawFullScreenCall draw && bound is { } p && IsCompositeProgram(device, draw.Program)) result.Add(p.W);
        }
        return result;
    }

    static bool IsCompositeProgram(RecordingDevice device, ProgramHandle program) =>
        device.Calls.OfType<CreateResourceCall>().Any(c => c.Kind == ResourceKind.Program && c.Id == program.Id && c.Description.EndsWith("/Composite"));
}
