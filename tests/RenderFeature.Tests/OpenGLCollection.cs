namespace RenderFeature.Tests;

/// <summary>The tests that draw on the OpenGL device; they share one window, as a process may hold only one.</summary>
[CollectionDefinition(Name)]
public sealed class OpenGLCollection : ICollectionFixture<OpenGLWindowFixture>
{
    public const string Name = "OpenGL";
}
