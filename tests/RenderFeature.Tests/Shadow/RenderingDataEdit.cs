using Engine.Pipeline;

namespace RenderFeature.Tests.Shadow;

/// <summary>A change to a camera's rendering data.</summary>
delegate void RenderingDataEdit(ref RenderingData data);
