using Engine.Host;

namespace RenderFeature.Tests.BRG;

/// <summary>One window, and so one OpenGL context, for the instanced renderer's OpenGL tests.</summary>
public sealed class BrgWindowFixture : IDisposable
{
    public BrgWindowFixture() => Window = new GameWindow(320, 180, "BRG tests");

    public GameWindow Window { get; }

    public void Dispose() => Window.Dispose();
}

[CollectionDefinition(Name)]
public sealed class BrgOpenGLCollection : ICollectionFixture<BrgWindowFixture>
{
    public const string Name = "BRG OpenGL";
}
