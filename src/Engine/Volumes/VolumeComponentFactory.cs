/*
 * Creates volume components from a runtime type, for clones and stack entries, and reports an
 * unusable type as an ArgumentException naming it.
 */
namespace Engine.Volumes;

static class VolumeComponentFactory
{
    public static VolumeComponent Create(Type type)
    {
        if (!typeof(VolumeComponent).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"'{type.FullName}' is not a concrete volume component type");
        try
        {
            // nonPublic also admits a parameterless constructor that is not public.
            return (VolumeComponent)Activator.CreateInstance(type, nonPublic: true)!;
        }
        catch (MissingMethodException e)
        {
            throw new ArgumentException($"volume component '{type.FullName}' needs a parameterless constructor", e);
        }
    }
}
