namespace Engine.Pipeline.PostProcessing;

/// <summary>The post-processing effects every renderer starts with, in the order they run.</summary>
public static class PostProcessEffects
{
    public static List<IPostProcessEffect> CreateBuiltIn() => [new BloomEffect()];
}
