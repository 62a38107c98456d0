/*
 * Pairs a camera with ordering criteria, which default to the opaque set.
 */
using Engine.Rendering;

namespace Engine.Pipeline;

public record struct SortingSettings(Camera Camera, SortingCriteria Criteria = SortingCriteria.CommonOpaque);
