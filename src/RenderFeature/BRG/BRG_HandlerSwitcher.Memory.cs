/*
 * Measures what one handler's instanced rendering uses and writes the report for the memory label.
 * CalculateMemoryUsage walks the groups of an expanded data asset, fills _bufferStats with one
 * entry per group whose mesh is alive, and sets each figure of _memoryUsage. HasAbnormalGroup and
 * UpdateMemoryInfoText then read those two fields, so they must run after it, as OnStart does.
 * FlagAbnormalInstances checks the transforms of one group, and its flags end up as red lines in
 * the report.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Engine;
using Engine.Rendering;

namespace BRG;

public sealed partial class BRG_HandlerSwitcher
{
    /// <summary>Bytes of one <see cref="InstanceData"/> record.</summary>
    const int InstanceRecordBytes = 40;

    /// <summary>
    /// Both scale limits and the position limit are themselves still normal, since the checks
    /// reject only values beyond them.
    /// </summary>
    const float MinNormalScale = 0.01f;
    const float MaxNormalScale = 100f;
    const float MaxNormalPosition = 10000f;

    /// <summary>
    /// The index is the number of divisions by 1024, so the order must stay ascending.
    /// </summary>
    static readonly string[] SizeUnits = ["B", "KB", "MB", "GB"];
    static readonly Color AbnormalDataColor = new(1f, 0f, 0f, 1f);

    /// <summary>
    /// Builds the group statistics and the memory breakdown of <paramref name="data"/>; false, with nothing changed,
    /// when the asset has not been expanded into groups.
    /// </summary>
    bool CalculateMemoryUsage(BRG_Data data)
    {
        if (data.renderDataArray is not { } groups) return false;
        var instances = data.instanceDataArray ?? [];
        _bufferStats.Clear();

        // A first pass collects the mesh names of each material, because a group must also know of
        // sharers that come after it. Keys compare by reference, so two material objects with
        // equal contents stay separate.
        var meshNamesByMaterial = new Dictionary<Material, List<string>>(ReferenceEqualityComparer.Instance);
        foreach (var group in groups)
        {
            // The second pass looks up a material under these same two conditions, so its key is
            // sure to be present there.
            if (!group.material.IsAlive() || !group.mesh.IsAlive()) continue;
            if (!meshNamesByMaterial.TryGetValue(group.material!, out var names))
                meshNamesByMaterial[group.material!] = names = [];
            names.Add(group.mesh!.Name);
        }

        foreach (var group in groups)
        {
            if (!group.mesh.IsAlive()) continue;
            // One record is a position of 12 bytes, a scale of 12 and a rotation of 16, together
            // 40, so 1000 instances give 40000 bytes. The product is made in long because about 54
            // million instances would already pass the range of int.
            var stats = new BufferStats
            {
                meshName = group.mesh!.Name,
                instanceCount = group.instanceCount,
                startIndex = group.startIndex,
                material = group.material,
                boundsSize = group.mesh.Bounds.Size,
                bufferSize = (long)group.instanceCount * InstanceRecordBytes,
            };
            // Filtering by name drops the group's own entry and any other group whose mesh has the
            // same name. With the names Rock, Rock, Tree under one material, a Rock group lists
            // Tree, and the Tree group lists Rock twice.
            if (group.material.IsAlive())
                stats.sharedWithMeshes = meshNamesByMaterial[group.material!].FindAll(name => !string.Equals(name, stats.meshName, StringComparison.Ordinal));
            FlagAbnormalInstances(stats, instances, group);
            // The list can be filled only when the material is alive, so its name can be read here
            // without another check.
            if (stats.sharedWithMeshes.Count > 0)
                Log.Warning($"Material '{group.material!.Name}' is shared between different meshes:\nCurrent mesh: {stats.meshName}" +
                            $"\nShared with: {string.Join(", ", stats.sharedWithMeshes)}");
            _bufferStats.Add(stats);
        }

        _memoryUsage.computeBufferMemory = jobsHandler.IsAlive() ? jobsHandler!.GetComputeBufferMemoryUsage() : 0;
        _memoryUsage.meshMemory = 0;
        _memoryUsage.materialMemory = 0;
        _memoryUsage.textureMemory = 0;
        // A separate loop, since the statistics skip a group without a live mesh, while here its
        // material and textures still count.
        foreach (var group in groups)
        {
            if (group.mesh.IsAlive()) _memoryUsage.meshMemory += RuntimeMemory.GetRuntimeMemorySize(group.mesh);
            if (!group.material.IsAlive()) continue;
            _memoryUsage.materialMemory += RuntimeMemory.GetRuntimeMemorySize(group.material);
            foreach (var property in RuntimeMemory.GetTexturePropertyNames(group.material!))
                _memoryUsage.textureMemory += RuntimeMemory.GetRuntimeMemorySize(group.material!.GetTexture(property));
        }
        _memoryUsage.nativeArrayMemory = jobsHandler.IsAlive() ? jobsHandler!.GetNativeArrayMemoryUsage() : 0;

        // Collecting first keeps garbage that is already unreachable out of the reading below.
        ManagedMemory.Collect();
        // The rest of the used bytes after meshes, materials and textures: 100 MB used with 20, 1
        // and 30 MB of those leaves 49 MB. Compute buffers and native arrays are not subtracted,
        // so Total equals the used bytes plus these two.
        _memoryUsage.otherMemory = ManagedMemory.UsedBytes - _memoryUsage.meshMemory - _memoryUsage.materialMemory - _memoryUsage.textureMemory;
        return true;
    }

    /// <summary>
    /// Scans every record of the group, those that lie within <paramref name="instances"/>. A scale component is normal
    /// from 0.01 to 100 (so one that is not a number is abnormal); a position component up to 10000 from the origin.
    /// </summary>
    static void FlagAbnormalInstances(BufferStats stats, InstanceData[] instances, RenderData group)
    {
        // Clamping keeps the slice inside the array. With 100 records, start 90 and count 20 scan
        // records 90 to 99, and start 120 gives an empty slice.
        int first = Math.Clamp(group.startIndex, 0, instances.Length);
        // The sum is made in long so that a large start plus count cannot wrap to a negative end.
        // The lower bound is first, so the slice length is never negative.
        int end = (int)Math.Clamp((long)group.startIndex + group.instanceCount, first, instances.Length);
        foreach (ref readonly var instance in instances.AsSpan(first, end - first))
        {
            // The flags are only ever switched on, so one abnormal record marks the whole group.
            stats.hasAbnormalScale |= IsAbnormalScale(instance.scale.X) || IsAbnormalScale(instance.scale.Y) || IsAbnormalScale(instance.scale.Z);
            stats.hasAbnormalPos |= IsAbnormalPosition(instance.position.X) || IsAbnormalPosition(instance.position.Y) || IsAbnormalPosition(instance.position.Z);
        }
    }

    /// <summary>
    /// Written as a negated range because comparisons with NaN are false, which makes NaN abnormal.
    /// Zero and negative (mirroring) scales count as abnormal too.
    /// </summary>
    static bool IsAbnormalScale(float value) => !(value >= MinNormalScale && value <= MaxNormalScale);

    /// <summary>
    /// NaN needs the finite check, as it would pass the comparison; -10000 is still normal.
    /// </summary>
    static bool IsAbnormalPosition(float value) => !float.IsFinite(value) || MathF.Abs(value) > MaxNormalPosition;

    bool HasAbnormalGroup() => _bufferStats.Exists(stats => stats.hasAbnormalScale || stats.hasAbnormalPos);

    /// <summary>The byte count in the largest unit, up to GB, that leaves it below 1024, with two decimals.</summary>
    internal static string FormatMemorySize(long bytes)
    {
        // Examples: 1023 gives 1023 B, 1536 gives 1.5 KB, and 5 × 1024⁴ gives 5120 GB because the
        // units end there. A negative count skips the scaling and is shown in bytes.
        double value = bytes;
        int unit = 0;
        if (bytes >= 1024)
        {
            value /= 1024;
            unit = 1;
            while (value >= 1024 && unit < SizeUnits.Length - 1)
            {
                value /= 1024;
                unit++;
            }
        }
        return string.Format(CultureInfo.CurrentCulture, "{0:F2} {1}", value, SizeUnits[unit]);
    }

    void UpdateMemoryInfoText(bool hasAbnormalData)
    {
        if (!memoryInfoText.IsAlive()) return;
        // The report is built in full and assigned once at the end, so the label never shows a
        // partial text.
        var text = new StringBuilder();
        Line(text, "Instance Memory Usage Breakdown:");
        Line(text, "ComputeBuffer Memory: " + FormatMemorySize(_memoryUsage.computeBufferMemory));
        Line(text, "Mesh Data Memory: " + FormatMemorySize(_memoryUsage.meshMemory));
        Line(text, "Material Memory: " + FormatMemorySize(_memoryUsage.materialMemory));
        Line(text, "Texture Memory: " + FormatMemorySize(_memoryUsage.textureMemory));
        Line(text, "Native Array Memory: " + FormatMemorySize(_memoryUsage.nativeArrayMemory));
        Line(text, "Other Memory: " + FormatMemorySize(_memoryUsage.otherMemory));
        Line(text, "------------------------");
        Line(text, "Total Memory: " + FormatMemorySize(_memoryUsage.Total));
        Line(text, "\nBuffer Statistics:");
        foreach (var stats in _bufferStats)
        {
            Line(text, "\nMesh: " + stats.meshName);
            Line(text, "Instance Count: {0}", stats.instanceCount);
            Line(text, "Buffer Size: " + FormatMemorySize(stats.bufferSize));
            Line(text, "Start Index: {0}", stats.startIndex);
            Line(text, "Bounds Size: " + SizeText(stats.boundsSize));
            if (stats.material.IsAlive())
            {
                Line(text, "Material: " + stats.material!.Name);
                if (stats.sharedWithMeshes.Count > 0) Line(text, "Shared with: " + string.Join(", ", stats.sharedWithMeshes));
            }
            // The heading appears if either flag is set, then one line for each kind found.
            if (stats.hasAbnormalScale || stats.hasAbnormalPos) Line(text, "<color=red>Abnormal Data Detected:</color>");
            if (stats.hasAbnormalScale) Line(text, "<color=red>- Abnormal Scale Values</color>");
            if (stats.hasAbnormalPos) Line(text, "<color=red>- Abnormal Position Values</color>");
        }
        Line(text, "\nGPU Information:");
        if (_isGpuMemoryTracking) Line(text, "Total GPU Memory: " + FormatMemorySize(_gpuMemorySize));
        Line(text, "Graphics API: {0}", SystemInfo.GraphicsDeviceType);
        Line(text, "Graphics Device Vendor: " + SystemInfo.GraphicsDeviceVendor);
        Line(text, "Graphics Device Name: " + SystemInfo.GraphicsDeviceName);
        Line(text, "Graphics Device Version: " + SystemInfo.GraphicsDeviceVersion);
        Line(text, "Graphics Memory Size: {0}MB", SystemInfo.GraphicsMemorySize);
        Line(text, "Graphics Driver Version: " + SystemInfo.GraphicsDeviceVersion);
        Line(text, "Max Compute Buffer Elements: {0}", _maxComputeBufferElements);
        if (hasAbnormalData)
        {
            Line(text, "\n<color=red>WARNING: Abnormal instance data detected!</color>");
            Line(text, "<color=red>This may cause rendering issues on some devices.</color>");
            memoryInfoText!.Color = AbnormalDataColor;
        }
        memoryInfoText!.Value = text.ToString();
    }

    /// <summary>A three-component size with two decimals each and always a point as the decimal separator.</summary>
    static string SizeText(Vector3 size) =>
        string.Format(CultureInfo.InvariantCulture, "({0:F2}, {1:F2}, {2:F2})", size.X, size.Y, size.Z);
}
