/*
 * Holds the shader property identifiers under which the shadow pass sends its PCF and PCSS
 * settings; being static, they are shared by all pass instances and stay 0 until one is
 * constructed.
 */
namespace RenderFeature;

public sealed partial class CustomShadowFeature
{
    public sealed partial class CustomShadowPass
    {
        /// <summary>Identifiers of the filter parameters; assigned by every pass construction.</summary>
        static class CustomShadowUniform
        {
            public static int PCFSampleCountID;
            public static int PCFSizeID;
            public static int PCSSLightSizeID;
            public static int PCSSLightFrustumWidthID;
            public static int PCSSNearPlaneID;
            public static int PCSSBlockSearchCountID;
        }
    }
}
