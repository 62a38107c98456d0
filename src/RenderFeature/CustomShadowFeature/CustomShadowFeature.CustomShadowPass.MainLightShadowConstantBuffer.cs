/*
 * Holds the shader property identifiers for the matrices, cascade spheres, fade values and atlas
 * measures that the shadow pass sends after drawing its cascades. The fields are static, so all
 * pass instances share them. They are 0 until a pass has been constructed, so nothing may be sent
 * through them earlier.
 */
namespace RenderFeature;

public sealed partial class CustomShadowFeature
{
    public sealed partial class CustomShadowPass
    {
        /// <summary>Identifiers of the receiver values the lit shaders read; assigned by every pass construction.</summary>
        static class MainLightShadowConstantBuffer
        {
            public static int _WorldToShadow;
            public static int _ShadowParams;
            public static int _CascadeShadowSplitSpheres0;
            public static int _CascadeShadowSplitSpheres1;
            public static int _CascadeShadowSplitSpheres2;
            public static int _CascadeShadowSplitSpheres3;
            public static int _CascadeShadowSplitSphereRadii;
            public static int _ShadowOffset0;
            public static int _ShadowOffset1;
            public static int _ShadowmapSize;
            public static int _ShadowTileBounds;
        }
    }
}
