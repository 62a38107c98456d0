using Engine.Host;

namespace Engine.Tests.Host;

/// <summary>One window, and so one OpenGL context, shared by every test of the OpenGL collection.</summary>
public sealed class OpenGLWindowFixture : IDisposable
{
    public OpenGLWindowFixture() => Window = new GameWindow(160, 120, "Engine tests");

    public GameWindow Window { get; }

    public void Dispose() => Window.Dispose();
}

[CollectionDefinition(Name)]
public sealed class OpenGLCollection : ICollectionFixture<OpenGLWindowFixture>
{
    public const string Name = "OpenGL";
}
